using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Editor;
using BrickVolley.Game.Scenes;

/// <summary>
/// The editor's controller: paints the board with the palette's kind and number, adds and removes rows at the top,
/// scrolls the view over a level taller than the board, sets the balls and the name, undoes and redoes, saves into
/// My levels, test plays the level in the real level scene and has the bot check it in the background. The draft
/// lives in <see cref="EditorSession"/>, so it outlives a test play. The board is drawn with the level scene's
/// pooled bricks and pickups; nothing is drawn again unless something changed, and a frame allocates nothing.
/// </summary>
public sealed class LevelEditor : Behaviour
{
    /// <summary>The registry the scene built; the run's first registry serves instead when it is still alive (a later one discards itself).</summary>
    public ObjectPoolerManager? registry;
    public readonly Button?[] cells = new Button?[Grid.Cells];
    public readonly SceneObject?[] doubledMarks = new SceneObject?[Grid.Cells];
    public Button[] swatches = [];
    public Panel? selectRing;
    public Label? nameText, rowsText, numberText, ballsText, statusText, proofText;
    public Image? progress;
    public SceneObject? progressBack;
    public Button? undo, redo, check, cancel;

    /// <summary>How the test play that led back here ended ("won", "lost", "left"), or null.</summary>
    public string? testPlayed;

    readonly List<SceneObject> _placed = new(Grid.Cells);
    readonly List<SceneObject> _paletteShown = new(16);
    BackgroundJob? _job;
    int _jobVersion;
    bool _typing;
    string _nameBefore = "";
    Action<char>? _typed;
    Action<Vector2, float>? _wheel;
    Action<EditKey>? _edited;
    /// <summary>Digits typed in a row make one number; another key starts a new one.</summary>
    bool _numberTyped;

    static LevelDraft Draft => EditorSession.Draft;

    protected override void OnActivate()
    {
        _wheel ??= OnWheel;
        _typed ??= OnTyped;
        _edited ??= OnEdit;
        Runtime.Input.Wheeled += _wheel;
        Runtime.Input.Typed += _typed;
        Runtime.Input.Edited += _edited;
    }

    protected override void OnDeactivate()
    {
        if (_wheel is not null) Runtime.Input.Wheeled -= _wheel;
        if (_typed is not null) Runtime.Input.Typed -= _typed;
        if (_edited is not null) Runtime.Input.Edited -= _edited;
        StopTyping(keep: true);
        _job?.Cancel();
        _job = null;
    }

    protected override void OnFirstFrame()
    {
        ControlEndgame.ClearBoard();
        PlacePalette();
        Refresh();
        ShowCheck();
        if (testPlayed is not null)
            Say(testPlayed switch { "won" => "Test play won. The level is as you left it.", "lost" => "Test play lost. The level is as you left it.", _ => "Back from the test play." });
        else if (statusText is not null && statusText.Text.Length == 0)
            Say("Pick a brick below, click the board to place it. Type a number for its hits.");
    }

    // ---- the board ----

    /// <summary>Draws the board and the labels afresh: after a change, never every frame.</summary>
    void Refresh()
    {
        var d = Draft;
        EditorSession.ViewRow = Math.Clamp(EditorSession.ViewRow, 0, Math.Max(0, d.Rows - Grid.Rows));
        for (int i = 0; i < _placed.Count; i++) _placed[i].SetActive(false);
        _placed.Clear();
        var m = ObjectPoolerManager.Instance ?? registry;
        for (int row = 0; row < Grid.Rows; row++)
        {
            int levelRow = row + EditorSession.ViewRow;
            for (int col = 0; col < Grid.Columns; col++)
            {
                int grid = Grid.Cell(row, col);
                int cell = Grid.Cell(levelRow, col);
                int kind = cell < d.Cells ? d.KindAt(cell) : KindCodes.Empty;
                doubledMarks[grid]?.SetActive(kind == KindCodes.Doubled);
                var o = Place(m, kind, cell < d.Cells ? d.NumberAt(cell) : 0, EditorDesign.World(EditorDesign.CellCenter(row, col)));
                if (o is not null) _placed.Add(o);
                if (cells[grid] is { } b) b.HoverLabel = null;
            }
        }
        if (nameText is not null) nameText.Text = _typing ? d.Name + "|" : d.Name.Length > 0 ? d.Name : "Name your level";
        if (rowsText is not null)
            rowsText.Text = d.Rows > Grid.Rows
                ? $"Rows {EditorSession.ViewRow + 1}-{EditorSession.ViewRow + Grid.Rows} of {d.Rows}"
                : $"Rows: {d.Rows}";
        if (numberText is not null) numberText.SetNumber(EditorSession.Number);
        if (ballsText is not null) ballsText.SetNumber(d.Balls);
        if (undo is not null) undo.Interactable = EditorSession.History.CanUndo;
        if (redo is not null) redo.Interactable = EditorSession.History.CanRedo;
        if (selectRing is not null)
        {
            int at = Array.IndexOf(EditorDesign.Palette, EditorSession.Kind);
            selectRing.Place(EditorDesign.SwatchCenter(Math.Max(0, at)), new Vector2(EditorDesign.SwatchSize + 16f));
        }
        ShowProof();
    }

