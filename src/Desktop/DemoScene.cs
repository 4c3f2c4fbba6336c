/*
 * Builds one self-contained scene in code and animates it with three small behaviours. Register
 * files Build under the scene number; Build creates the camera, board, aim line, launcher and
 * balls, and ends with BuildHud, which needs the DemoAim made earlier because the pointer area and
 * the slider steer it. Input goes from pointer or slider to DemoAim.PointAt and on to Draw, which
 * rewrites the line's points. Balls and pickups move by themselves in OnFrame; DemoBall tests only
 * the field's walls, so balls pass over the bricks. The board is laid out in world units, the HUD
 * in units of a 1080 by 1920 canvas.
 */
using System.Numerics;
using BrickVolley.Engine;
using Color = BrickVolley.Engine.Color;
using Image = BrickVolley.Engine.Image;

namespace BrickVolley.Desktop;

/// <summary>
/// The host's own scene, shown until the game's scenes are wired in (see <see cref="GameEntry"/>): a board of
/// numbered bricks, a few balls bouncing between the walls, an aim line that follows the pointer or the slider,
/// and a HUD. It exercises every kind of renderer and widget and logs the pointer so smoke tests can check input.
/// </summary>
internal static class DemoScene
{
    public const int Number = 900;

    // Field: 9 columns of 1.16 world units; the view is 10.8 wide and 19.2 high.
    const float Cell = 1.16f;
    /// <summary>
    /// Smaller than Cell, so neighbouring bricks keep a gap of 0.12 units.
    /// </summary>
    const float BrickSize = 1.04f;
    const float TopRowY = 6.2f;
    const float LaunchY = -6.9f;
    /// <summary>
    /// Half of nine columns: 4.5 × 1.16 = 5.22. DemoBall.OnFrame writes the same bound, and LaunchY
    /// as its lower one, as plain numbers, so a change here has to be repeated there.
    /// </summary>
    const float HalfField = 5.22f;

    /// <summary>
    /// Ordered by brick value, one colour for each step of 7; Brick picks the entry.
    /// </summary>
    static readonly Color[] s_palette =
    {
        Color.FromHex("#27D3C3"), Color.FromHex("#36B5FF"), Color.FromHex("#5B7CFF"), Color.FromHex("#9B5BFF"),
        Color.FromHex("#E04FD6"), Color.FromHex("#FF4F8B"), Color.FromHex("#FF7A45"), Color.FromHex("#FFB938"),
    };

    /// <summary>
    /// Hands Build over as a delegate and creates nothing itself; the returned number is what a
    /// caller uses to refer to the scene.
    /// </summary>
    public static int Register(Runtime runtime)
    {
        runtime.Scenes.Register(Number, "Demo", Build);
        return Number;
    }

