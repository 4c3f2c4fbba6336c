using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>
/// A vertical list of <see cref="ItemCount"/> rows of <see cref="ItemSize"/> canvas units that keeps row objects
/// only for the rows in view: copies of <see cref="Template"/>, made as needed, parked inactive when they scroll
/// out and reused for the rows that scroll in. Each time a row object takes a row, <see cref="onBindRow"/> is called
/// with the row index and the object, whose position is then kept at the centre of its row.
/// <para>Rows stack downward from the top (row 0 at the top) or, with <see cref="StackUpward"/>, upward from the
/// bottom. A larger <see cref="ScrollOffset"/> always brings higher-numbered rows into view; offsets beyond the ends
/// (set by code or dragged past) are pulled back to the nearest end over a few frames.</para>
/// The list is dragged to scroll and keeps gliding after release; the mouse wheel scrolls it too.
/// Widgets inside it are drawn clipped to its rectangle.
/// </summary>
public class ScrollList : Widget
{
    struct Row
    {
        public int Index;
        public SceneObject Object;
    }

    int _itemCount;
    float _offset;
    float _velocity;
    float _frameDrag;
    bool _dragging;
    List<Row> _rows = new(16);
    List<SceneObject> _spare = new(4);
    Action<Vector2, float>? _wheel;

    public ScrollList() { BlocksPointer = true; }

    /// <summary>The row object to copy; keep it inactive. Its copies are placed under the list's object.</summary>
    public SceneObject? Template;

    /// <summary>Height of one row in canvas units.</summary>
    public float ItemSize = 100f;

    /// <summary>Gap between rows in canvas units.</summary>
    public float Spacing;

    /// <summary>Row 0 at the bottom and each further row above the previous one.</summary>
    public bool StackUpward;

    /// <summary>Called with (row index, row object) whenever a row object takes a row.</summary>
    public Action<int, SceneObject>? onBindRow;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep = 120f;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Number of rows; changing it binds the rows in view again.</summary>
    public int ItemCount
    {
        get => _itemCount;
        set
        {
            _itemCount = Math.Max(0, value);
            Refresh();
        }
    }

