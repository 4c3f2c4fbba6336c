using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>Every designer value of the level scene and its templates, in one place.</summary>
public static class Design
{
    // ---- canvas and camera: portrait 9:16, 1080 × 1920 layout units, 19.2 world units high ----
    public static readonly Vector2 Canvas = new(1080f, 1920f);
    public const float CameraHalfHeight = 9.6f;
    public const float CameraAspect = 9f / 16f;

    // ---- grid: column 0 on the right, row 0 at the bottom ----
    public const float Xstart = 4.4f;
    public const float Xspace = 0.1f;
    public const float Yspace = 0.1f;
    /// <summary>Row 0; with a pitch of 1.1 the middle row (4) lies at 0.59, the height of the column blasts.</summary>
    public const float Ystart = -3.81f;
    public const float BrickSize = 1.0f;
    /// <summary>From one column (row) to the next: a brick and the gap, as the controller places the cells.</summary>
    public const float ColumnPitch = Xspace + 1f, RowPitch = Yspace + 1f;

    /// <summary>The world centre of board cell (row, column), row 0 at the bottom, column 0 at the right.</summary>
    public static Vector2 CellWorld(int row, int column) => new(Xstart - ColumnPitch * column, Ystart + RowPitch * row);

    // ---- balls and the launch line ----
    public const float BallYStart = -5.445f;
    public const float BallRadius = 0.15f;
    /// <summary>The ball's trail: at most this many dots (a skin's style uses some or all of them).</summary>
    public const int TrailDots = 6;
    /// <summary>The risen points of a broken brick and the extra ball's "+1": how many at once, for how long, how high.</summary>
    public const int FloatingTextCount = 24;
    public const float FloatingTextSeconds = 0.8f;
    public const float FloatingTextRise = 0.9f;
    public const float FloatingTextSize = 0.42f;
    /// <summary>Launch speed in units per second: a ball crosses the board in about two thirds of a second.</summary>
    public const float BallForce = 16f;

    // ---- play area: walls just outside the outer columns, ceiling just above the top row ----
    public const float WallInnerX = 4.95f;
    public const float CeilingInnerY = 5.55f;
    public const float WallThickness = 1f;
    /// <summary>Top of the floor: a ball resting on it has its centre on the launch line.</summary>
    public const float FloorTopY = BallYStart - BallRadius - 0.005f;
    /// <summary>The play area inside the walls, the ceiling and the floor, in world units (lower-left corner first).</summary>
    public static readonly Rect PlayArea = new(-WallInnerX, FloorTopY, 2f * WallInnerX, CeilingInnerY - FloorTopY);

    // ---- fail line, danger band and removal boundaries (world centre and size) ----
    /// <summary>A brick one step below row 0 sits in the fail line.</summary>
    public static readonly Vector2 FailLineCenter = new(0f, -4.95f);
    public static readonly Vector2 FailLineSize = new(9.8f, 0.4f);
    public static readonly Vector2 DangerCenter = new(0f, -3.9f);
    public static readonly Vector2 DangerSize = new(9.8f, 0.4f);
    /// <summary>Where the fail line is drawn: under the bottom row's bricks, at the lowest aim.</summary>
    public const float FailLineDrawY = -4.8f;
    public const float FailLineDrawHeight = 0.07f;
    /// <summary>The danger marks stand between the bottom row's bricks and the drawn fail line, clear of every number.</summary>
    public const float DangerMarkY = -4.555f;
    public const float DangerMarkSize = 0.4f;
    /// <summary>The glow the mark stands on: the column's width, from the brick's bottom down to the line.</summary>
    public static readonly Vector2 DangerGlowSize = new(1f, 0.46f);
    /// <summary>Below the fail line: pickups that were never collected leave the board here.</summary>
    public static readonly Vector2 RemovalBelowCenter = new(0f, -6.3f);
    public static readonly Vector2 RemovalBelowSize = new(9.8f, 0.6f);
    /// <summary>Above the top row: the rows a continue lifts off the board leave it here.</summary>
    public static readonly Vector2 RemovalAboveCenter = new(0f, 8.8f);
    public static readonly Vector2 RemovalAboveSize = new(9.8f, 5.4f);

    /// <summary>The board-clear check box, centred on the controller at the origin: the whole play area.</summary>
    public static readonly Vector2 CheckBoxSize = new(9.8f, 12.2f);