    static void Build(Runtime rt)
    {
        var camObj = rt.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        // Half the height of the view, which gives the 19.2 units the layout constants count on.
        cam.OrthographicSize = 9.6f;
        cam.Background = Color.FromHex("#1D2250");
        cam.BackgroundBottom = Color.FromHex("#0B0D22");

        var board = rt.CreateObject("Board");
        var random = rt.Random;
        for (int row = 0; row < 7; row++)
        {
            for (int col = 0; col < 9; col++)
            {
                // One roll from 0 to 99 decides the cell: 0 to 21 leaves it empty, 22 to 26 gives
                // a pickup, 27 to 32 a triangle and 33 to 99 a square brick. The tests below run
                // in rising order, so each needs only its upper limit.
                int roll = random.Next(100);
                if (roll < 22) continue;
                // Column 4 is the middle one at x = 0, so the centres run from -4.64 to 4.64; rows
                // go down from 6.2 to -0.76.
                var pos = new Vector2((col - 4) * Cell, TopRowY - row * Cell);
                // Higher rows may hold larger numbers: 1 to 50 in row 0, 1 to 14 in row 6. The
                // value is drawn for pickups too, though they don't show it; moving the draw into
                // the brick branches would change every later random result.
                int value = 1 + random.Next(8 + (7 - row) * 6);
                if (roll < 27) Pickup(rt, board, pos, roll % 2 == 0);
                else if (roll < 33) Brick(rt, board, pos, value, (SpriteShape)((int)SpriteShape.TriangleBottomLeft + roll % 4));
                else Brick(rt, board, pos, value, SpriteShape.RoundedSquare);
            }
        }

        // The launch line and the walls' soft edges.
        var floor = rt.CreateObject("Floor").AddComponent<LineRenderer>();
        floor.Points.Add(new Vector2(-5.4f, LaunchY - 0.24f));
        floor.Points.Add(new Vector2(5.4f, LaunchY - 0.24f));
        floor.Width = 0.05f;
        floor.Color = new Color(1f, 1f, 1f, 0.25f);
        floor.SortingLayer = SortingLayers.Board;

        var aimObj = rt.CreateObject("Aim");
        var aimLine = aimObj.AddComponent<LineRenderer>();
        aimLine.Width = 0.16f;
        aimLine.DashLength = 0.16f;
        aimLine.GapLength = 0.22f;
        aimLine.RoundDashes = true;
        aimLine.Color = new Color(1f, 1f, 1f, 0.85f);
        aimLine.SortingLayer = SortingLayers.Effect;
        var aim = aimObj.AddComponent<DemoAim>();
        // Draw does nothing while Line is null and measures from From, so both are set before
        // anything can steer the aim.
        aim.Line = aimLine;
        aim.From = new Vector2(0f, LaunchY);

        var launcher = rt.CreateObject("Launcher");
        launcher.Position = aim.From;
        Glow(rt, launcher, 0.62f, new Color(1f, 0.85f, 0.3f, 0.22f));
        var launchBall = launcher.AddComponent<SpriteRenderer>();
        launchBall.Sprite = Sprite.Of(SpriteShape.Ball);
        launchBall.Size = new Vector2(0.36f);
        launchBall.Color = Color.FromHex("#FFE27A");
        launchBall.SortingLayer = SortingLayers.Ball;
        var count = rt.CreateObject("BallCount", launcher).AddComponent<Text3D>();
        count.SceneObject.LocalPosition = new Vector2(0f, -0.45f);
        count.Text = "x24";
        count.Size = 0.34f;
        count.SortingLayer = SortingLayers.Ball;

        for (int i = 0; i < 12; i++)
        {
            var ball = rt.CreateObject("Ball");
            // Spreads the starts over x from -4.5 to 4.3 and five heights from -4.5 to 2.3, all
            // inside the walls DemoBall checks.
            ball.Position = new Vector2(-4.5f + i * 0.8f, -4.5f + (i % 5) * 1.7f);
            Glow(rt, ball, 0.42f, new Color(1f, 0.9f, 0.4f, 0.18f));
            var sr = ball.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Of(SpriteShape.Ball);
            sr.Size = new Vector2(0.3f);
            sr.Color = Color.FromHex("#FFE27A");
            sr.SortingLayer = SortingLayers.Ball;
            // From 0.35 to 2.75 radians, about 20 to 158 degrees, so each ball starts upwards and
            // none flies nearly level. The vector has length 1 before it is scaled, which makes
            // the speed 9 units a second.
            float angle = 0.35f + (float)random.NextDouble() * 2.4f;
            ball.AddComponent<DemoBall>().Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 9f;
        }

        // Comes last because the HUD's handlers capture the finished aim component.
        BuildHud(rt, aim);
    }

    /// <summary>
    /// Adds a soft disc as a child, so it follows its parent when that moves; order -1 keeps it
    /// behind the ball in the same layer.
    /// </summary>
    static void Glow(Runtime rt, SceneObject parent, float size, Color color)
    {
        var g = rt.CreateObject("Glow", parent).AddComponent<SpriteRenderer>();
        g.Sprite = Sprite.Of(SpriteShape.Circle);
        g.Size = new Vector2(size);
        g.Color = color;
        g.SortingLayer = SortingLayers.Ball;
        g.OrderInLayer = -1;
    }

