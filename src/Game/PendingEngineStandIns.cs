// TEMPORARY stand-ins for engine pieces that are landing on main (physics, stored settings, text assets,
// renderers and widgets). They carry the names the game is written against and just enough behaviour for the
// game's headless tests. Delete this file when main brings the real pieces.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace BrickVolley.Engine;

// ---- physics ----

public enum BodyKind { Static, Kinematic, Dynamic }

public sealed class PhysicsMaterial
{
    public PhysicsMaterial(float bounciness = 1f, float friction = 0f) { Bounciness = bounciness; Friction = friction; }
    public float Bounciness { get; set; }
    public float Friction { get; set; }
}

public sealed class Body : Behaviour
{
    public BodyKind Kind { get; set; }
    public Vector2 Velocity { get; set; }
    public bool IsAwake { get; private set; } = true;
    public PhysicsMaterial? Material { get; set; }
    public void Sleep() => IsAwake = false;
    public void WakeUp() => IsAwake = true;
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f)];
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
}

public readonly struct RayHit
{
    public Collider? Collider { get; init; }
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
}

public static class PhysicsStandIn
{
    extension(Physics physics)
    {
        public void SetLayerCollision(int a, int b, bool collide) { }

        public bool RayCast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
        {
            hit = default;
            return false;
        }

        public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider> results, bool includeTriggers = false)
        {
            results.Clear();
            return 0;
        }
    }

    extension(Contact contact)
    {
        public SceneObject OtherObject => contact.Other;
    }
}

// ---- stored settings and text assets ----

public static class StorageStandIn
{
    sealed class Values
    {
        public readonly Dictionary<string, object> Map = new();
    }

    static readonly ConditionalWeakTable<StoredSettings, Values> s_values = new();
    static readonly ConditionalWeakTable<TextAssets, Dictionary<string, string>> s_texts = new();

    static Dictionary<string, object> Of(StoredSettings s) => s_values.GetValue(s, _ => new Values()).Map;

    extension(StoredSettings s)
    {
        public int GetInt(string key) => Of(s).TryGetValue(key, out var v) && v is int i ? i : 0;
        public float GetFloat(string key) => Of(s).TryGetValue(key, out var v) && v is float f ? f : 0f;
        public string GetText(string key) => Of(s).TryGetValue(key, out var v) && v is string t ? t : "";
        public void SetInt(string key, int value) => Of(s)[key] = value;
        public void SetFloat(string key, float value) => Of(s)[key] = value;
        public void SetText(string key, string value) => Of(s)[key] = value;
        public bool HasKey(string key) => Of(s).ContainsKey(key);
        public void DeleteKey(string key) => Of(s).Remove(key);
        public void DeleteAll() => Of(s).Clear();
    }

    extension(TextAssets a)
    {
        /// <summary>Stand-in only: gives the asset store a text by name.</summary>
        public void Put(string name, string text) => s_texts.GetValue(a, _ => new())[name] = text;

        public bool TryLoad(string name, out string text)
        {
            var map = s_texts.GetValue(a, _ => new());
            if (map.TryGetValue(name, out var t)) { text = t; return true; }
            foreach (var root in s_roots)
            {
                var path = Path.Combine(root, name);
                if (File.Exists(path)) { text = File.ReadAllText(path); return true; }
            }
            text = "";
            return false;
        }

        public string Load(string name) => a.TryLoad(name, out var t) ? t
            : throw new FileNotFoundException($"Text asset '{name}' not found in data/ or --assets DIR.");
    }

    static readonly List<string> s_roots = new() { Path.Combine(AppContext.BaseDirectory, "data") };

    /// <summary>Stand-in only: an extra folder searched first (the --assets DIR).</summary>
    public static void AddAssetsFolder(string folder) => s_roots.Insert(0, folder);
}

// ---- renderers ----

public enum SpriteShape { Square, RoundedSquare, TriangleBottomLeft, TriangleBottomRight, TriangleTopRight, TriangleTopLeft, Circle }

public sealed class SpriteRenderer : Behaviour
{
    public SpriteShape Sprite;
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public string SortingLayer = "Default";
    public int SortingOrder;
}

public sealed class LineRenderer : Behaviour
{
    readonly Vector2[] _points = new Vector2[2];
    public Color Color = Color.White;
    public float Width = 0.05f;
    public int PositionCount => _points.Length;
    public void SetPosition(int index, Vector2 point) => _points[index] = point;
    public Vector2 GetPosition(int index) => _points[index];
}

public sealed class Text3D : Behaviour
{
    public string Text = "";
    public Color Color = Color.White;
    public float Size = 0.4f;
}

// ---- canvas widgets (1080 × 1920 units, y down) ----

public abstract class Widget : Behaviour
{
    /// <summary>Canvas rectangle: left, top, width, height.</summary>
    public Vector4 Rect;
    public int Order;

    public bool Contains(Vector2 p) => p.X >= Rect.X && p.X <= Rect.X + Rect.Z && p.Y >= Rect.Y && p.Y <= Rect.Y + Rect.W;
}

public sealed class Panel : Widget { public Color Color = new(0, 0, 0, 0.6f); }

public sealed class Label : Widget
{
    public string Text = "";
    public float FontSize = 48f;
}

public sealed class Image : Widget
{
    public float FillAmount = 1f;
    public Color Color = Color.White;
}

public abstract class PointerWidget : Widget, IPointerTarget
{
    public long PointerOrder => Order;
    public bool HitTest(Vector2 canvasPoint) => Contains(canvasPoint);
    protected override void OnActivate() => Runtime.Input.Register(this);
    protected override void OnDeactivate() => Runtime.Input.Unregister(this);
    public virtual void OnPointerDown(in PointerEvent e) { }
    public virtual void OnPointerDrag(in PointerEvent e) { }
    public virtual void OnPointerUp(in PointerEvent e) { }
    public virtual void OnPointerExit(in PointerEvent e) { }
}

public sealed class Button : PointerWidget
{
    public bool Interactable = true;
    public string Text = "";
    public event Action? OnClick;
    bool _pressed;
    public override void OnPointerDown(in PointerEvent e) => _pressed = Interactable;
    public override void OnPointerUp(in PointerEvent e)
    {
        if (_pressed && Interactable && Contains(e.Position)) OnClick?.Invoke();
        _pressed = false;
    }
    public override void OnPointerExit(in PointerEvent e) => _pressed = false;
    /// <summary>Presses the button as a tap would.</summary>
    public void Click() { if (Interactable) OnClick?.Invoke(); }
}

public sealed class Slider : PointerWidget
{
    float _value;
    public event Action<float>? OnValueChanged;
    public event Action? PointerDown;
    public event Action? PointerUp;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    void Follow(Vector2 p) => Value = Rect.Z <= 0 ? _value : (p.X - Rect.X) / Rect.Z;
    public override void OnPointerDown(in PointerEvent e) { Follow(e.Position); PointerDown?.Invoke(); }
    public override void OnPointerDrag(in PointerEvent e) => Follow(e.Position);
    public override void OnPointerUp(in PointerEvent e) => PointerUp?.Invoke();
    public override void OnPointerExit(in PointerEvent e) => PointerUp?.Invoke();
}

public sealed class EventArea : PointerWidget
{
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerDrag;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? PointerExit;
    public override void OnPointerDown(in PointerEvent e) => PointerDown?.Invoke(e);
    public override void OnPointerDrag(in PointerEvent e) => PointerDrag?.Invoke(e);
    public override void OnPointerUp(in PointerEvent e) => PointerUp?.Invoke(e);
    public override void OnPointerExit(in PointerEvent e) => PointerExit?.Invoke(e);
}