    // ---- blasts and beams ----
    public static readonly Vector2 RowBlastSize = new(9.8f, 0.5f);
    public static readonly Vector2 ColumnBlastSize = new(0.5f, 9.8f);
    /// <summary>Reaches the eight neighbours of the bomb and no further.</summary>
    public static readonly Vector2 AreaBlastSize = new(2.6f, 2.6f);
    public const float BlastSeconds = 0.3f;
    public const float BeamSeconds = 0.2f;

    // ---- pickups ----
    public const float PickupSize = 0.6f;

    // ---- effects: flashes, breaking pieces, the level-start burst, beams, blasts and the pickups' own looks ----
    /// <summary>The hit flash's grow-and-fade, after its tenth of a second at rest.</summary>
    public const float FlashGrowSeconds = 1f;
    /// <summary>Over the brick's face, under its number.</summary>
    public const int FlashOrder = 2;
    public const int PieceCount = 8;
    public const float PieceSize = 0.24f;
    public const float PieceSpeed = 4f;
    public const float PieceLift = 2f;
    public const float PieceGravity = 20f;
    public const float PieceSpin = 540f;
    public static readonly Color PieceColor = Color.FromHex("#E6EBFF").WithAlpha(0.95f);
    public const string StartAnimation = "start";
    public const float StartAnimationSeconds = 1.6f;
    public static readonly Color StartBurstColor = Color.FromHex("#FFD447");
    public const int StartRays = 12;
    public static readonly Color BeamColor = Color.FromHex("#FF7BE5");
    public static readonly Color BlastColor = Color.FromHex("#FFB347");
    public const float PlusBallBurstSeconds = 0.45f;
    /// <summary>The laser pickup's ring that pops out each time it fires.</summary>
    public const float LaserFireSeconds = 0.3f;

    // ---- sound: the player's sources and the laser beams' own sound (volumes 0 to 1) ----
    public const float SoundVolume = 0.9f;
    /// <summary>Brick hits come in dozens per volley; a little under the rest.</summary>
    public const float SoundTouchVolume = 0.6f;
    public const float SoundButtonVolume = 0.7f;
    public const float SoundLazerVolume = 0.7f;
    public const float SoundBeamVolume = 0.5f;

    // ---- canvas (1080 × 1920, y down) ----
    /// <summary>
    /// The play area from under the top bar to just below the floor, the launch ball and the band above it included.
    /// A drag out of it (down into the boosters) cancels the aim, so no volley ever leaves downwards.
    /// </summary>
    public static readonly Vector4 AimAreaRect = new(0f, 300f, 1080f, 1260f);
    public static readonly Vector4 SliderRect = new(150f, 1803f, 780f, 84f);
    public static readonly Vector4 RecallRect = new(934f, 144f, 112f, 112f);
    public static readonly Vector4 PauseRect = new(34f, 34f, 112f, 112f);
    public static readonly Vector4 StageRect = new(280f, 40f, 520f, 60f);
    public static readonly Vector4 ScoreRect = new(280f, 105f, 520f, 110f);
    public static readonly Vector4 StarBarRect = new(310f, 277f, 460f, 26f);
    /// <summary>An endless run's best, in the star bar's place.</summary>
    public static readonly Vector4 EndlessBestRect = new(240f, 262f, 600f, 56f);
    /// <summary>
    /// "Break every brick", until the first volley counts: inside the band of the board's third row from the bottom,
    /// which no shipped level fills at its start (their lowest bricks start a row higher); the first levels' aiming
    /// hint sits in the row under it.
    /// </summary>
    public static readonly Vector4 GoalRect = new(250f, 1082f, 580f, 78f);
    public static readonly Vector4 DiamondRect = new(895f, 45f, 130f, 70f);
    /// <summary>Under the balance, where "+30" starts when diamonds arrive, and how it rises into the balance.</summary>
    public static readonly Vector4 DiamondGainRect = new(835f, 130f, 200f, 70f);
    public const float DiamondGainSeconds = 1.8f;
    public const float DiamondGainRise = 44f;
    public static readonly Vector4 FullScreen = new(0f, 0f, 1080f, 1920f);
    /// <summary>The first-level hint, between the bottom row and the launch ball.</summary>
    public static readonly Vector2 TutorialCenter = new(540f, 1250f);
    public static readonly Vector2 TutorialSize = new(1000f, 110f);