    /// <summary>A pooled brick or pickup of <paramref name="kind"/> at a world point, as the level scene places a cell.</summary>
    static SceneObject? Place(ObjectPoolerManager? m, int kind, int number, Vector2 at)
    {
        var pool = m?.PoolForKind(kind);
        if (pool is null) return null;
        var o = pool.GetPooledObject();
        o.Position = at;
        if (o.GetComponent<Item>() is { } item)
        {
            item.value = kind == KindCodes.Doubled ? 2 * number : number;
            // No cell of a live board: the editor's bricks are pictures.
            item.stt = -1;
        }
        o.SetActive(true);
        return o;
    }

    void PlacePalette()
    {
        _paletteShown.Clear();
        var m = ObjectPoolerManager.Instance ?? registry;
        for (int i = 0; i < EditorDesign.Palette.Length; i++)
        {
            int kind = EditorDesign.Palette[i];
            var o = Place(m, kind, kind == KindCodes.Doubled ? 1 : Math.Min(EditorSession.Number, 99), EditorDesign.World(EditorDesign.SwatchCenter(i)));
            if (o is not null) _paletteShown.Add(o);
        }
    }

    /// <summary>Paints a board cell with the palette's kind and number; painting a cell with what it holds empties it.</summary>
    public void ButtonCell(int grid)
    {
        StopTyping(keep: true);
        int cell = Grid.Cell(Grid.RowOf(grid) + EditorSession.ViewRow, Grid.ColumnOf(grid));
        var d = Draft;
        if (cell >= d.Cells) return;
        int kind = EditorSession.Kind;
        int number = KindCodes.IsBrick(kind) ? EditorSession.Number : 0;
        var step = new EditHistory.Paint();
        if (!step.Add(d, cell, kind, number)) step.Add(d, cell, KindCodes.Empty, 0);
        Changed(step);
        ControlSound.instance?.PlaySoundButton();
    }

    public void ButtonKind(int kind)
    {
        StopTyping(keep: true);
        EditorSession.Kind = kind;
        _numberTyped = false;
        Refresh();
        Say(EditorDesign.KindName(kind) + (KindCodes.IsBrick(kind) ? $": {EditorSession.Number} hits" : ""));
    }

    /// <summary>The palette's number one up or down; on a focused brick, that brick's too.</summary>
    public void StepNumber(int by)
    {
        _numberTyped = false;
        SetNumber(EditorSession.Number + by);
    }

    void SetNumber(int n)
    {
        EditorSession.Number = Math.Clamp(n, 1, Packs.MaxNumber);
        int cell = FocusedCell();
        if (cell >= 0 && KindCodes.IsBrick(Draft.KindAt(cell)) && Draft.NumberAt(cell) != EditorSession.Number)
        {
            var step = new EditHistory.Paint();
            step.Add(Draft, cell, Draft.KindAt(cell), EditorSession.Number);
            Changed(step);
            return;
        }
        Refresh();
    }

    public void StepBalls(int by)
    {
        int to = Math.Clamp(Draft.Balls + by, 1, Stages.MaxStartingBalls);
        if (to == Draft.Balls) return;
        Changed(new EditHistory.Balls(Draft.Balls, to), apply: true);
    }