    /// <summary>Distance scrolled from the first row, in canvas units; see the class notes for its direction.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = float.IsNaN(value) ? 0f : value;
            _velocity = 0f;
            Layout();
        }
    }

    /// <summary>The largest offset in range (0 when every row fits).</summary>
    public float MaxOffset => MathF.Max(0f, ContentLength - Rect.Height);

    /// <summary>Length of all the rows and their gaps.</summary>
    public float ContentLength => _itemCount == 0 ? 0f : _itemCount * ItemSize + (_itemCount - 1) * Spacing;

    /// <summary>True while the player drags the list.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Number of row objects currently showing a row.</summary>
    public int LiveRowCount => _rows.Count;

    /// <summary>The object showing row <paramref name="index"/>, or null when that row is not in view.</summary>
    public SceneObject? RowObject(int index)
    {
        for (int i = 0; i < _rows.Count; i++)
            if (_rows[i].Index == index) return _rows[i].Object;
        return null;
    }

    /// <summary>Binds every row in view again (the data behind them changed).</summary>
    public void Refresh()
    {
        for (int i = _rows.Count - 1; i >= 0; i--) Park(i);
        Layout();
    }

    float Stride => ItemSize + Spacing;

    void Layout()
    {
        if (!IsActive || ItemSize <= 0f) return;
        var r = Rect;
        float view = r.Height;
        int first = 0, last = -1;
        if (_itemCount > 0)
        {
            first = Math.Max(0, (int)MathF.Floor((_offset - ItemSize) / Stride) + 1);
            last = Math.Min(_itemCount - 1, (int)MathF.Ceiling((_offset + view) / Stride) - 1);
        }
        for (int i = _rows.Count - 1; i >= 0; i--)
            if (_rows[i].Index < first || _rows[i].Index > last) Park(i);
        for (int index = first; index <= last; index++)
        {
            if (RowObject(index) is not null) continue;
            var o = Take();
            if (o is null) return;
            _rows.Add(new Row { Index = index, Object = o });
            o.Position = RowCenter(in r, index);
            o.SetActive(true);
            if (onBindRow is not null)
            {
                try { onBindRow(index, o); }
                catch (Exception e) { Log.Error($"Binding row {index} of '{SceneObject.Name}' threw; the list goes on.", e); }
            }
        }
        for (int i = 0; i < _rows.Count; i++) _rows[i].Object.Position = RowCenter(in r, _rows[i].Index);
    }

    Vector2 RowCenter(in Rect r, int index)
    {
        float along = index * Stride + ItemSize * 0.5f - _offset;
        return new Vector2(r.Center.X, StackUpward ? r.Bottom - along : r.Top + along);
    }

    SceneObject? Take()
    {
        while (_spare.Count > 0)
        {
            var o = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            if (!o.IsDestroyed) return o;
        }
        if (Template is null)
        {
            Log.Warning($"Scroll list '{SceneObject.Name}' has no row template; set Template before ItemCount.");
            return null;
        }
        var copy = Runtime.Clone(Template, SceneObject);
        copy.SetActive(false);
        return copy;
    }

    void Park(int rowSlot)
    {
        var o = _rows[rowSlot].Object;
        _rows.RemoveAt(rowSlot);
        if (o.IsDestroyed) return;
        o.SetActive(false);
        _spare.Add(o);
    }

    protected internal override void OnActivate()
    {
        base.OnActivate();
        _wheel ??= OnWheel;
        Runtime.Input.Wheeled += _wheel;
        Layout();
    }

    protected internal override void OnDeactivate()
    {
        if (_wheel is not null) Runtime.Input.Wheeled -= _wheel;
        _dragging = false;
        _velocity = 0f;
        base.OnDeactivate();
    }

    protected internal override void OnCloned()
    {
        _wheel = null;
        _rows = new List<Row>(16);
        _spare = new List<SceneObject>(4);
    }

    protected internal override void OnFrame()
    {
        // Menus scroll while the game is paused, so the list runs on real time.
        float dt = Time.UnscaledFrameDuration;
        if (_dragging)
        {
            if (dt > 0f) _velocity = 0.8f * (_frameDrag / dt) + 0.2f * _velocity;
            _frameDrag = 0f;
        }
        else
        {
            float max = MaxOffset;
            if (_offset < 0f || _offset > max)
            {
                _velocity = 0f;
                float bound = _offset < 0f ? 0f : max;
                _offset += (bound - _offset) * MathF.Min(1f, dt * 12f);
                if (MathF.Abs(bound - _offset) < 0.5f) _offset = bound;
            }
            else if (_velocity != 0f)
            {
                _offset += _velocity * dt;
                _velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(_velocity) < 5f) _velocity = 0f;
            }
        }
        Layout();
    }

    // Finger travel along the list turned into offset: dragging toward the first row brings later ones in.
    float OffsetDelta(Vector2 delta) => StackUpward ? delta.Y : -delta.Y;

    protected override void PointerDown(in PointerEvent e)
    {
        _dragging = true;
        _velocity = 0f;
        _frameDrag = 0f;
    }

    protected override void PointerDrag(in PointerEvent e)
    {
        if (!_dragging) return;
        float d = OffsetDelta(e.Delta);
        // Past an end the list follows the finger at half speed, so the player feels the end.
        if ((_offset < 0f && d < 0f) || (_offset > MaxOffset && d > 0f)) d *= 0.5f;
        _offset += d;
        _frameDrag += d;
        Layout();
    }

    protected override void PointerUp(in PointerEvent e) => _dragging = false;

    protected override void PointerExit(in PointerEvent e) => _dragging = false;

    internal void BeginDragFromChild(in PointerEvent e) => PointerDown(in e);
    internal void DragFromChild(in PointerEvent e) => PointerDrag(in e);
    internal void EndDragFromChild(in PointerEvent e) => PointerUp(in e);

    void OnWheel(Vector2 canvas, float amount)
    {
        if (_dragging || !Rect.Contains(canvas)) return;
        // Only the list the pointer is over, not one hidden behind a panel.
        var top = Runtime.Input.TargetAt(canvas);
        if (top is not Widget w || (!ReferenceEquals(w, this) && !ReferenceEquals(w._clip, this))) return;
        _velocity = 0f;
        float d = (StackUpward ? amount : -amount) * WheelStep;
        _offset = Math.Clamp(_offset + d, 0f, MaxOffset);
        Layout();
    }
}