    // ---- outcome panels: the continue offer, the level-end panel, the pause menu's confirmations (canvas rects) ----
    /// <summary>Length of the continue offer's countdown, in seconds.</summary>
    public const float ContinueSeconds = 5f;
    public static readonly Vector4 ContinueCardRect = new(140f, 540f, 800f, 960f);
    public static readonly Vector4 ContinueTitleRect = new(140f, 580f, 800f, 100f);
    public static readonly Vector4 ContinueRingRect = new(440f, 710f, 200f, 200f);
    public const float ContinueRingThickness = 0.2f;
    /// <summary>The draining bar along the continue card's top edge.</summary>
    public static readonly Vector4 ContinueBarRect = new(200f, 560f, 680f, 16f);
    public static readonly Vector4 ContinueHintRect = new(180f, 930f, 720f, 60f);
    public static readonly Vector4 ContinueBalanceRect = new(140f, 1000f, 800f, 60f);
    public static readonly Vector4 ContinueDiamondsRect = new(220f, 1080f, 640f, 120f);
    public static readonly Vector4 ContinueVideoRect = new(220f, 1220f, 640f, 120f);
    public static readonly Vector4 ContinueCloseRect = new(340f, 1370f, 400f, 90f);
    /// <summary>Under the card: "Not enough diamonds" when the diamond button is pressed without the price.</summary>
    public static readonly Vector4 ContinueNoticeRect = new(240f, 1530f, 600f, 80f);
    public static readonly Vector4 EndCardRect = new(140f, 400f, 800f, 1140f);
    public static readonly Vector4 EndTitleRect = new(140f, 440f, 800f, 110f);
    public static readonly Vector4 EndStageRect = new(140f, 560f, 800f, 70f);
    /// <summary>The first of the panel's three stars; the others follow to the right.</summary>
    public static readonly Vector4 EndStarRect = new(290f, 660f, 120f, 120f);
    public const float EndStarPitch = 190f;
    /// <summary>Under each star, the score it needs (the first of three; the others follow at the star pitch).</summary>
    public static readonly Vector4 EndTargetRect = new(270f, 782f, 160f, 40f);
    /// <summary>The score and the best score; on a loss the reason stands where the targets do.</summary>
    public static readonly Vector4 EndScoreRect = new(140f, 834f, 800f, 50f);
    public static readonly Vector4 EndReasonRect = new(140f, 780f, 800f, 46f);
    public static readonly Vector4 EndRewardCaptionRect = new(340f, 900f, 400f, 44f);
    public static readonly Vector4 EndRewardRect = new(340f, 944f, 400f, 80f);
    public static readonly Vector4 EndMenuRect = new(180f, 1060f, 340f, 130f);
    public static readonly Vector4 EndNextRect = new(560f, 1060f, 340f, 130f);
    public static readonly Vector4 EndWatchRect = new(180f, 1230f, 720f, 130f);
    /// <summary>"Watch": the replay of the level just ended.</summary>
    public static readonly Vector4 EndWatchReplayRect = new(180f, 1390f, 720f, 120f);
    /// <summary>Space between the panel's last line of text and its first row of buttons, and between button rows.</summary>
    public const float EndButtonsGap = 36f;
    public const float EndRowGap = 30f;
    /// <summary>Room under the last button to the card's lower edge.</summary>
    public const float EndCardBottomMargin = 60f;

    // The replay bar, over the aiming slider and the boosters while a replay plays.
    public static readonly Vector4 ReplayBarRect = new(0f, 1570f, 1080f, 350f);
    public static readonly Vector4 ReplayTitleRect = new(40f, 1590f, 1000f, 64f);
    public static readonly Vector4 ReplayStateRect = new(40f, 1656f, 1000f, 50f);
    /// <summary>The first of the ×1, ×2, ×4 and skip buttons; the others follow at the pitch.</summary>
    public static readonly Vector4 ReplaySpeedRect = new(40f, 1730f, 170f, 120f);
    public const float ReplayButtonPitch = 190f;
    public static readonly Vector4 ReplayCloseRect = new(800f, 1730f, 240f, 120f);
    /// <summary>How long the "x2" speed-up indicator shows before it hides itself.</summary>
    public const float SpeedUpIndicatorSeconds = 1.5f;
    public static readonly Vector4 PauseCardRect = new(190f, 450f, 700f, 1165f);
    public static readonly Vector4 PauseTitleRect = new(190f, 490f, 700f, 110f);
    public static readonly Vector4 PauseContinueRect = new(290f, 640f, 500f, 140f);
    public static readonly Vector4 PauseRetryRect = new(290f, 810f, 500f, 120f);
    public static readonly Vector4 PauseHowtoRect = new(290f, 955f, 500f, 120f);
    public static readonly Vector4 PauseSoundRect = new(290f, 1100f, 500f, 120f);
    public static readonly Vector4 PauseMenuRect = new(290f, 1245f, 500f, 120f);
    /// <summary>The balls' trails switch, under the way back to the menu; the card grows to hold it.</summary>
    public static readonly Vector4 PauseTrailsRect = new(290f, 1390f, 500f, 120f);
    public static readonly Vector4 ConfirmCardRect = new(190f, 700f, 700f, 460f);
    public static readonly Vector4 ConfirmTextRect = new(230f, 760f, 620f, 180f);
    public static readonly Vector4 ConfirmYesRect = new(240f, 1000f, 280f, 120f);
    public static readonly Vector4 ConfirmNoRect = new(560f, 1000f, 280f, 120f);