    public void ButtonRowAdd()
    {
        if (Draft.Rows >= Packs.MaxRows)
        {
            Say($"A level has at most {Packs.MaxRows} rows.");
            return;
        }
        Changed(new EditHistory.AddRow(), apply: true);
        // The new row in sight.
        EditorSession.ViewRow = Draft.Rows - Grid.Rows;
        Refresh();
    }

    public void ButtonRowRemove()
    {
        if (Draft.Rows <= Grid.Rows)
        {
            Say("The board's nine rows stay; only the rows above them can go.");
            return;
        }
        Changed(new EditHistory.RemoveRow(), apply: true);
    }

    public void ButtonViewUp() => View(1);
    public void ButtonViewDown() => View(-1);

    void View(int by)
    {
        int to = Math.Clamp(EditorSession.ViewRow + by, 0, Math.Max(0, Draft.Rows - Grid.Rows));
        if (to == EditorSession.ViewRow) return;
        EditorSession.ViewRow = to;
        Refresh();
    }

    public void ButtonUndo()
    {
        if (EditorSession.History.Undo(Draft)) AfterHistory();
    }

    public void ButtonRedo()
    {
        if (EditorSession.History.Redo(Draft)) AfterHistory();
    }

    void AfterHistory()
    {
        EditorSession.Version++;
        Refresh();
    }

    void Changed(EditHistory.Step step, bool apply = false)
    {
        if (apply) EditorSession.History.Apply(Draft, step);
        else EditorSession.History.Record(step);
        EditorSession.Version++;
        Refresh();
    }

    /// <summary>The board cell (of the level) the keyboard's focus is on, or -1.</summary>
    int FocusedCell()
    {
        var f = Runtime.Focus.Focused;
        if (f is null) return -1;
        for (int i = 0; i < cells.Length; i++)
            if (ReferenceEquals(cells[i], f))
            {
                int cell = Grid.Cell(Grid.RowOf(i) + EditorSession.ViewRow, Grid.ColumnOf(i));
                return cell < Draft.Cells ? cell : -1;
            }
        return -1;
    }

