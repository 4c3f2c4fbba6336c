using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The menu scene (number 2). For now the title over a few bricks, the stage the player is up to and a play
/// button that loads the level scene with the level chosen so far (0: the highest unlocked one, or the saved
/// board); the start menu and the level list replace it.
/// </summary>
public static class MenuScene
{
    public const int Number = 2;

    static readonly Vector4 TitleRect = new(90f, 380f, 900f, 170f);
    static readonly Vector4 SubtitleRect = new(90f, 560f, 900f, 70f);
    static readonly Vector4 StageRect = new(240f, 1060f, 600f, 80f);
    static readonly Vector4 PlayRect = new(290f, 1170f, 500f, 170f);
    static readonly Vector4 MoreGamesRect = new(340f, 1380f, 400f, 110f);
    /// <summary>Under the more-games button and the note it may show.</summary>
    static readonly Vector4 SkinsRect = new(290f, 1620f, 500f, 120f);
    static readonly Vector4 DeviceRect = new(340f, 1790f, 400f, 80f);

    public static void Build(Runtime rt)
    {
        SoundPlayer.Place(rt);
        AdPlacements.Place(rt);
        RetentionServices.Place(rt);
        LevelScene.MainCamera(rt);
        BrickRow(rt);

        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = LevelScene.Widget<Label>(rt, "title", canvas, TitleRect);
        Style.Text(title, 120f, Style.Gold).Text = "Brick Volley";
        var subtitle = LevelScene.Widget<Label>(rt, "subtitle", canvas, SubtitleRect);
        Style.Body(subtitle).Text = "Aim, release, break every brick";

        int unlocked = Math.Max(1, rt.Settings?.GetInt(DataString.levelUnlock) ?? 1);
        var stage = LevelScene.Widget<Label>(rt, "stage", canvas, StageRect);
        Style.Heading(stage).Text = Stages.StageText(unlocked);

        var play = Style.PrimaryButton(LevelScene.ButtonWithText(rt, "buttonPlay", canvas, PlayRect, "Play"));
        Style.ButtonText(play.SceneObject.GetChild(0).GetComponent<Label>()!);
        play.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            rt.Scenes.LoadAsync(LevelScene.Number);
        });

        var skins = LevelSceneOutcome.TextButton(rt, "ButtonBall", canvas, SkinsRect, "Ball Skins", Style.OfferButton);
        var device = LevelSceneOutcome.TextButton(rt, "ButtonDeviceInfo", canvas, DeviceRect, "This device", Style.SecondaryButton);
        device.SceneObject.GetChild(0).GetComponent<Label>()!.FontSize = Style.SmallSize;

        var moreApp = MoreAppPanel.Build(rt, canvas);
        var more = Style.SecondaryButton(LevelScene.ButtonWithText(rt, "buttonMoreGames", canvas, MoreGamesRect, "More games"));
        Style.ButtonText(more.SceneObject.GetChild(0).GetComponent<Label>()!).FontSize = Style.BodySize;
        more.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            moreApp.ShowMoreApp();
        });
        // Drawn above the menu's buttons.
        // The panels after every button, so they lie above them.
        var shop = SkinShopPanel.Build(rt, canvas);
        var info = ScreenFitting.BuildDeviceInfo(rt, canvas);
        skins.onClick.Add(() => Open(shop));
        device.onClick.Add(() => Open(info));
        moreApp.moreAppView!.SetSiblingIndex(canvas.ChildCount - 1);
        // Last, so it lies above the menu's buttons.
        RatePanel.Build(rt, canvas);
    }

    static void Open(SceneObject panel)
    {
        ControlSound.instance?.PlaySoundButton();
        panel.SetActive(true);
    }

    /// <summary>A row of numbered bricks along the brick colour ramp, the game's look at a glance.</summary>
    static void BrickRow(Runtime rt)
    {
        var row = rt.CreateObject("bricks");
        row.Position = new Vector2(0f, 1.2f);
        for (int i = 0; i < 7; i++)
        {
            var brick = rt.CreateObject("brick" + i, row);
            brick.LocalPosition = new Vector2((i - 3) * 1.15f, (i % 2 == 0 ? 0.25f : -0.25f));
            var face = brick.AddComponent<SpriteRenderer>();
            face.Sprite = Sprite.Rounded(0.2f);
            face.Color = Design.BrickRamp[i % Design.BrickRamp.Length];
            face.Size = new Vector2(1f, 1f);
            face.SortingLayer = SortingLayers.Board;
            var number = brick.AddComponent<Text3D>();
            number.Text = (i * 3 + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.Size = 0.45f;
            number.Color = Color.White;
            number.SortingLayer = SortingLayers.Board;
            number.OrderInLayer = 1;
        }
    }
}