    // ---- HUD: the top bar over the ceiling, the boosters and the slider below the launch line ----
    public static readonly Vector4 TopBarRect = new(0f, 0f, 1080f, 400f);
    /// <summary>Centres of the three booster buttons (double balls, halve bricks, destroyer).</summary>
    public static readonly Vector2[] BoosterCenters = [new(300f, 1680f), new(540f, 1680f), new(780f, 1680f)];
    public const float BoosterSize = 124f;
    /// <summary>The count badge sits on the button's upper right, the price pill under it.</summary>
    public static readonly Vector2 BoosterBadgeOffset = new(62f, -54f);
    public static readonly Vector2 BoosterPriceOffset = new(0f, 86f);
    public static readonly Vector2 BoosterBadgeSize = new(76f, 52f);
    public const float BoosterBadgeOutline = 5f;
    public static readonly Vector2 BoosterBadgeShadowOffset = new(0f, 4f);
    public const float BoosterBadgeTextSize = 32f;
    public static readonly Vector2 BoosterPriceSize = new(150f, 52f);
    /// <summary>The price's number on the pill's right part; the diamond sits on its left.</summary>
    public static readonly Vector2 BoosterPriceTextSize = new(96f, 52f);
    public const float BoosterPriceFontSize = 34f;
    public static readonly Vector2 BoosterPriceGemOffset = new(-44f, 0f);
    public const float BoosterPriceGemSize = 34f;
    /// <summary>The double-balls icon: two balls, one behind the other.</summary>
    public static readonly Vector2 BoosterBackBallOffset = new(14f, -10f);
    public const float BoosterBackBallSize = 44f;
    public static readonly Vector2 BoosterFrontBallOffset = new(-12f, 10f);
    public const float BoosterFrontBallSize = 48f;
    /// <summary>The halving icon ("½") and the destroyer's bomb.</summary>
    public static readonly Vector2 BoosterHalfOffset = new(0f, 2f);
    public static readonly Vector2 BoosterHalfBox = new(100f, 80f);
    public const float BoosterIconSize = 64f;
    /// <summary>An icon's share of its round button.</summary>
    public const float IconShare = 0.62f;
    /// <summary>Where the double-balls and halving animations play: over the middle of the board.</summary>
    public static readonly Vector2 BoosterAnimationCenter = new(540f, 900f);
    public const float BoosterAnimationSeconds = 0.9f;
    public static readonly Vector2 BoosterAnimationSize = new(600f, 360f);
    /// <summary>The mark's text size at full size, reached after a third of the animation.</summary>
    public const float BoosterAnimationFontSize = 300f;
    /// <summary>How far the mark drifts up over the animation (canvas units).</summary>
    public const float BoosterAnimationRise = 60f;

    // ---- a wide window: the top bar's items and the boosters in the side areas, the play area larger ----
    /// <summary>
    /// The band of the canvas's height a wide window shows at the least: just above the ceiling to just below the
    /// floor. Every panel of a level lies within it (the tallest, the tutorial's and the ad's cards, run from 300 to 1620).
    /// </summary>
    public const float WideViewTop = 290f, WideViewBottom = 1640f;
    /// <summary>The walls' outer top and bottom (the ceiling's and the floor's): the side cards line up with them.</summary>
    public const float WideFieldTop = 305f, WideFieldBottom = 1620f;
    /// <summary>Room between a side card and the window's edge or the play area, and inside a card around what it holds.</summary>
    public const float WideMargin = 40f, WidePad = 30f, WideGap = 24f;
    /// <summary>
    /// How much larger than in the 9:16 layout the moved items show: the side areas are made wide enough for
    /// <see cref="WideScale"/> where the window's shape allows (the band grows to make room, up to the whole canvas),
    /// and a window whose side areas cannot hold them at <see cref="WideMinScale"/> keeps the 9:16 layout.
    /// </summary>
    public const float WideScale = 1.15f, WideMinScale = 1f, WideMaxScale = 1.6f;
    /// <summary>What moves, as laid out: stage, score and the star bar with the points under its stars.</summary>
    public static readonly Vector4 WideHudRect = new(230f, 40f, 620f, 311f);
    /// <summary>The diamond balance's pill, with the "+30" that rises into it from below.</summary>
    public static readonly Vector4 WideDiamondsRect = new(820f, 41f, 230f, 159f);
    /// <summary>The three boosters with their count bubbles and price pills.</summary>
    public static readonly Vector4 WideBoostersRect = new(225f, 1600f, 655f, 192f);