    /// <summary>
    /// Stacks a brick from child objects in one sorting layer: shadow at -2, then the body, the
    /// shine at 1 and the number at 3, so the number stays readable on top. Only square bricks get
    /// the shine, as its band would stick out of a triangle.
    /// </summary>
    static void Brick(Runtime rt, SceneObject board, Vector2 pos, int value, SpriteShape shape)
    {
        var brick = rt.CreateObject("Brick", board);
        brick.Position = pos;
        // Whole-number division picks the colour: 20 / 7 = 2 gives the third entry. Min holds
        // values of 56 and up at the last colour instead of running off the array.
        var color = s_palette[Math.Min(s_palette.Length - 1, value / 7)];
        var shadow = rt.CreateObject("Shadow", brick).AddComponent<SpriteRenderer>();
        shadow.SceneObject.LocalPosition = new Vector2(0.04f, -0.08f);
        shadow.Sprite = shape == SpriteShape.RoundedSquare ? Sprite.Rounded(0.22f) : Sprite.Of(shape);
        shadow.Size = new Vector2(BrickSize);
        shadow.Color = new Color(0f, 0f, 0.05f, 0.45f);
        shadow.SortingLayer = SortingLayers.Board;
        shadow.OrderInLayer = -2;
        var body = brick.AddComponent<SpriteRenderer>();
        body.Sprite = shape == SpriteShape.RoundedSquare ? Sprite.Rounded(0.22f) : Sprite.Of(shape);
        body.Size = new Vector2(BrickSize);
        body.Color = color;
        body.SortingLayer = SortingLayers.Board;
        if (shape == SpriteShape.RoundedSquare)
        {
            // A lighter band on the upper half reads as a soft bevel.
            var shine = rt.CreateObject("Shine", brick).AddComponent<SpriteRenderer>();
            shine.SceneObject.LocalPosition = new Vector2(0f, 0.2f);
            shine.Sprite = Sprite.Rounded(0.4f);
            shine.Size = new Vector2(BrickSize * 0.86f, BrickSize * 0.42f);
            shine.Color = new Color(1f, 1f, 1f, 0.13f);
            shine.SortingLayer = SortingLayers.Board;
            shine.OrderInLayer = 1;
        }
        // Numbers on triangles sit towards the right angle, where there is room.
        var offset = shape switch
        {
            SpriteShape.TriangleBottomLeft => new Vector2(-0.2f, -0.2f),
            SpriteShape.TriangleBottomRight => new Vector2(0.2f, -0.2f),
            SpriteShape.TriangleTopLeft => new Vector2(-0.2f, 0.2f),
            SpriteShape.TriangleTopRight => new Vector2(0.2f, 0.2f),
            _ => Vector2.Zero,
        };
        var number = rt.CreateObject("Number", brick).AddComponent<Text3D>();
        number.SceneObject.LocalPosition = offset;
        number.SetNumber(value);
        // Triangles have less room, so their numbers are smaller as well as shifted.
        number.Size = shape == SpriteShape.RoundedSquare ? 0.46f : 0.36f;
        number.SortingLayer = SortingLayers.Board;
        number.OrderInLayer = 3;
    }

    /// <summary>
    /// Ring and icon share one colour. The icon is a child and the pulse sits on the parent, so
    /// both swell together.
    /// </summary>
    static void Pickup(Runtime rt, SceneObject board, Vector2 pos, bool extraBall)
    {
        var p = rt.CreateObject(extraBall ? "ExtraBall" : "Laser", board);
        p.Position = pos;
        var ring = p.AddComponent<SpriteRenderer>();
        ring.Sprite = Sprite.RingOf(0.2f);
        ring.Size = new Vector2(0.7f);
        ring.Color = extraBall ? Color.FromHex("#4BF59B") : Color.FromHex("#FF5FA8");
        ring.SortingLayer = SortingLayers.Board;
        var icon = rt.CreateObject("Icon", p).AddComponent<SpriteRenderer>();
        icon.Sprite = Sprite.Of(extraBall ? SpriteShape.Plus : SpriteShape.LaserHorizontal);
        icon.Size = new Vector2(0.4f);
        icon.Color = ring.Color;
        icon.SortingLayer = SortingLayers.Board;
        icon.OrderInLayer = 1;
        p.AddComponent<DemoPulse>();
    }

