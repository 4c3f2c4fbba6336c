/*
 * Builds and holds the shared set of object pools that the boards draw from: bricks, bombs,
 * lasers, balls and effects. OnCreate runs first: it settles which registry serves, then has
 * MakePool turn each template into a filled pool on its own child object. After that, callers
 * reach the registry through the static Instance and pick a pool by its field, or by a level-data
 * code through PoolForKind, which has no code for the ball and effect pools. Between levels,
 * ControlEndgame.ClearBoard moves this object back to the origin and calls OffAllObject, which
 * finds the pools by walking the child objects.
 */
using BrickVolley.Engine;

/// <summary>
/// The registry of the 28 pools. Its object is the board root "ObjectPooling": every pool and every copy sits
/// below it, so moving it scrolls the board. The first registry of a run lives for the whole run; a registry
/// built later (the level scene entered again) discards itself and the first keeps serving with its copies.
/// </summary>
public sealed class ObjectPoolerManager : Behaviour
{
    /// <summary>
    /// Written by OnCreate and set back to null by ResetStatics. Destroying the registry does not
    /// clear it, so OnCreate also tests IsDestroyed. It is null until a registry has been created,
    /// which is why ClearBoard checks Instance before using it.
    /// </summary>
    static ObjectPoolerManager? s_instance;

    /// <summary>The registry of this run.</summary>
    public static ObjectPoolerManager? Instance => s_instance;

    /// <summary>
    /// Forgets the registry without destroying its object or its pools. The next registry to run
    /// OnCreate then finds null here, takes over and builds its own set.
    /// </summary>
    internal static void ResetStatics() => s_instance = null;

    /// <summary>
    /// The pool fields may be null until OnCreate fills them, and on a registry that discards
    /// itself OnCreate never does. A field assigned beforehand is kept, and its template below then
    /// goes unused.
    /// </summary>
    public ObjectPooler? squarePooler;
    public ObjectPooler? ballPooler;
    public ObjectPooler? triangleBottomLeftPooler;
    public ObjectPooler? triagleBottomRightPooler;
    public ObjectPooler? triagleTopLeftPooler;
    public ObjectPooler? triagleTopRightPooler;
    public ObjectPooler? squareHorizontalBomPooler;
    public ObjectPooler? squareVerticalBomPooler;
    public ObjectPooler? squareCrossBomPooler;
    public ObjectPooler? squareSquareBomPooler;
    public ObjectPooler? laserHorizontalPooler;
    public ObjectPooler? laserVerticalPooler;
    public ObjectPooler? laserCrossPooler;
    public ObjectPooler? plusBallPooler;
    public ObjectPooler? xoayPooler;
    public ObjectPooler? effectBoomHorizontalPooler;
    public ObjectPooler? effectBoomVerticalPooler;
    public ObjectPooler? effectBoomSquarePooler;
    public ObjectPooler? effectLazerHorizontalPooler;
    public ObjectPooler? effectLazerVerticalPooler;
    public ObjectPooler? brokenPooler;
    public ObjectPooler? effectPlusBallPooler;
    public ObjectPooler? effectStartPooler;
    public ObjectPooler? effectTouchSquarePooler;
    public ObjectPooler? effectTouchTgblPlooer;
    public ObjectPooler? effectTouchTgbrPooler;
    public ObjectPooler? effectTouchTgtlPlooer;
    public ObjectPooler? effectTouchTgtrPooler;

