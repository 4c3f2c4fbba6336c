using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>Which end of a slider is its minimum.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging a handle along a track.
/// A press on the handle drags it from where it was grabbed; a press elsewhere on the track jumps the value there.
/// On a press, <see cref="onPointerDown"/> runs before the value changes; <see cref="onValueChanged"/> runs on every
/// change, including changes from code through <see cref="Value"/>.
/// </summary>
public class Slider : Widget
{
    float _value;
    float _grab;
    bool _dragging;

    public Slider() { BlocksPointer = true; }

    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers;

    public SliderDirection Direction;

    public bool Interactable = true;

    public List<Action<float>> onValueChanged = new(1);
    public List<Action> onPointerDown = new(1);
    public List<Action> onPointerUp = new(1);

    // Looks.
    public Color TrackColor = new(1f, 1f, 1f, 0.25f);
    public Color FillColor = Color.White;
    public Color HandleColor = Color.White;
    public Sprite? HandleSprite;

    /// <summary>Handle size in canvas units; the handle travels the track inside the rectangle.</summary>
    public Vector2 HandleSize = new(64f, 64f);

    /// <summary>Track thickness as a fraction of the rectangle's cross size.</summary>
    public float TrackThickness = 0.3f;

    /// <summary>Draw the part of the track from the minimum to the handle in <see cref="FillColor"/>.</summary>
    public bool ShowFill = true;

    /// <summary>True between a press on the slider and its release.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The value; setting it clamps, rounds when <see cref="WholeNumbers"/>, and notifies when it changed.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value from 0 (minimum) to 1 (maximum).</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Centre of the handle on the canvas.</summary>
    public Vector2 HandleCenter
    {
        get
        {
            var r = Rect;
            var hs = ShownHandleSize;
            float t = Along(NormalizedValue);
            return Horizontal
                ? new Vector2(r.X + hs.X * 0.5f + t * MathF.Max(0f, r.Width - hs.X), r.Center.Y)
                : new Vector2(r.Center.X, r.Y + hs.Y * 0.5f + t * MathF.Max(0f, r.Height - hs.Y));
        }
    }

    /// <summary>The handle's size as shown: <see cref="HandleSize"/> grown with the slider's <see cref="Widget.ViewScale"/>.</summary>
    public Vector2 ShownHandleSize => HandleSize * ViewScale;

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    // Position along the canvas axis (0 left/top) of a normalised value, and back.
    float Along(float normalized) => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - normalized : normalized;

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) Callbacks.Run(onValueChanged, v);
    }

    float AxisPoint(Vector2 p) => Horizontal ? p.X : p.Y;

    float NormalizedAt(float axisPoint)
    {
        var r = Rect;
        var hs = ShownHandleSize;
        float start = Horizontal ? r.X + hs.X * 0.5f : r.Y + hs.Y * 0.5f;
        float travel = Horizontal ? r.Width - hs.X : r.Height - hs.Y;
        float t = travel <= 0f ? 0f : Math.Clamp((axisPoint - start) / travel, 0f, 1f);
        return Along(t);
    }

    protected override void PointerDown(in PointerEvent e)
    {
        if (!Interactable) return;
        _dragging = true;
        Callbacks.Run(onPointerDown);
        var handle = Rect.FromCenter(HandleCenter, ShownHandleSize);
        _grab = handle.Contains(e.Position) ? AxisPoint(HandleCenter) - AxisPoint(e.Position) : 0f;
        NormalizedValue = NormalizedAt(AxisPoint(e.Position) + _grab);
    }

    protected override void PointerDrag(in PointerEvent e)
    {
        if (!_dragging || !Interactable) return;
        NormalizedValue = NormalizedAt(AxisPoint(e.Position) + _grab);
    }

    protected override void PointerUp(in PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        Callbacks.Run(onPointerUp);
    }

    protected override void PointerExit(in PointerEvent e) => _dragging = false;

    protected internal override void OnDeactivate()
    {
        _dragging = false;
        base.OnDeactivate();
    }
}