    static void BuildHud(Runtime rt, DemoAim aim)
    {
        var hud = rt.CreateObject("HUD");
        hud.AddComponent<Canvas>();

        // The aiming area covers the field between the bars; it comes first so every widget lies over it.
        var area = Widget<EventArea>(rt, hud, "AimArea", new Vector2(540, 1000), new Vector2(1080, 1560));
        // Canvas coordinates are only logged; the aim takes the world position, since From is in
        // world units.
        area.onPointerDown.Add(e => { Log.Info($"pointer down at canvas ({e.Position.X:0}, {e.Position.Y:0}) world ({e.WorldPosition.X:0.00}, {e.WorldPosition.Y:0.00})"); aim.PointAt(e.WorldPosition); });
        area.onDrag.Add(e => aim.PointAt(e.WorldPosition));
        area.onPointerUp.Add(e => Log.Info($"pointer up at canvas ({e.Position.X:0}, {e.Position.Y:0}) world ({e.WorldPosition.X:0.00}, {e.WorldPosition.Y:0.00})"));
        area.onPointerExit.Add(_ => Log.Info("pointer exit"));

        var top = Widget<Panel>(rt, hud, "TopBar", new Vector2(540, 100), new Vector2(1080, 200));
        top.Color = Color.FromHex("#171B40").WithAlpha(0.92f);
        top.BottomColor = Color.FromHex("#12153A").WithAlpha(0.92f);
        top.ShadowColor = new Color(0, 0, 0, 0.35f);

        var pause = Widget<Button>(rt, top.SceneObject, "Pause", new Vector2(88, 100), new Vector2(104, 104));
        pause.NormalColor = Color.FromHex("#2C3270");
        pause.PressedColor = Color.FromHex("#3A42A0");
        pause.CornerRadius = 30;
        Icon(rt, pause.SceneObject, SpriteShape.Pause, new Vector2(88, 100), 48, Color.White);

        var stage = Widget<Label>(rt, top.SceneObject, "Level", new Vector2(540, 58), new Vector2(500, 50));
        stage.Text = "LEVEL 12";
        stage.FontSize = 34;
        stage.Color = Color.FromHex("#9FA8FF");
        var score = Widget<Label>(rt, top.SceneObject, "Score", new Vector2(540, 112), new Vector2(500, 80));
        score.Text = "1,250";
        score.FontSize = 68;
        score.ShadowColor = new Color(0, 0, 0, 0.35f);

        var barBack = Widget<Image>(rt, top.SceneObject, "StarBarBack", new Vector2(540, 170), new Vector2(420, 18));
        barBack.Color = new Color(1, 1, 1, 0.12f);
        barBack.CornerRadius = 9;
        var bar = Widget<Image>(rt, top.SceneObject, "StarBar", new Vector2(540, 170), new Vector2(420, 18));
        bar.Color = Color.FromHex("#FFC93C");
        bar.CornerRadius = 9;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.62f;
        // The bar runs from x = 330 to 750, and the stars land at 435, 540 and 645, a quarter,
        // half and three quarters along. A fill of 0.62 has passed the first two, which matches
        // the two shown as earned; the two settings are separate and must be changed together.
        for (int i = 0; i < 3; i++)
        {
            bool earned = i < 2;
            Icon(rt, top.SceneObject, SpriteShape.Star, new Vector2(330 + 210 * i * 0.5f + 105, 170), 40,
                earned ? Color.FromHex("#FFD447") : new Color(1, 1, 1, 0.25f));
        }

        var gems = Widget<Panel>(rt, top.SceneObject, "Gems", new Vector2(950, 100), new Vector2(190, 76));
        gems.Color = Color.FromHex("#0D1030").WithAlpha(0.8f);
        gems.CornerRadius = 38;
        Icon(rt, gems.SceneObject, SpriteShape.Diamond, new Vector2(885, 100), 46, Color.FromHex("#4FD8FF"));
        var gemText = Widget<Label>(rt, gems.SceneObject, "GemCount", new Vector2(975, 100), new Vector2(110, 60));
        gemText.Text = "320";
        gemText.FontSize = 42;
        gemText.Align = TextAlign.Left;

        // Bottom: boosters and the aim slider.
        var bottom = Widget<Panel>(rt, hud, "BottomBar", new Vector2(540, 1840), new Vector2(1080, 160));
        // Invisible through its zero alpha, yet still there for the pointer: it starts at y = 1760
        // while the aiming area reaches 1780, and blocking keeps presses between the widgets from
        // moving the aim.
        bottom.Color = Color.FromHex("#12153A").WithAlpha(0.0f);
        bottom.BlocksPointer = true;

        var slider = Widget<Slider>(rt, bottom.SceneObject, "AimSlider", new Vector2(540, 1800), new Vector2(760, 70));
        slider.HandleSize = new Vector2(70, 70);
        slider.TrackThickness = 0.22f;
        slider.TrackColor = new Color(1, 1, 1, 0.14f);
        slider.FillColor = Color.FromHex("#5B7CFF");
        slider.HandleColor = Color.White;
        // Set before the handler is attached and without notifying, so the line keeps DemoAim's
        // starting direction, which leans right, until the slider is moved; a notification would
        // turn it straight up.
        slider.SetValueWithoutNotify(0.5f);
        slider.onValueChanged.Add(aim.FromSlider);

        var boosters = new[] { (SpriteShape.Lightning, "#FFB938"), (SpriteShape.Bomb, "#FF4F8B"), (SpriteShape.Plus, "#27D3C3") };
        for (int i = 0; i < boosters.Length; i++)
        {
            // The slider covers x from 160 to 920, so buttons 96 wide at 70 and 1010 leave 42
            // units free on either side of it.
            float x = i == 0 ? 70 : i == 1 ? 1010 : -1;
            if (x < 0) continue;
            var b = Widget<Button>(rt, bottom.SceneObject, "Booster" + i, new Vector2(x, 1800), new Vector2(96, 96));
            b.NormalColor = Color.FromHex(boosters[i].Item2);
            b.PressedColor = Color.Lerp(b.NormalColor, Color.White, 0.3f);
            b.CornerRadius = 48;
            b.ShadowColor = new Color(0, 0, 0, 0.3f);
            Icon(rt, b.SceneObject, boosters[i].Item1, new Vector2(x, 1800), 50, Color.White);
        }

        // A pause panel: shown, it covers the board and takes its presses.
        var overlay = rt.CreateObject("PauseOverlay");
        // A canvas of its own with a higher order, so the panel lies over the whole HUD.
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var dim = Widget<Panel>(rt, overlay, "Dim", new Vector2(540, 960), new Vector2(1080, 1920));
        dim.Color = new Color(0.02f, 0.02f, 0.08f, 0.7f);
        var card = Widget<Panel>(rt, dim.SceneObject, "Card", new Vector2(540, 900), new Vector2(720, 560));
        card.Color = Color.FromHex("#2A2F6E");
        card.BottomColor = Color.FromHex("#1E2257");
        card.CornerRadius = 48;
        card.ShadowColor = new Color(0, 0, 0, 0.4f);
        var title = Widget<Label>(rt, card.SceneObject, "Title", new Vector2(540, 740), new Vector2(600, 100));
        title.Text = "PAUSED";
        title.FontSize = 76;
        var resume = Widget<Button>(rt, card.SceneObject, "Resume", new Vector2(540, 920), new Vector2(460, 120));
        resume.NormalColor = Color.FromHex("#3DDC84");
        resume.PressedColor = Color.FromHex("#2FB56C");
        resume.CornerRadius = 60;
        resume.ShadowColor = new Color(0, 0, 0, 0.3f);
        var resumeText = Widget<Label>(rt, resume.SceneObject, "Text", new Vector2(540, 920), new Vector2(460, 120));
        resumeText.Text = "RESUME";
        resumeText.FontSize = 52;
        var home = Widget<Button>(rt, card.SceneObject, "Home", new Vector2(540, 1070), new Vector2(460, 100));
        home.NormalColor = new Color(1, 1, 1, 0.12f);
        home.CornerRadius = 50;
        var homeText = Widget<Label>(rt, home.SceneObject, "Text", new Vector2(540, 1070), new Vector2(460, 100));
        homeText.Text = "MENU";
        homeText.FontSize = 44;
        homeText.Color = new Color(1, 1, 1, 0.8f);
        // Hidden only after all its children are built; the handlers below show it.
        overlay.SetActive(false);

        // Each of the three handlers sets the overlay and the time scale together: 0 while the
        // panel is shown, 1 while it is hidden. Any new way to open or close the panel must do
        // both, or the game stays frozen or runs on behind it.
        pause.onClick.Add(() => { Log.Info("pause clicked"); overlay.SetActive(true); rt.Time.TimeScale = 0f; });
        resume.onClick.Add(() => { overlay.SetActive(false); rt.Time.TimeScale = 1f; });
        rt.Input.BackPressed += () =>
        {
            // Reads the current state instead of keeping a flag, so Back opens or closes the panel
            // correctly even after the buttons were used.
            bool show = !overlay.ActiveSelf;
            overlay.SetActive(show);
            rt.Time.TimeScale = show ? 0f : 1f;
        };
    }

