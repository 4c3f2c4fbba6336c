using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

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
/// A short trail behind a ball, drawn as the chosen skin's look says (<see cref="BallSkinLook"/>): its trail colour
/// and width, and its style. Dots: a few shrinking dots two frames apart; Ribbon: every frame's place, overlapping
/// into a fading band; Sparks: small dots thrown a little to either side. Off while <see cref="On"/> is false (the
/// settings' switch for slow machines).
/// </summary>
public sealed class BallTrail : Behaviour
{
    /// <summary>Whether trails are drawn; the level reads the player's setting into it.</summary>
    public static bool On = true;

    public SpriteRenderer? ball;
    public SpriteRenderer?[] dots = [];

    Vector2[] _past = [];
    int _count, _used = 1, _spacing = 1;
    float _width = 1f, _scatter;
    Color _color = Color.White;

    protected override void OnCreate() => _past = new Vector2[dots.Length * 2 + 1];

    protected override void OnActivate()
    {
        _count = 0;
        for (int i = 0; i < dots.Length; i++) if (dots[i] is { } d) d.Visible = false;
        var look = BallSkins.Of(Prefs.GetInt(StoredKeys.BallSkin));
        _color = look.TrailColor;
        _width = look.TrailWidth;
        (_used, _spacing, _scatter) = look.Trail switch
        {
            TrailStyle.Dots => (Math.Min(4, dots.Length), 2, 0f),
            TrailStyle.Sparks => (dots.Length, 1, 0.5f),
            _ => (dots.Length, 1, 0f),
        };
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
        float size = ball.Size.X * _width;
        for (int i = 0; i < dots.Length; i++)
        {
            var d = dots[i];
            if (d is null) continue;
            int at = (i + 1) * _spacing;
            // A ball standing still (gathered at the launch point) leaves no trail.
            bool show = i < _used && at < _count && Vector2.DistanceSquared(_past[at], _past[0]) > 1e-4f;
            d.Visible = show;
            if (!show) continue;
            float k = 1f - (i + 1f) / (_used + 1f);
            var p = _past[at];
            if (_scatter > 0f)
            {
                // Sideways from the path, alternating, growing towards the tail.
                var along = _past[at - 1] - p;
                float len = along.Length();
                if (len > 1e-5f) p += new Vector2(-along.Y, along.X) / len * (size * _scatter * (1f - k) * (i % 2 == 0 ? 1f : -1f));
            }
            d.SceneObject.Position = p;
            d.Color = _color.WithAlpha(_color.A * k);
            float s = size * (_scatter > 0f ? 0.45f : 0.5f + 0.5f * k);
            d.Size = new Vector2(s, s);
        }
    }
}

/// <summary>
/// "+30" by the diamond balance when diamonds arrive (a video's reward): a label under the balance that rises
/// toward it and fades, so the new balance comes with its reason. One label made with the scene; the text of the
/// usual amount is made once.
/// </summary>
public sealed class DiamondGain : Behaviour
{
    public Label? label;
    public float seconds = 1.4f, rise = 40f;
    public Color color = Color.White;
    /// <summary>The amount whose text is made once (the video's reward).</summary>
    public int usualAmount = Prices.VideoDiamonds;

    string? _usual;
    Vector2 _from;
    float _age;

    // Read when first needed: the builder sets the label after the behaviour is made.
    string Usual(Label l)
    {
        if (_usual is null)
        {
            _usual = "+" + usualAmount.ToString(CultureInfo.InvariantCulture);
            _from = l.SceneObject.Position;
        }
        return _usual;
    }

    /// <summary>True while the label shows.</summary>
    public bool Showing => label is not null && label.SceneObject.ActiveSelf;

    /// <summary>Shows "+<paramref name="amount"/>" from its start, again from the start if it already shows.</summary>
    public void Show(int amount)
    {
        if (label is null || amount <= 0) return;
        string usual = Usual(label);
        label.Text = amount == usualAmount ? usual : "+" + amount.ToString(CultureInfo.InvariantCulture);
        _age = 0f;
        label.SceneObject.Position = _from;
        label.Color = color;
        label.SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (label is null || !label.SceneObject.ActiveSelf) return;
        _age += Time.FrameDuration;
        float k = _age / seconds;
        if (k >= 1f)
        {
            label.SceneObject.SetActive(false);
            return;
        }
        // Up toward the balance, quickly and then slower; whole for the first half, then fading out.
        float ease = 1f - (1f - k) * (1f - k);
        label.SceneObject.Position = _from - new Vector2(0f, rise * ease);
        label.Color = color.WithAlpha(color.A * (k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f));
    }
}
