using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;

/// <summary>
/// Short texts that rise and fade where something happened on the board: a broken brick's points ("+10",
/// "+20" …, the volley's growing value) and the extra-ball pickup's "+1". A fixed ring of text objects made once,
/// and the point texts made once per value, so a volley allocates nothing.
/// </summary>
public sealed class FloatingTexts : Behaviour
{
    public Text3D?[] texts = [];
    public float seconds = 0.8f, rise = 0.9f;
    public Color pointsColor = Color.White, plusOneColor = new(0.5f, 1f, 0.6f);

    float[] _age = [];
    Vector2[] _from = [];
    Color[] _color = [];
    int _next;
    // "+10" … "+3000": a volley rarely breaks more than 300 bricks; past that a text is made when first needed.
    readonly string[] _points = new string[301];
    const string PlusOne = "+1";

    protected override void OnCreate()
    {
        _age = new float[texts.Length];
        _from = new Vector2[texts.Length];
        _color = new Color[texts.Length];
        for (int i = 0; i < _age.Length; i++) _age[i] = seconds;
        for (int k = 1; k < _points.Length; k++) _points[k] = "+" + (10 * k).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text shown for a brick worth <paramref name="points"/>.</summary>
    public string PointsText(int points)
    {
        int k = points / 10;
        if (points % 10 == 0 && (uint)k < (uint)_points.Length && _points[k] is { } s) return s;
        return "+" + points.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPoints(Vector2 at, int points) => Show(at, PointsText(points), pointsColor);

    public void ShowPlusOne(Vector2 at) => Show(at, PlusOne, plusOneColor);

    /// <summary>How many texts are rising now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < texts.Length; i++) if (texts[i] is { } t && t.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    void Show(Vector2 at, string text, Color color)
    {
        if (texts.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % texts.Length;
        var t = texts[i];
        if (t is null) return;
        t.Text = text;
        _age[i] = 0f;
        _from[i] = at;
        _color[i] = color;
        t.SceneObject.Position = at;
        t.Color = color;
        t.SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameDuration;
        for (int i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (t is null || !t.SceneObject.ActiveSelf) continue;
            _age[i] += dt;
            float k = _age[i] / seconds;
            if (k >= 1f)
            {
                t.SceneObject.SetActive(false);
                continue;
            }
            // Quick rise that slows, full colour for the first half, then a fade.
            float ease = 1f - (1f - k) * (1f - k);
            t.SceneObject.Position = _from[i] + new Vector2(0f, rise * ease);
            t.Color = _color[i].WithAlpha(_color[i].A * (k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f));
        }
    }
}

/// <summary>
/// A short trail behind a ball: a few dots at its last positions, in the ball's own colour (the skin's), smaller
/// and fainter towards the tail. Off while <see cref="On"/> is false (the settings' switch for slow machines).
/// </summary>
public sealed class BallTrail : Behaviour
{
    /// <summary>Whether trails are drawn; the level reads the player's setting into it.</summary>
    public static bool On = true;

    public SpriteRenderer? ball;
    public SpriteRenderer?[] dots = [];
    /// <summary>Frames between the samples the dots stand on.</summary>
    public int spacing = 1;

    Vector2[] _past = [];
    int _count, _frame;

    protected override void OnCreate() => _past = new Vector2[dots.Length * Math.Max(1, spacing) + 1];

    protected override void OnActivate()
    {
        _count = 0;
        _frame = 0;
        for (int i = 0; i < dots.Length; i++) if (dots[i] is { } d) d.Visible = false;
    }

    protected override void OnFrame()
    {
        if (!On || ball is null || _past.Length == 0)
        {
            if (_count > 0) OnActivate();
            return;
        }
        // Shift the history by one and put the ball's place first.
        for (int i = _past.Length - 1; i > 0; i--) _past[i] = _past[i - 1];
        _past[0] = SceneObject.Position;
        if (_count < _past.Length) _count++;
        _frame++;
        var c = ball.Color;
        for (int i = 0; i < dots.Length; i++)
        {
            var d = dots[i];
            if (d is null) continue;
            int at = (i + 1) * Math.Max(1, spacing);
            // A ball standing still (gathered at the launch point) leaves no trail.
            bool show = at < _count && Vector2.DistanceSquared(_past[at], _past[0]) > 1e-4f;
            d.Visible = show;
            if (!show) continue;
            float k = 1f - (i + 1f) / (dots.Length + 1f);
            d.SceneObject.Position = _past[at];
            d.Color = c.WithAlpha(c.A * 0.45f * k);
            d.Size = ball.Size * (0.45f + 0.45f * k);
        }
    }
}