    // ---- keys, wheel, typing ----

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_job is not null) FollowCheck();
        if (_typing)
        {
            if (input.WasPressed(Key.Enter) || input.BackKeyDown) StopTyping(keep: !input.BackKeyDown);
            return;
        }
        if (input.BackKeyDown)
        {
            if (_job is not null) ButtonCancelCheck();
            else ButtonBack();
            return;
        }
        if (input.WasPressed(Key.PageUp)) View(Grid.Rows);
        if (input.WasPressed(Key.PageDown)) View(-Grid.Rows);
    }

    /// <summary>Delete empties the focused cell; undo and redo; Backspace takes a letter off a name being typed.</summary>
    void OnEdit(EditKey key)
    {
        if (_typing)
        {
            if (key == EditKey.Backspace && Draft.Name.Length > 0)
            {
                Draft.Name = Draft.Name[..^1];
                Refresh();
            }
            return;
        }
        switch (key)
        {
            case EditKey.Undo: ButtonUndo(); break;
            case EditKey.Redo: ButtonRedo(); break;
            case EditKey.Delete: EraseFocused(); break;
            case EditKey.Backspace:
                // A digit off the number being typed.
                _numberTyped = true;
                SetNumber(Math.Max(1, EditorSession.Number / 10));
                break;
        }
    }

    void TypeDigit(int digit)
    {
        int n = _numberTyped ? EditorSession.Number * 10 + digit : digit;
        if (n > Packs.MaxNumber || n < 1) n = Math.Max(1, digit);
        _numberTyped = true;
        SetNumber(n);
    }

    void EraseFocused()
    {
        int cell = FocusedCell();
        if (cell < 0) return;
        var step = new EditHistory.Paint();
        if (step.Add(Draft, cell, KindCodes.Empty, 0)) Changed(step);
    }

    void OnWheel(Vector2 at, float amount)
    {
        if (_typing || amount == 0f) return;
        int by = amount > 0 ? 1 : -1;
        // Over a brick: its hits; over the balls: the balls; anywhere else: the palette's number.
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { } b || !b.Rect.Contains(at)) continue;
            int cell = Grid.Cell(Grid.RowOf(i) + EditorSession.ViewRow, Grid.ColumnOf(i));
            if (cell >= Draft.Cells || !KindCodes.IsBrick(Draft.KindAt(cell))) return;
            var step = new EditHistory.Paint();
            int n = Math.Clamp(Draft.NumberAt(cell) + by, 1, Packs.MaxNumber);
            EditorSession.Number = n;
            if (step.Add(Draft, cell, Draft.KindAt(cell), n)) Changed(step);
            return;
        }
        if (ballsText is not null && ballsText.Rect.Contains(at)) StepBalls(by);
        else StepNumber(by);
    }

    public void ButtonName()
    {
        if (_typing)
        {
            StopTyping(keep: true);
            return;
        }
        _typing = true;
        _nameBefore = Draft.Name;
        // While typing, the keys are the name's: the focus leaves the buttons alone.
        SetFocusKeys(false);
        Refresh();
        Say("Type the name, Enter to keep it, Escape to drop the change.");
    }

    /// <summary>Typed text: the name's letters while it is typed; else digits make the number, + and - step it.</summary>
    void OnTyped(char c)
    {
        if (!_typing)
        {
            if (c is >= '0' and <= '9') TypeDigit(c - '0');
            else if (c is '+' or '=') StepNumber(1);
            else if (c == '-') StepNumber(-1);
            return;
        }
        if (Draft.Name.Length >= Packs.MaxNameLength || char.IsControl(c)) return;
        Draft.Name += c;
        Refresh();
    }

    void StopTyping(bool keep)
    {
        if (!_typing) return;
        _typing = false;
        SetFocusKeys(true);
        var name = keep ? PackRules.CleanName(Draft.Name) : _nameBefore;
        Draft.Name = _nameBefore;
        if (name != _nameBefore) Changed(new EditHistory.Rename(_nameBefore, name), apply: true);
        else Refresh();
    }

    void SetFocusKeys(bool on) => Runtime.Focus.Suspended = !on;

    void Say(string message)
    {
        if (statusText is not null) statusText.Text = message;
    }

    /// <summary>What the status line says.</summary>
    public string Status => statusText?.Text ?? "";

    // ---- save, test play, back ----

    string DataFolder => Path.GetDirectoryName(Runtime.Settings?.FilePath) ?? Path.GetTempPath();

    public void ButtonSave()
    {
        StopTyping(keep: true);
        var store = MyLevels.OfRuntime(Runtime);
        var (level, problem) = store.Save(EditorSession.Pack, EditorSession.Level, Draft);
        if (problem is not null)
        {
            Say("Not saved: " + problem);
            return;
        }
        EditorSession.Level = level;
        string proof = Packs.ProofKey(EditorSession.Pack, level);
        var settings = Runtime.Settings!;
        if (CheckHolds && EditorSession.Checked is { } r) settings.SetInt(proof, r.Winnable ? r.Stars + 1 : -1);
        else settings.DeleteKey(proof);
        settings.Save();
        ControlSound.instance?.PlaySoundButton();
        Say($"Saved as level {level} of '{EditorSession.Pack}'" + (CheckHolds && EditorSession.Checked is { Winnable: true } ? "." : " \u2014 not proven winnable yet."));
    }

    public void ButtonTestPlay()
    {
        StopTyping(keep: true);
        if (Scratch(EditorFolders.TestPlay, "play") is not { } folder) return;
        ControlSound.instance?.PlaySoundButton();
        ControlEndgame.ClearBoard();
        GameScenes.EnterPack(Runtime, folder, Packs.TestPlayScope, 1, EditorScene.Number);
        // A fresh start every time: no saved board of an earlier test play resumes.
        foreach (var key in s_testKeys) Prefs.DeleteKey(key);
        Prefs.SetInt(DataString.levelUnlock, 1);
        Runtime.Scenes.Load(LevelScene.Number);
    }

    /// <summary>The draft written as a one-level pack in the data folder's <paramref name="name"/>, or null (said why) when it cannot be played or written.</summary>
    string? Scratch(string name, string verb)
    {
        if (Draft.Problem() is { } problem)
        {
            Say($"Can't {verb} it yet: {problem}");
            return null;
        }
        var folder = Path.Combine(DataFolder, name);
        try
        {
            LevelCheck.WriteScratchPack(folder, Draft);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Can't {verb} it: the level could not be written ({e.Message}).");
            return null;
        }
    }

    static readonly string[] s_testKeys =
    [
        DataString.playing, DataString.levelPlaying, DataString.levelSave, DataString.scorePlaying, DataString.totalBallPlaying,
        DataString.maxScorePlaying, DataString.key, DataString.value, DataString.posXFirstBall, DataString.posYFirstBall,
        StoredKeys.StarRecord(1), StoredKeys.BestScore(1), DataString.levelUnlock,
    ];

    /// <summary>
    /// Called as the editor scene loads: when a test play led here, how it ended — "won" (the level unlocked the
    /// next), "lost" (the level ended without), or "left" — and its throw-away progress cleared; else null.
    /// </summary>
    public static string? TestPlayOutcome()
    {
        if (Prefs.Scope != Packs.TestPlayScope) return null;
        string outcome = Prefs.GetInt(DataString.levelUnlock) >= 2 ? "won" : Prefs.GetInt(DataString.playing) == 0 ? "lost" : "left";
        foreach (var key in s_testKeys) Prefs.DeleteKey(key);
        EditorSession.TestPlayed = outcome;
        return outcome;
    }

    public void ButtonBack()
    {
        StopTyping(keep: true);
        _job?.Cancel();
        _job = null;
        ControlSound.instance?.PlaySoundButton();
        ControlEndgame.ClearBoard();
        Runtime.Scenes.Load(MenuScene.Number);
    }

    // ---- the check ----

    /// <summary>The last check's result is for the level as it stands now.</summary>
    static bool CheckHolds => EditorSession.Checked is not null && EditorSession.CheckedVersion == EditorSession.Version;

    public bool Checking => _job is not null;

    public void ButtonCheck()
    {
        StopTyping(keep: true);
        if (Scratch(EditorFolders.Check, "check") is not { } folder) return;
        _job = Runtime.Services.Jobs.Start([folder, "1"]);
        if (_job is null)
        {
            Say("Checking is not available here; test play the level instead.");
            return;
        }
        _jobVersion = EditorSession.Version;
        ControlSound.instance?.PlaySoundButton();
        Say("The bot is playing your level\u2026");
        ShowCheck();
    }

    public void ButtonCancelCheck()
    {
        _job?.Cancel();
        _job = null;
        Say("Check cancelled.");
        ShowCheck();
    }

    void FollowCheck()
    {
        var job = _job!;
        if (progress is not null) progress.FillAmount = job.Progress;
        if (!job.Done) return;
        _job = null;
        var result = LevelCheck.Parse(job.Result);
        if (result is null)
        {
            Say("The check failed: " + (job.Failure ?? "no result") + ".");
        }
        else
        {
            EditorSession.Checked = result;
            EditorSession.CheckedVersion = _jobVersion;
            string stale = _jobVersion == EditorSession.Version ? "" : " (before your last changes)";
            Say(result.Winnable
                ? $"Winnable{stale}: the bot won it with {Stars(result.Stars)} in {result.Volleys} volleys."
                : $"Not proven{stale}: the bot did not win it in {result.Volleys} volleys. You can still save it.");
        }
        ShowCheck();
        ShowProof();
    }

    static string Stars(int n) => n == 1 ? "1 star" : n.ToString(CultureInfo.InvariantCulture) + " stars";

    void ShowCheck()
    {
        bool running = _job is not null;
        check?.SceneObject.SetActive(!running);
        cancel?.SceneObject.SetActive(running);
        progressBack?.SetActive(running);
        progress?.SceneObject.SetActive(running);
        if (progress is not null && !running) progress.FillAmount = 0f;
    }

    void ShowProof()
    {
        if (proofText is null) return;
        proofText.Text = !CheckHolds ? "Not checked"
            : EditorSession.Checked!.Winnable ? "Winnable, " + Stars(EditorSession.Checked.Stars)
            : "Not proven";
        proofText.Color = CheckHolds && EditorSession.Checked!.Winnable ? Style.Primary : Style.TextSoft;
    }
}

/// <summary>The editor's scratch folders in the data folder: the level as test played and as checked.</summary>
public static class EditorFolders
{
    public const string TestPlay = "editor/test-play";
    public const string Check = "editor/check";
}