    // ---- destroyer: a button for each row at the left edge and each column under the board ----
    public const float DestroyerButtonSize = 86f;
    /// <summary>Row buttons stand in the strip left of the board (the leftmost column starts at 50), so none covers a brick.</summary>
    public const float DestroyerRowButtonX = 24f;
    public const float DestroyerRowButtonWidth = 40f;
    /// <summary>Between the bottom row and the launch line.</summary>
    public const float DestroyerColumnButtonY = 1446f;
    /// <summary>Row beams are as thin as a row blast, so a brick a little off its row after many advances still sits in it and its neighbours do not.</summary>
    public static readonly Vector2 DestroyerRowBeamSize = new(9.8f, 0.5f);
    public static readonly Vector2 DestroyerColumnBeamSize = new(0.5f, 9.8f);
    /// <summary>Off well before the destroyer can be used again, half a second after the pick.</summary>
    public const float DestroyerBeamSeconds = 0.3f;
    /// <summary>A destroyer beam is drawn this thick, a little wider than its trigger.</summary>
    public const float DestroyerBeamLookWidth = 0.9f;
    /// <summary>The destroyer's hint, on a card over the score.</summary>
    public static readonly Vector2 DestroyerHintCenter = new(540f, 170f);
    public static readonly Vector2 DestroyerHintCardSize = new(960f, 150f);
    public static readonly Vector2 DestroyerHintSize = new(920f, 110f);

    // ---- colours ----
    public static readonly Color Red = Color.FromHex("#E8534A");
    public static readonly Color Blue = Color.FromHex("#3D8BEA");
    public static readonly Color Green = Color.FromHex("#4CC26B");
    public static readonly Color Purple = Color.FromHex("#9B5DE5");
    public static readonly Color Orange = Color.FromHex("#F4A236");
    public static readonly Color Pink = Color.FromHex("#F06FB4");
    public static readonly Color BombFace = Color.FromHex("#343A63");
    /// <summary>The blast marks on a bomb brick's face.</summary>
    public static readonly Color BombMark = Color.FromHex("#FF5F7E").WithAlpha(0.85f);
    // The eight named faces of a plain brick, which its number picks (remainder 0 red, 1 blue, 2 green, 3 purple,
    // 4 orange, 5 pink, 6 light yellow, 7 yellow): each the colour its name says, bright and saturated, and deep
    // enough (red, blue, purple) or light enough (the rest) for its number to read at 4.5 : 1 (BrickPalette.Ink).
    public static readonly Color BrickRed = Color.FromHex("#D93645");
    public static readonly Color BrickBlue = Color.FromHex("#2A6FDB");
    public static readonly Color BrickGreen = Color.FromHex("#3DD13A");
    public static readonly Color BrickPurple = Color.FromHex("#8A4FF0");
    public static readonly Color BrickOrange = Color.FromHex("#FF8A1F");
    public static readonly Color BrickPink = Color.FromHex("#F255B8");
    public static readonly Color BrickLightYellow = Color.FromHex("#FFE98A");
    public static readonly Color BrickYellow = Color.FromHex("#FFC61A");

    /// <summary>The faces in the order a number picks them: index = the number modulo 8.</summary>
    public static readonly Color[] BrickRamp =
        [BrickRed, BrickBlue, BrickGreen, BrickPurple, BrickOrange, BrickPink, BrickLightYellow, BrickYellow];
    public static readonly Color Wall = Color.FromHex("#232A63");

    /// <summary>The nine ball skins' colours, by the stored ball skin (<see cref="StoredKeys.BallSkin"/>); their looks are <see cref="BallSkins"/>'s.</summary>
    public static readonly Color[] BallColors = BallSkins.Colors;
}
