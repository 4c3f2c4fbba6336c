using System.Numerics;

namespace BrickVolley.Game.Scenes;

/// <summary>Every designer value of the menu scene, in one place (canvas rects are left, top, width, height).</summary>
public static class MenuDesign
{
    // ---- home screen ----
    public static readonly Vector4 SettingRect = new(34f, 34f, 112f, 112f);
    public static readonly Vector4 DiamondPillRect = new(820f, 41f, 230f, 78f);
    public static readonly Vector2 DiamondIconCenter = new(866f, 80f);
    public static readonly Vector4 DiamondTextRect = new(895f, 45f, 130f, 70f);
    public static readonly Vector4 TitleRect = new(40f, 260f, 1000f, 170f);
    public static readonly Vector4 Title2Rect = new(40f, 410f, 1000f, 170f);
    public static readonly Vector4 SubtitleRect = new(90f, 590f, 900f, 60f);
    public static readonly Vector4 StageRect = new(240f, 1040f, 600f, 70f);
    public static readonly Vector4 PlayRect = new(260f, 1130f, 560f, 180f);
    public static readonly Vector4 LevelsRect = new(170f, 1350f, 360f, 120f);
    public static readonly Vector4 DailyRect = new(550f, 1350f, 360f, 120f);
    /// <summary>Endless, under the small buttons, and the best run's line beneath it.</summary>
    public static readonly Vector4 EndlessRect = new(260f, 1745f, 560f, 100f);
    public static readonly Vector4 EndlessBestRect = new(190f, 1850f, 700f, 46f);
    /// <summary>Skins, more games, quit.</summary>
    // Skins, More games, Quit, and Create at the left end.
    public static readonly Vector2[] SmallButtonCenters = [new(425f, 1620f), new(655f, 1620f), new(885f, 1620f), new(195f, 1620f)];
    public const float SmallButtonSize = 124f;
    /// <summary>World position of the decorative row of bricks and the volley rising to it.</summary>
    public static readonly Vector2 BrickRowCenter = new(0f, 1.65f);
    public static readonly Vector2 VolleyStart = new(-1.5f, -2.2f);
    public static readonly Vector2 VolleyStep = new(0.3f, 0.3f);

    // ---- level list ----
    public static readonly Vector4 LevelCardRect = new(50f, 150f, 980f, 1640f);
    public static readonly Vector4 LevelTitleRect = new(50f, 185f, 980f, 110f);
    public static readonly Vector4 LevelCloseRect = new(900f, 185f, 100f, 100f);
    public static readonly Vector4 LevelListRect = new(90f, 320f, 900f, 1440f);
    public const float LevelRowHeight = 180f;
    public const float LevelCellSize = 150f;
    /// <summary>The path between the level cells: its width, and how far it runs under a cell.</summary>
    public const float LevelPathWidth = 24f;
    public const float LevelPathTuck = 20f;

    // ---- settings: a card whose left edge starts at the right edge and slides in by PanelSettingMove.Distance ----
    public const string SettingMoveName = "PanelSettingMove";
    public static readonly Vector4 SettingCardRect = new(1080f, -40f, 560f, 2000f);
    /// <summary>The drawer's column: rows of this height and pitch, the page buttons from under the two switches, "Done" at the foot.</summary>
    public const float SettingRowHeight = 130f, SettingRowPitch = 160f;
    public const float SettingPagesTop = 330f + 2 * SettingRowPitch + 60f;
    public const float SettingDoneTop = 1640f;

    // ---- ball skins ----

    // ---- loading ----
    public static readonly Vector4 LoadingTitleRect = new(40f, 700f, 1000f, 150f);
    public static readonly Vector4 LoadingTextRect = new(240f, 900f, 600f, 60f);
    public static readonly Vector4 LoadingBarRect = new(240f, 990f, 600f, 40f);

    // ---- notice ----
    public static readonly Vector4 NoticeRect = new(120f, 1760f, 840f, 90f);
}