    /// <summary>
    /// Templates are read once, while OnCreate runs, so they have to be assigned before that. Each
    /// pool keeps its own reference in PooledObject and grows from it, so changing a template here
    /// later does not alter the pool. A template left null does not stop the build: its pool is
    /// filled with empty, inactive objects.
    /// </summary>
    public SceneObject? squareTemplate;
    public SceneObject? ballTemplate;
    public SceneObject? triangleBottomLeftTemplate;
    public SceneObject? triagleBottomRightTemplate;
    public SceneObject? triagleTopLeftTemplate;
    public SceneObject? triagleTopRightTemplate;
    public SceneObject? squareHorizontalBomTemplate;
    public SceneObject? squareVerticalBomTemplate;
    public SceneObject? squareCrossBomTemplate;
    public SceneObject? squareSquareBomTemplate;
    public SceneObject? laserHorizontalTemplate;
    public SceneObject? laserVerticalTemplate;
    public SceneObject? laserCrossTemplate;
    public SceneObject? plusBallTemplate;
    public SceneObject? xoayTemplate;
    public SceneObject? effectBoomHorizontalTemplate;
    public SceneObject? effectBoomVerticalTemplate;
    public SceneObject? effectBoomSquareTemplate;
    public SceneObject? effectLazerHorizontalTemplate;
    public SceneObject? effectLazerVerticalTemplate;
    public SceneObject? brokenTemplate;
    public SceneObject? effectPlusBallTemplate;
    public SceneObject? effectStartTemplate;
    public SceneObject? effectTouchSquareTemplate;
    public SceneObject? effectTouchTgblTemplate;
    public SceneObject? effectTouchTgbrTemplate;
    public SceneObject? effectTouchTgtlTemplate;
    public SceneObject? effectTouchTgtrTemplate;

    /// <summary>The pools' object names in field order; one differs from its field ("effectTouchTgbtPooler"), as the boards were built with it.</summary>
    public static readonly string[] PoolNames =
    [
        "squarePooler",
        "ballPooler",
        "triangleBottomLeftPooler",
        "triagleBottomRightPooler",
        "triagleTopLeftPooler",
        "triagleTopRightPooler",
        "squareHorizontalBomPooler",
        "squareVerticalBomPooler",
        "squareCrossBomPooler",
        "squareSquareBomPooler",
        "laserHorizontalPooler",
        "laserVerticalPooler",
        "laserCrossPooler",
        "plusBallPooler",
        "xoayPooler",
        "effectBoomHorizontalPooler",
        "effectBoomVerticalPooler",
        "effectBoomSquarePooler",
        "effectLazerHorizontalPooler",
        "effectLazerVerticalPooler",
        "brokenPooler",
        "effectPlusBallPooler",
        "effectStartPooler",
        "effectTouchSquarePooler",
        "effectTouchTgblPlooer",
        "effectTouchTgbtPooler",
        "effectTouchTgtlPlooer",
        "effectTouchTgtrPooler",
    ];

    protected override void OnCreate()
    {
        // Three cases pass on to the build below: no registry yet, this same object, or an earlier
        // registry that has been destroyed. Only a different registry that still exists makes this
        // one step aside.
        if (s_instance is not null && !ReferenceEquals(s_instance, this) && !s_instance.IsDestroyed)
        {
            // A second registry would double every pool; the first one keeps serving.
            SceneObject.Destroy();
            // Leaving here keeps s_instance on the first registry and makes no pools for this one.
            return;
        }
        // Registered before the pools exist, so anything reading Instance during the build sees
        // this object with some pool fields still null.
        s_instance = this;
        // Because the object outlives its scene, its position and active copies carry over to the
        // next level unless ClearBoard resets them first.
        Runtime.KeepAlive(SceneObject);
        // Created in this order; a pool already set on the object is left as it is.
        effectTouchTgtrPooler ??= MakePool("effectTouchTgtrPooler", effectTouchTgtrTemplate);
        effectTouchTgtlPlooer ??= MakePool("effectTouchTgtlPlooer", effectTouchTgtlTemplate);
        // The object name follows the PoolNames entry with "Tgbt", while the field and template
        // say "Tgbr"; a search by the field's name would miss this object.
        effectTouchTgbrPooler ??= MakePool("effectTouchTgbtPooler", effectTouchTgbrTemplate);
        effectTouchTgblPlooer ??= MakePool("effectTouchTgblPlooer", effectTouchTgblTemplate);
        effectTouchSquarePooler ??= MakePool("effectTouchSquarePooler", effectTouchSquareTemplate);
        effectStartPooler ??= MakePool("effectStartPooler", effectStartTemplate);
        effectPlusBallPooler ??= MakePool("effectPlusBallPooler", effectPlusBallTemplate);
        brokenPooler ??= MakePool("brokenPooler", brokenTemplate);
        effectLazerVerticalPooler ??= MakePool("effectLazerVerticalPooler", effectLazerVerticalTemplate);
        effectLazerHorizontalPooler ??= MakePool("effectLazerHorizontalPooler", effectLazerHorizontalTemplate);
        effectBoomSquarePooler ??= MakePool("effectBoomSquarePooler", effectBoomSquareTemplate);
        effectBoomVerticalPooler ??= MakePool("effectBoomVerticalPooler", effectBoomVerticalTemplate);
        effectBoomHorizontalPooler ??= MakePool("effectBoomHorizontalPooler", effectBoomHorizontalTemplate);
        xoayPooler ??= MakePool("xoayPooler", xoayTemplate);
        plusBallPooler ??= MakePool("plusBallPooler", plusBallTemplate);
        laserCrossPooler ??= MakePool("laserCrossPooler", laserCrossTemplate);
        laserVerticalPooler ??= MakePool("laserVerticalPooler", laserVerticalTemplate);
        laserHorizontalPooler ??= MakePool("laserHorizontalPooler", laserHorizontalTemplate);
        squarePooler ??= MakePool("squarePooler", squareTemplate);
        ballPooler ??= MakePool("ballPooler", ballTemplate);
        triangleBottomLeftPooler ??= MakePool("triangleBottomLeftPooler", triangleBottomLeftTemplate);
        triagleBottomRightPooler ??= MakePool("triagleBottomRightPooler", triagleBottomRightTemplate);
        triagleTopLeftPooler ??= MakePool("triagleTopLeftPooler", triagleTopLeftTemplate);
        triagleTopRightPooler ??= MakePool("triagleTopRightPooler", triagleTopRightTemplate);
        squareHorizontalBomPooler ??= MakePool("squareHorizontalBomPooler", squareHorizontalBomTemplate);
        squareVerticalBomPooler ??= MakePool("squareVerticalBomPooler", squareVerticalBomTemplate);
        squareCrossBomPooler ??= MakePool("squareCrossBomPooler", squareCrossBomTemplate);
        squareSquareBomPooler ??= MakePool("squareSquareBomPooler", squareSquareBomTemplate);
    }

