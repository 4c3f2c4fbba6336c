using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;

/// <summary>
/// The in-level controller: the board, the aiming input, the turn cycle, score and stars, boosters and the one
/// saved game. One partial class, one file per concern; this file holds its data and its creation.
/// </summary>
public sealed partial class GameControll : Behaviour
{
    public enum PlacementIntersAds { BEFORE = 0, AFTER = 1 }

    // ---- statics: they live for the whole run and survive scene loads ----

    /// <summary>Raised by the recall button; every ball in flight flies back.</summary>
    public static readonly GameEvent eventBallComeBack = new();
    /// <summary>Raised by the speed-ups of a long volley; every ball in flight doubles its velocity.</summary>
    public static readonly GameEvent eventX2 = new();
    /// <summary>The running controller (the current instance; the name is spelt so).</summary>
    public static GameControll? instane;
    public static int totalBall;
    /// <summary>Level being played, from 1; 0 until a level is chosen or started in this run.</summary>
    public static int levelPlaying;
    public static List<int> startBalls = new();
    /// <summary>Live board record: kind code per cell; the very list <see cref="keys"/> once a level is loaded.</summary>
    public static List<int> keysDim = new();
    /// <summary>Live board record: number per cell; the very list <see cref="values"/> once a level is loaded.</summary>
    public static List<int> valuesDim = new();
    public static bool firstLoaded;
    public static bool finishAdsVideo;

    internal static void ResetStatics()
    {
        eventBallComeBack.Clear();
        eventX2.Clear();
        instane = null;
        totalBall = 0;
        levelPlaying = 0;
        startBalls = new List<int>();
        keysDim = new List<int>();
        valuesDim = new List<int>();
        firstLoaded = false;
        finishAdsVideo = false;
        lock (s_reported) s_reported.Clear();
    }

    // ---- scene references and designer values, in declaration order ----

    public PlacementIntersAds placementIntersAds;
    public SceneObject? tutorial;
    public SceneObject? panelContinue;
    /// <summary>The aim marker: the faint ball shown where the aim ray first hits.</summary>
    public SceneObject? ballDim;
    /// <summary>The "Speed ×2" indicator shown at each speed-up of a long volley (not a doubling booster).</summary>
    public SceneObject? x2;
    /// <summary>The danger warning (the marks over the columns in danger), a child of the danger band; the name is spelt so.</summary>
    public SceneObject? dangreous;
    /// <summary>The rising points of broken bricks and the extra ball's "+1".</summary>
    public FloatingTexts? floatingTexts;
    public Label? txtScore;
    public PhysicsMaterial? phyMaterial;
    public EffectStar? effectStar1, effectStar2, effectStar3;
    public Image? imgRunStar;
    public SceneObject? panelEndgame;
    public BoxCollider? boxCheckAll;
    public Label? txtStage;
    public bool usingSkill;
    public List<Label> diamondsTexts = new();
    public Label? endPanelDiamondText;
    /// <summary>"+30" rising by the diamond balance when diamonds arrive.</summary>
    public DiamondGain? diamondGain;
    public Label? effect1_CountText, effect2_CountText, effect3_CountText;
    public SceneObject? effect1_DiamondTextObject, effect2_DiamondTextObject, effect3_DiamondTextObject;
    public SceneObject? effect1_Animation, effect2_Animation, effect3_Animation;
    public SceneObject? groupShootBall;
    public SceneObject? groupBallComeBack;
    public SceneObject? panelPause;
    public float Xspace, Yspace, Xstart, Ystart;
    public float BallYStart = -5.445f;
    public LineRenderer? lineRenderer1, lineRenderer2;
    public int layerWall;
    public SceneObject? ballImageStart;
    public SceneObject? ballImageEnd;
    public SceneObject? DestroyerButtons, DestroyerLayer;
    /// <summary>The destroyer's pick, ended by every level start.</summary>
    public DestroyButtonsController? destroyButtons;
    public Text3D? txtSllBallStart, txtSllBallEnd;
    public Vector2 posBallFirst;
    public int totalBallNow;
    /// <summary>True while the player may aim, between volleys.</summary>
    public bool endTurn;
    public Slider? slider;
    public string[] valueData = ["", ""];
    public List<int> keys = new();
    public List<int> values = new();
    /// <summary>The 81 grid positions: entry p is the world position of grid cell p, where bricks and pickups are placed.</summary>
    public List<Vector2> posSpawnItem = new();
    public Vector2 posHand;
    public Vector2 direction;
    public Vector2 directionOut;
    public Vector2 endLine;
    public Vector2 vectorUnit;
    public bool down;
    /// <summary>Cells of the key list placed on the board so far; the next cell to enter is this one.</summary>
    public int loaded;
    public bool shootBySlider;
    public Vector2 posSpawnBall;
    public SceneObject? ObjectPooling;
    public int baseScore;
    public int effect1Count, effect2Count, effect3Count;
    public int score;
    public int maxScore;
    public int totalBricks;
    public int star;
    public float ratioScore;
    /// <summary>The current volley's turn has ended.</summary>
    public bool ballEnd;
    /// <summary>Balls of the volley are still being launched.</summary>
    public bool shotBall;
    public int ballShooted;
    public float previousTime;
    public float shootTime = 0.5f;
    /// <summary>The aim ray's hit: where the aim line's first segment ends and the aim marker sits.</summary>
    public RayHit pointDim;
    public List<Collider> hits = new();
    /// <summary>Result of the last board-clear test: some cell of the level still holds a brick.</summary>
    public bool checkKey;
    /// <summary>Board advances made in this level; a continue takes 4 off, so it can be negative.</summary>
    public int slMoveNext;
    /// <summary>The design's two saved-board texts; never read: the save builds its texts in its own buffers.</summary>
    public string strKey = "", strValue = "";
    public float setFillAmountOneStar;

    // ---- creation ----

    protected override void OnCreate()
    {
        Runtime.Screen.RequestResolution((int)Design.Canvas.X, (int)Design.Canvas.Y, true);
        if (instane is null || instane.IsDestroyed) instane = this;
        // The sequences of every volley, made once so that play allocates nothing.
        _launch = new Routine(ShootBall);
        _speedUp = new Routine(Duplicated);
        _advance = new Routine(MoveNext);
        _recallEnd = new Routine(BallControll.CheckEndTurn);
        _starBar = new Routine(RunLineStar);

        if (SettingPause.sound) ControlSound.instance?.OnSound();
        else ControlSound.instance?.OffSound();

        if (!Prefs.HasKey(DataString.levelUnlock)) Prefs.SetInt(DataString.levelUnlock, 1);
        else SelectLevel.StoredUnlock();
        if (!Prefs.HasKey(StoredKeys.StarRecord(1))) Prefs.SetInt(StoredKeys.StarRecord(1), 0);
        StartGame.WriteFirstRunValues();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instane, this)) instane = null;
        // The pools outlive the level: what this level took from them (its bricks, pickups, effects) goes back, or
        // every level load would leave its board in use and grow the pools by it.
        if (ObjectPoolerManager.Instance is { IsDestroyed: false } pools) pools.OffAllObject();
    }

    public int GetLevel() => levelPlaying;
}
