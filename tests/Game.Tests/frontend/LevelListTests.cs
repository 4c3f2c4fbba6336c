using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Tests.Outcome;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>The level list: the snake order, locks, stars and the highlight, choosing a cell, scrolling.</summary>
public sealed class LevelListTests
{
    internal static LevelList OpenList(GameWorld w, bool shipped = false)
    {
        // The shipped levels instead of the hand-made pack.
        if (shipped) w.Runtime.Assets = new TextAssets();
        MenuSceneTests.OpenMenu(w);
        w.Tap(MenuSceneTests.Canvas(w), "ButtonLevels");
        w.Host.Step(20);
        return MenuSceneTests.Panel(w, "PanelLevels").GetComponent<LevelList>()!;
    }

    internal static SelectLevel Cell(LevelList list, int level)
    {
        list.ShowLevel(level);
        int row = (level - 1) / LevelRow.Cells;
        var r = list.list!.RowObject(row)?.GetComponent<LevelRow>() ?? throw new InvalidOperationException($"row {row} is not in view");
        return r.selectLevel.Single(c => c!.level == level)!;
    }

    /// <summary>
    /// Rows count from 0. Row 39 covers 39 * 5 + 1 = 196 to 200 and, being odd, starts with 200.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(1, new[] { 10, 9, 8, 7, 6 })]
    [InlineData(2, new[] { 11, 12, 13, 14, 15 })]
    [InlineData(39, new[] { 200, 199, 198, 197, 196 })]
    public void Rows_run_in_a_snake_five_to_a_row(int row, int[] levels)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 7);
        var list = OpenList(w, shipped: true);
        // Brings the row into view first; without that, RowObject may find no object for a far row
        // such as 39.
        list.ShowLevel(levels[0]);
        w.Host.Step();
        var cells = list.list!.RowObject(row)!.GetComponent<LevelRow>()!.selectLevel;
        Assert.Equal(levels, cells.Select(c => c!.level));
        Assert.Equal(levels.Select(LevelList.CellName), cells.Select(c => c!.SceneObject.Name));
    }

    /// <summary>The shown pieces of path of rows <paramref name="first"/> to <paramref name="last"/>.</summary>
    static List<Panel> PathPieces(LevelList list, int first, int last)
    {
        var pieces = new List<Panel>();
        for (int row = first; row <= last; row++)
        {
            var r = list.list!.RowObject(row)!.GetComponent<LevelRow>()!;
            foreach (var p in r.links.Append(r.upRight).Append(r.upLeft))
                if (p is { SceneObject.ActiveInHierarchy: true }) pieces.Add(p);
        }
        return pieces;
    }

    static bool Touch(Rect a, Rect b) =>
        a.X <= b.X + b.Width + 1f && b.X <= a.X + a.Width + 1f && a.Y <= b.Y + b.Height + 1f && b.Y <= a.Y + a.Height + 1f;

    [Theory]
    [InlineData(7, 0)]
    [InlineData(12, 1)]
    [InlineData(188, 37)]
    public void A_path_joins_each_level_to_the_next_lit_as_far_as_the_levels_are_open(int unlocked, int firstRow)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, unlocked);
        var list = OpenList(w, shipped: true);
        // Three rows, the last of the 200 levels among them when the rows reach it.
        int lastRow = Math.Min(firstRow + 2, list.list!.ItemCount - 1);
        int from = firstRow * LevelRow.Cells + 1, to = (lastRow + 1) * LevelRow.Cells;
        list.ShowLevel(from);
        list.ShowLevel(to);
        w.Host.Step();
        var cells = Enumerable.Range(from, to - from + 1).Select(l => Cell(list, l).button!.Rect).ToArray();
        var pieces = PathPieces(list, firstRow, lastRow);
        for (int level = from; level < to; level++)
        {
            var a = cells[level - from];
            var b = cells[level + 1 - from];
            var joining = pieces.Where(p => Touch(p.Rect, a) && Touch(p.Rect, b)).ToList();
            Assert.True(joining.Count == 1, $"{joining.Count} pieces of path join level {level} to {level + 1}");
            Assert.Equal(level + 1 <= unlocked ? Style.LevelPath : Style.LevelPathAhead, joining[0].Color);
        }
        // No piece hangs at a row's other end: each joins two of these levels, but the one up out of the last row
        // (none above level 200).
        var hanging = pieces.Where(p => cells.Count(c => Touch(p.Rect, c)) != 2).ToList();
        Assert.Equal(to < 200 ? 1 : 0, hanging.Count);
    }

    [Fact]
    public void The_list_holds_every_shipped_level_and_opens_on_the_highest_unlocked_row()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 12);
        var list = OpenList(w, shipped: true);
        Assert.Equal(200, list.levelCount);
        Assert.Equal(40, list.list!.ItemCount);
        // The division drops the remainder: 12 / 5 - 1 = 1, so the offset is one row height.
        Assert.Equal(MenuDesign.LevelRowHeight, list.list.ScrollOffset); // 12 / 5 - 1 rows
        // Only the rows in view have objects.
        Assert.InRange(list.list.LiveRowCount, 8, 10);
    }

    /// <summary>
    /// The offset is (unlocked / 5 - 1) rows in whole numbers: 7 gives 0 and 23 gives 3.
    /// </summary>
    [Theory]
    [InlineData(7, 0f)]
    [InlineData(3, 0f)] // -1 row, pulled back by the list
    [InlineData(0, 0f)]
    [InlineData(23, 3 * MenuDesign.LevelRowHeight)]
    public void The_opening_offset_follows_the_unlock_level(int unlocked, float offset)
    {
        using var w = new GameWorld();
        // For 0 nothing is stored, so the case runs with the key missing, as on a fresh install.
        if (unlocked > 0) w.Settings.SetInt(DataString.levelUnlock, unlocked);
        var list = OpenList(w, shipped: true);
        w.Host.Run(1f);
        Assert.Equal(offset, list.list!.ScrollOffset, 1);
    }

    [Fact]
    public void With_level_7_unlocked_cells_up_to_7_open_7_is_highlighted_and_stars_come_from_the_records()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 7);
        w.Settings.SetInt(StoredKeys.StarRecord(3), 2);
        w.Settings.SetInt(StoredKeys.StarRecord(1), 3);
        var list = OpenList(w, shipped: true);
        // Going up to 12 checks both sides of the border at 7, and both directions of the snake.
        for (int level = 1; level <= 12; level++)
        {
            var cell = Cell(list, level);
            bool open = level <= 7;
            Assert.Equal(open, cell.button!.Interactable);
            Assert.Equal(!open, cell.imgLock!.SceneObject.ActiveSelf);
            Assert.Equal(level == 7, cell.effect!.ActiveSelf);
            // The star objects show on every open cell, earned or not; whether a star was earned
            // is told by its colour alone.
            Assert.All(cell.stars, s => Assert.Equal(open, s!.SceneObject.ActiveSelf));
        }
        // A record of 2 lights the first two stars in order and leaves the third unlit.
        Assert.Equal(new[] { true, true, false }, Cell(list, 3).stars.Select(s => s!.Color == Cell(list, 3).starOn));
        Assert.Equal(new[] { true, true, true }, Cell(list, 1).stars.Select(s => s!.Color == Cell(list, 1).starOn));
        // Level 5 is open but has no record, so all its stars keep the unlit colour.
        Assert.All(Cell(list, 5).stars, s => Assert.Equal(Cell(list, 5).starOff, s!.Color));
    }

    [Fact]
    public void On_a_fresh_install_level_1_is_open_and_highlighted()
    {
        using var w = new GameWorld();
        var list = OpenList(w, shipped: true);
        // Nothing is stored, so the unlock level reads 0, yet level 1 must still open; the cells
        // cannot simply compare their level with this value.
        Assert.Equal(0, SelectLevel.levelUnlock);
        var one = Cell(list, 1);
        Assert.True(one.button!.Interactable);
        Assert.True(one.effect!.ActiveSelf);
        Assert.False(one.imgLock!.SceneObject.ActiveSelf);
        var two = Cell(list, 2);
        Assert.False(two.button!.Interactable);
        Assert.False(two.effect!.ActiveSelf);

        w.Host.Tap(one.button.Rect.Center);
        Assert.Equal(1, GameControll.levelPlaying);
        // Waits for the controller as well as the scene number, so that the level has really
        // started and not just become the active scene.
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null, 3f));
    }

    /// <summary>Records the chosen level at the moment the loading panel shows.</summary>
    sealed class LevelAtShow : Behaviour
    {
        /// <summary>
        /// No level has the number -1, so this value left in place means the panel never showed.
        /// </summary>
        public int seen = -1;
        /// <summary>
        /// Runs as the panel becomes active and so catches the order of events: a check after the
        /// tap could not tell whether the level was set before or after the panel appeared.
        /// </summary>
        protected override void OnActivate() => seen = GameControll.levelPlaying;
    }

    [Fact]
    public void Choosing_cell_12_sets_the_level_before_the_loading_panel_shows_and_loads_it()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 12);
        var list = OpenList(w, shipped: true);
        // Attached while the panel is still hidden, so that the tap causes the activation it
        // records.
        var probe = MenuSceneTests.Panel(w, "PanelLoading").AddComponent<LevelAtShow>();
        var cell = Cell(list, 12);
        w.Host.Step();
        // Opening the list has played button sounds of its own; clearing them lets the tap on the
        // cell count as exactly one.
        ControlSound.instance!.ClearCounts();
        w.Host.Tap(cell.button!.Rect.Center);
        Assert.Equal(12, probe.seen);
        Assert.Equal(1, ControlSound.instance.Count(nameof(ControlSound.PlaySoundButton)));
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.ActiveSceneNumber == LevelScene.Number && GameControll.instane is not null, 3f));
        w.Host.Step();
        Assert.Equal(12, GameControll.levelPlaying);
        Assert.Equal("Stage - 12", w.Gc.txtStage!.Text);
    }

    [Fact]
    public void A_locked_cell_does_nothing()
    {
        using var w = new GameWorld();
        w.Settings.SetInt(DataString.levelUnlock, 2);
        var list = OpenList(w, shipped: true);
        var cell = Cell(list, 3);
        w.Host.Step();
        w.Host.Tap(cell.button!.Rect.Center);
        Assert.False(MenuSceneTests.Panel(w, "PanelLoading").ActiveSelf);
        // Still 0, so the tap chose no level, besides showing no loading panel.
        Assert.Equal(0, GameControll.levelPlaying);
    }

    [Theory]
    // From the highest unlocked level, 12, in the third row (11 to 15 left to right; the row below runs 10 to 6).
    [InlineData(12, "", 12)]
    [InlineData(12, "Left", 11)]
    [InlineData(12, "Right", 12)]           // 13 is locked: the focus stays
    [InlineData(12, "Down", 9)]
    [InlineData(12, "Down,Down", 2)]
    [InlineData(12, "Up,Down", 12)]         // the row above is locked: Up goes to My levels, Down comes back
    [InlineData(12, "Left,Left,Left", 11)]  // the row's left end
    [InlineData(60, "Down,Down,Down,Down,Down,Down,Down,Down", 20)] // eight rows down, scrolled into view
    public void Arrows_move_the_focus_over_the_open_cells_and_Enter_opens_the_focused_level(int unlocked, string keys, int expected)
    {
        using var w = new GameWorld();
        w.Settings.SetInt(StoredKeys.RateDontShowAgain, 1);
        w.Settings.SetInt(DataString.levelUnlock, unlocked);
        OpenList(w, shipped: true);
        var focus = w.Runtime.Focus;
        w.Host.PressKey(Key.Enter); // the first press shows the focus on the highest unlocked level
        w.Host.Step();
        foreach (var key in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            w.Host.PressKey(Enum.Parse<Key>(key));
            w.Host.Step();
        }
        Assert.Equal(LevelList.CellName(expected), focus.Focused!.SceneObject.Parent!.Name);
        Assert.True(focus.Focused.Interactable);
        w.Host.PressKey(Key.Enter);
        w.Host.Step();
        Assert.Equal(expected, GameControll.levelPlaying);
        Assert.True(MenuSceneTests.Panel(w, "PanelLoading").ActiveSelf);
    }

    [Fact]
    public void Keys_wheel_and_drag_scroll_the_list_within_its_ends()
    {
        using var w = new GameWorld();
        // This test outlasts the rate prompt's delay; the prompt would take the wheel and the drags.
        w.Settings.SetInt(StoredKeys.RateDontShowAgain, 1);
        var list = OpenList(w, shipped: true);
        var scroll = list.list!;
        w.Host.Run(1f);
        Assert.Equal(0f, scroll.ScrollOffset);

        // Page Up and Page Down scroll a screen; Up and Down move the keyboard's focus (see below).
        w.Host.PressKey(Key.PageUp);
        w.Host.Run(1f);
        Assert.Equal(scroll.Rect.Height, scroll.ScrollOffset, 1);
        w.Host.PressKey(Key.PageDown);
        w.Host.Run(1f);
        Assert.Equal(0f, scroll.ScrollOffset, 1);
        w.Host.PressKey(Key.PageDown); // already at the bottom end
        w.Host.Run(1f);
        Assert.Equal(0f, scroll.ScrollOffset, 1);
        for (int i = 0; i < 30; i++)
        {
            w.Host.PressKey(Key.PageUp);
            w.Host.Step();
        }
        w.Host.Run(1f);
        Assert.Equal(scroll.MaxOffset, scroll.ScrollOffset, 1);
        Assert.NotNull(scroll.RowObject(39)); // the row of level 200

        // The wheel towards the player and a drag upward both go back towards level 1.
        var center = scroll.Rect.Center;
        w.Host.Input.Wheel(center, -2f);
        w.Host.Step();
        Assert.Equal(scroll.MaxOffset - 2 * scroll.WheelStep, scroll.ScrollOffset, 1);
        float before = scroll.ScrollOffset;
        // The drag starts on a locked cell: it scrolls all the same.
        Assert.False(((Button)w.Runtime.Input.TargetAt(center)!).Interactable);
        w.Host.Swipe(center, center + new System.Numerics.Vector2(0f, -100f), center + new System.Numerics.Vector2(0f, -300f));
        Assert.True(scroll.ScrollOffset < before - 250f, $"a drag of 300 moved the list from {before} to {scroll.ScrollOffset}");
    }
}
