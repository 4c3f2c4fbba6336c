using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The level list panel of the menu: a recycling scroll list of rows of five cells, rows stacking upward from
/// level 1 at the bottom, opening on the row of the highest unlocked level. Dragged, wheeled or moved with the
/// keys (Up / Down a row, Page Up / Page Down a screen), gliding to where the keys send it.
/// </summary>
public sealed class LevelList : Behaviour, IFocusNavigator
{
    public ScrollList? list;

    /// <summary>Number of shipped levels; the row count is a fifth of it, rounded up.</summary>
    public int levelCount;

    /// <summary>Glide rate of the key scrolling: the fraction of the way covered is about this times the frame time.</summary>
    public float keyGlide = 14f;

    static string[] s_cellNames = [];

    internal static void ResetStatics() => s_cellNames = [];

    float _keyTarget;
    bool _keyScrolling;

    /// <summary>The name a cell showing level <paramref name="level"/> carries ("level12"), for scripts and tests.</summary>
    public static string CellName(int level)
    {
        if (level >= 1 && level < s_cellNames.Length) return s_cellNames[level];
        return "level" + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Names the cells for levels 1 to <paramref name="count"/> once, so binding a row allocates nothing.</summary>
    public static void PrepareCellNames(int count)
    {
        if (s_cellNames.Length > count) return;
        var names = new string[count + 1];
        for (int i = 1; i <= count; i++) names[i] = "level" + i.ToString(CultureInfo.InvariantCulture);
        s_cellNames = names;
    }

    /// <summary>The shipped levels: "mapdata1", "mapdata2", … as far as they run without a gap.</summary>
    public static int CountLevels(TextAssets? assets)
    {
        if (assets is null) return 0;
        int n = 0;
        while (n < MaxLevels && assets.Exists(Stages.MapName(n + 1))) n++;
        return n;
    }

    const int MaxLevels = 100_000;

    public int RowCount => (levelCount + LevelRow.Cells - 1) / LevelRow.Cells;

    float RowHeight => list is null ? 0f : list.ItemSize + list.Spacing;

    protected override void OnCreate()
    {
        if (list is null) return;
        PrepareCellNames(levelCount);
        list.StackUpward = true;
        list.onBindRow = BindRow;
        list.ItemCount = RowCount;
        MoveLevelPlaying();
    }

    protected override void OnActivate() => BackDeviceStart.status = MenuBackKey.LevelList;

    void BindRow(int row, SceneObject rowObject)
    {
        var r = rowObject.GetComponent<LevelRow>();
        if (r is null) return;
        r.UpdateRow(row, levelCount);
        for (int i = 0; i < r.selectLevel.Length; i++)
            if (r.selectLevel[i] is { } cell) cell.SceneObject.Name = CellName(cell.level);
    }

    /// <summary>Opens on the row of the highest unlocked level: ("b" / 5 − 1) row heights; the list pulls a negative offset back.</summary>
    public void MoveLevelPlaying()
    {
        if (list is null) return;
        int unlocked = Prefs.GetInt(DataString.levelUnlock);
        list.ScrollOffset = (unlocked / LevelRow.Cells - 1) * RowHeight;
        _keyScrolling = false;
    }

    /// <summary>Scrolls so that level <paramref name="level"/>'s row is in view (scripts tap cells by name).</summary>
    public void ShowLevel(int level)
    {
        if (list is null || level < 1) return;
        int row = (level - 1) / LevelRow.Cells;
        float view = list.Rect.Height;
        float top = row * RowHeight, bottom = top + list.ItemSize;
        float offset = list.ScrollOffset;
        if (top < offset) offset = top;
        else if (bottom > offset + view) offset = bottom - view;
        list.ScrollOffset = Math.Clamp(offset, 0f, list.MaxOffset);
        _keyScrolling = false;
    }

    public void ButtonClose()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceStart.status = MenuBackKey.Menu;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (list is null) return;
        var input = Runtime.Input;
        float step = 0f;
        // The rows stack upward: Up brings higher levels in, as a larger offset does.
        if (input.WasPressed(Key.Up)) step += RowHeight;
        if (input.WasPressed(Key.Down)) step -= RowHeight;
        if (input.WasPressed(Key.PageUp)) step += list.Rect.Height;
        if (input.WasPressed(Key.PageDown)) step -= list.Rect.Height;
        if (step != 0f)
        {
            float from = _keyScrolling ? _keyTarget : Math.Clamp(list.ScrollOffset, 0f, list.MaxOffset);
            _keyTarget = Math.Clamp(from + step, 0f, list.MaxOffset);
            _keyScrolling = true;
        }
        if (!_keyScrolling) return;
        if (list.IsDragging)
        {
            _keyScrolling = false;
            return;
        }
        float offset = list.ScrollOffset;
        float t = MathF.Min(1f, Time.UnscaledFrameDuration * keyGlide);
        offset += (_keyTarget - offset) * t;
        if (MathF.Abs(_keyTarget - offset) < 0.5f)
        {
            offset = _keyTarget;
            _keyScrolling = false;
        }
        list.ScrollOffset = offset;
    }

    protected override void OnDeactivate() => _keyScrolling = false;

    /// <summary>
    /// The keyboard's focus over the open cells: it starts on the highest unlocked level, Left and Right move along
    /// the row as drawn, Up and Down to the row above or below (the rows stack upward), never onto a locked cell; the
    /// list scrolls to keep the focused cell in view.
    /// </summary>
    /// <summary>A button of the card above the list that the focus reaches by Up from the highest open row, or null.</summary>
    public Button? headerButton;

    public Button? MoveFocus(Button? focused, int dx, int dy)
    {
        int open = Math.Min(Math.Max(1, Prefs.GetInt(DataString.levelUnlock)), levelCount);
        if (open < 1) return null;
        // The card's own button over the list (My levels): Up from the highest open row, and back down from it.
        if (focused is not null && ReferenceEquals(focused, headerButton) && dy <= 0 && dx == 0) return headerButton;
        int level = LevelOf(focused);
        if (level < 1 || level > open) level = open;
        else
        {
            int row = (level - 1) / LevelRow.Cells, column = ColumnOf(row, level);
            int toRow = Math.Clamp(row - dy, 0, RowCount - 1), toColumn = Math.Clamp(column + dx, 0, LevelRow.Cells - 1);
            int to = LevelRow.LevelAt(toRow, toColumn);
            if (to >= 1 && to <= open) level = to;
            else if (dy < 0 && headerButton is { Interactable: true }) return headerButton;
        }
        ShowLevel(level);
        return ButtonOf(level);
    }

    static int ColumnOf(int row, int level)
    {
        for (int i = 0; i < LevelRow.Cells; i++)
            if (LevelRow.LevelAt(row, i) == level) return i;
        return 0;
    }

    int LevelOf(Button? button)
    {
        if (button is null) return 0;
        var cell = button.SceneObject.Parent?.GetComponent<SelectLevel>();
        return cell?.level ?? 0;
    }

    Button? ButtonOf(int level)
    {
        var rowObject = list?.RowObject((level - 1) / LevelRow.Cells);
        var row = rowObject?.GetComponent<LevelRow>();
        if (row is null) return null;
        for (int i = 0; i < row.selectLevel.Length; i++)
            if (row.selectLevel[i] is { } cell && cell.level == level) return cell.button;
        return null;
    }
}