    /// <summary>
    /// Makes one pool and fills it at once. Initialize creates PoolLength copies, and
    /// ObjectPooler.OnCreate sets that to 10, so 28 pools start with 280 copies; a pool that runs
    /// out grows by one copy at a time.
    /// </summary>
    ObjectPooler MakePool(string name, SceneObject? template)
    {
        // The holder has to be a direct child of this object, since OffAllObject looks no deeper.
        // The pool's Parent stays unset, so its copies attach to the holder and move with the
        // board.
        var holder = Runtime.CreateObject(name, SceneObject);
        var pool = holder.AddComponent<ObjectPooler>();
        // Must come before Initialize, which reads the template for each copy it makes.
        pool.PooledObject = template;
        pool.Initialize();
        return pool;
    }

    /// <summary>Deactivates every copy of every pool; copies keep their place in their pools.</summary>
    public void OffAllObject()
    {
        // Goes by child objects rather than by the fields, so a pool preset in a field but
        // attached elsewhere is not reached. Children without an ObjectPooler are passed over.
        var root = SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            root.GetChild(i).GetComponent<ObjectPooler>()?.DisableAllObject();
    }

    /// <summary>The pool serving a kind code of the level data, or null for codes that place nothing.</summary>
    public ObjectPooler? PoolForKind(int kind) => kind switch
    {
        KindCodes.Square or KindCodes.Doubled => squarePooler,
        KindCodes.TriBottomLeft => triangleBottomLeftPooler,
        KindCodes.TriBottomRight => triagleBottomRightPooler,
        KindCodes.TriTopRight => triagleTopRightPooler,
        KindCodes.TriTopLeft => triagleTopLeftPooler,
        KindCodes.BombRow => squareHorizontalBomPooler,
        KindCodes.BombColumn => squareVerticalBomPooler,
        KindCodes.BombCross => squareCrossBomPooler,
        KindCodes.BombArea => squareSquareBomPooler,
        KindCodes.LaserRow => laserHorizontalPooler,
        KindCodes.LaserColumn => laserVerticalPooler,
        KindCodes.LaserCross => laserCrossPooler,
        KindCodes.PlusBall => plusBallPooler,
        KindCodes.Rotating => xoayPooler,
        _ => null,
    };
}