    /// <summary>
    /// Creates a named object under the parent, places it and adds the widget. The centre is in
    /// canvas coordinates, not relative to the parent: the pause icon gets the same (88, 100) as
    /// the button that holds it.
    /// </summary>
    static T Widget<T>(Runtime rt, SceneObject parent, string name, Vector2 center, Vector2 size) where T : Widget, new()
    {
        var o = rt.CreateObject(name, parent);
        o.Position = center;
        var w = o.AddComponent<T>();
        w.Size = size;
        return w;
    }

    static void Icon(Runtime rt, SceneObject parent, SpriteShape shape, Vector2 center, float size, Color color)
    {
        var img = Widget<Image>(rt, parent, shape + "Icon", center, new Vector2(size));
        img.Sprite = Sprite.Of(shape);
        img.Color = color;
    }
}

/// <summary>Moves a demo ball in a straight line, bouncing off the field's walls (real physics comes with the game).</summary>
internal sealed class DemoBall : Behaviour
{
    /// <summary>
    /// Has to stay a field: OnFrame flips one component in place, which C# does not allow on a
    /// struct returned by a property.
    /// </summary>
    public Vector2 Velocity;

    /// <summary>
    /// Each axis is tested by itself, so a ball in a corner turns back on both. Only signs change,
    /// so the speed stays the same.
    /// </summary>
    protected override void OnFrame()
    {
        var o = SceneObject;
        var p = o.Position + Velocity * Time.FrameDuration;
        // The clamp puts the ball back on the wall; without it, a ball still outside after a
        // shorter next frame would flip again and stick there. For example, 5.15 plus a step of
        // 0.15 gives 5.30, which becomes 5.22 with the velocity turned left.
        if (p.X < -5.22f || p.X > 5.22f) { Velocity.X = -Velocity.X; p.X = Math.Clamp(p.X, -5.22f, 5.22f); }
        if (p.Y < -6.9f || p.Y > 7.6f) { Velocity.Y = -Velocity.Y; p.Y = Math.Clamp(p.Y, -6.9f, 7.6f); }
        o.Position = p;
    }
}

/// <summary>Gently pulses a pickup so the board feels alive.</summary>
internal sealed class DemoPulse : Behaviour
{
    protected override void OnFrame()
    {
        // Swings between 0.93 and 1.07 about every 1.26 seconds. It is worked out from the clock
        // and not added up, so it can't drift, and all pickups pulse in step.
        float s = 1f + 0.07f * MathF.Sin((float)Time.Time * 5f);
        SceneObject.LocalScale = new Vector2(s);
    }
}

/// <summary>Points the dotted aim line from the launch point towards the pointer, or along the slider's angle.</summary>
internal sealed class DemoAim : Behaviour
{
    public LineRenderer? Line;
    public Vector2 From;
    /// <summary>
    /// Kept at length 1, because Draw uses it to turn distances into points. The start value leans
    /// about 19 degrees right of straight up.
    /// </summary>
    Vector2 _direction = Vector2.Normalize(new Vector2(0.35f, 1f));

    protected override void OnActivate() => Draw();

    /// <summary>
    /// Stores the direction from the launch point to a world position and redraws at once. Raising
    /// Y to 0.3 also means the vector is never zero, which Normalize would turn into NaN. A pointer
    /// at (3, -8) gives (3, -1.1), then (3, 0.3), an angle of about 6 degrees.
    /// </summary>
    public void PointAt(Vector2 world)
    {
        var d = world - From;
        if (d.Y < 0.3f) d.Y = 0.3f; // never aim below the launch line
        _direction = Vector2.Normalize(d);
        Draw();
    }

    /// <summary>
    /// Maps 0 to 1 onto an arch of points from left to right: 0.5 gives (0, 1), straight up, while
    /// 0 and 1 give (-1, 0.1) and (1, 0.1), which PointAt lifts to a height of 0.3, about 17
    /// degrees. From is added because PointAt subtracts it again.
    /// </summary>
    public void FromSlider(float v) => PointAt(From + new Vector2(2f * v - 1f, (36f * v - 36f * v * v + 1f) / 10f));

    void Draw()
    {
        if (Line is null) return;
        // Up to the first wall, then a short bounce.
        float tx = _direction.X == 0 ? float.MaxValue : ((_direction.X > 0 ? 5.4f : -5.4f) - From.X) / _direction.X;
        float t = MathF.Min(tx, 11f);
        var hit = From + _direction * t;
        // Emptied first, so points from the last aim don't pile up in front of the new ones.
        Line.PointCount = 0;
        Line.Points.Add(From);
        Line.Points.Add(hit);
        // Min returns one of its arguments unchanged, so the exact comparison is true just when
        // the wall came before the limit of 11. Aiming at 45 degrees meets the wall after about
        // 7.64, at (5.4, -1.5), and adds a mirrored end at about (4.27, -0.37); the starting aim
        // would need about 16.3, so it stops at 11 with no bounce.
        if (t == tx) Line.Points.Add(hit + new Vector2(-_direction.X, _direction.Y) * 1.6f);
    }
}
