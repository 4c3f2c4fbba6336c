using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Game.Editor;
using BrickVolley.Game.Scenes;

/// <summary>
/// My levels: the player's packs, one at a time, with their levels (name, stars won, whether the bot proved them
/// winnable), a page of <see cref="Rows"/> at a time. A level plays in the level scene with the pack's own progress;
/// Edit opens it in the editor; the pack can get a new level, be renamed, exported as a zip or deleted (after a
/// question). A pack dropped on the window or given with --import is added here.
/// </summary>
public sealed class MyLevelsList : Behaviour
{
    public const int Rows = 7;

    public Label? packName, pageText, statusText;
    public readonly Button?[] levelButtons = new Button?[Rows];
    public readonly Button?[] editButtons = new Button?[Rows];
    /// <summary>Each row's three stars (lit as won) and its proof: whether the bot won the level as saved.</summary>
    public readonly Image?[,] levelStars = new Image?[Rows, 3];
    public readonly Label?[] proofTexts = new Label?[Rows];
    public Color starOn = Color.White, starOff = Color.White;
    public SceneObject? panelLoading, deleteQuestion;
    public Button? renameButton, exportButton, deleteButton;

    List<string> _packs = new();
    List<PackLevel> _levels = new();
    int _pack, _page;
    bool _typing;
    string _typed = "";
    Action<char>? _onTyped;
    Action<EditKey>? _onEdit;

    MyLevels Store => MyLevels.OfRuntime(Runtime);

    /// <summary>The pack shown, or the default pack's name when there is none yet.</summary>
    public string CurrentPack => _pack < _packs.Count ? _packs[_pack] : Packs.DefaultPack;

    protected override void OnActivate()
    {
        BackDeviceStart.status = MenuBackKey.MyLevels;
        Reload(CurrentPack);
    }

    protected override void OnDeactivate() => StopTyping(keep: false);

    /// <summary>Reads the packs again and shows <paramref name="pack"/> when it is among them.</summary>
    public void Reload(string? pack = null)
    {
        _packs = Store.PackNames();
        int at = pack is null ? -1 : _packs.FindIndex(p => string.Equals(p, pack, StringComparison.OrdinalIgnoreCase));
        _pack = at >= 0 ? at : Math.Clamp(_pack, 0, Math.Max(0, _packs.Count - 1));
        _levels = _packs.Count > 0 ? Store.Levels(_packs[_pack]) : new();
        _page = Math.Clamp(_page, 0, Math.Max(0, (_levels.Count - 1) / Rows));
        Show();
    }

    void Show()
    {
        bool any = _packs.Count > 0;
        if (packName is not null) packName.Text = _typing ? _typed + "|" : any ? _packs[_pack] : "No packs yet";
        for (int i = 0; i < Rows; i++)
        {
            int n = _page * Rows + i;
            bool shown = n < _levels.Count;
            levelButtons[i]?.SceneObject.SetActive(shown);
            editButtons[i]?.SceneObject.SetActive(shown);
            if (!shown) continue;
            var level = _levels[n];
            if (levelButtons[i]?.SceneObject.GetChild(0).GetComponent<Label>() is { } text)
                text.Text = $"{level.Number}. {(level.Name.Length > 0 ? level.Name : "Level " + level.Number.ToString(CultureInfo.InvariantCulture))}";
            int won = MyLevels.Stars(CurrentPack, level.Number);
            for (int k = 0; k < 3; k++)
                if (levelStars[i, k] is { } star) star.Color = k < won ? starOn : starOff;
            if (proofTexts[i] is { } proof) proof.Text = ProofText(level.Number);
        }
        int pages = Math.Max(1, (_levels.Count + Rows - 1) / Rows);
        if (pageText is not null)
            pageText.Text = !any ? "Make a level with Create, or drop a pack's zip on the window."
                : _levels.Count == 0 ? "This pack has no level yet."
                : $"Page {_page + 1} of {pages}";
        if (renameButton is not null) renameButton.Interactable = any;
        if (exportButton is not null) exportButton.Interactable = any && _levels.Count > 0;
        if (deleteButton is not null) deleteButton.Interactable = any;
    }

    string ProofText(int level) => Runtime.Settings?.GetInt(Packs.ProofKey(CurrentPack, level)) switch
    {
        > 0 => "proven winnable",
        < 0 => "not proven",
        _ => "not checked",
    };

    void Say(string message)
    {
        if (statusText is not null) statusText.Text = message;
    }

    public void ButtonPackPrev() => Step(-1);
    public void ButtonPackNext() => Step(1);

    void Step(int by)
    {
        if (_packs.Count == 0) return;
        StopTyping(keep: false);
        _pack = (_pack + by + _packs.Count) % _packs.Count;
        _page = 0;
        Reload(_packs[_pack]);
    }

    public void ButtonPagePrev()
    {
        if (_page == 0) return;
        _page--;
        Show();
    }

    public void ButtonPageNext()
    {
        if ((_page + 1) * Rows >= _levels.Count) return;
        _page++;
        Show();
    }

    /// <summary>Plays level row <paramref name="row"/> of the page, with the pack's own progress, behind the loading panel.</summary>
    public void ButtonPlay(int row)
    {
        int n = _page * Rows + row;
        if (n >= _levels.Count) return;
        ControlSound.instance?.PlaySoundButton();
        ControlEndgame.ClearBoard();
        GameScenes.EnterPack(Runtime, Store.FolderOf(CurrentPack), Packs.ScopeOf(CurrentPack), _levels[n].Number, MenuScene.Number);
        panelLoading?.SetActive(true);
    }

    public void ButtonEdit(int row)
    {
        int n = _page * Rows + row;
        if (n >= _levels.Count) return;
        var level = _levels[n];
        EditorSession.Open(LevelDraft.FromMapData(level.MapData, level.Balls, level.Name), CurrentPack, level.Number);
        ControlSound.instance?.PlaySoundButton();
        Runtime.Scenes.Load(EditorScene.Number);
    }

    public void ButtonNewLevel()
    {
        EditorSession.Open(new LevelDraft(), CurrentPack, 0);
        ControlSound.instance?.PlaySoundButton();
        Runtime.Scenes.Load(EditorScene.Number);
    }

    public void ButtonExport()
    {
        if (_packs.Count == 0) return;
        var path = Store.ExportPath(CurrentPack);
        var problem = Store.Export(CurrentPack, path);
        Say(problem is null ? "Exported to " + path : "Not exported: " + problem);
        if (problem is null) Log.Info($"Pack '{CurrentPack}' exported to {path}");
    }

    public void ButtonDelete()
    {
        if (_packs.Count == 0) return;
        deleteQuestion?.SetActive(true);
    }

    public void ButtonDeleteYes()
    {
        deleteQuestion?.SetActive(false);
        var pack = CurrentPack;
        int count = _levels.Count;
        var problem = Store.Delete(pack);
        if (problem is null && Runtime.Settings is { } s)
        {
            // The pack's stars and proofs go with it.
            for (int n = 1; n <= count; n++)
            {
                s.DeleteKey(Packs.StarKey(pack, n));
                s.DeleteKey(Packs.ProofKey(pack, n));
            }
        }
        Say(problem ?? $"Deleted '{pack}'.");
        Reload();
    }

    public void ButtonDeleteNo() => deleteQuestion?.SetActive(false);

    public void ButtonRename()
    {
        if (_packs.Count == 0) return;
        if (_typing)
        {
            StopTyping(keep: true);
            return;
        }
        _typing = true;
        _typed = CurrentPack;
        _onTyped ??= OnTyped;
        _onEdit ??= OnEdit;
        Runtime.Input.Typed += _onTyped;
        Runtime.Input.Edited += _onEdit;
        SetFocusKeys(false);
        Say("Type the new name, Enter to keep it.");
        Show();
    }

    void OnTyped(char c)
    {
        if (_typing && _typed.Length < Packs.MaxNameLength && !char.IsControl(c)) _typed += c;
        Show();
    }

    void StopTyping(bool keep)
    {
        if (!_typing) return;
        _typing = false;
        if (_onTyped is not null) Runtime.Input.Typed -= _onTyped;
        if (_onEdit is not null) Runtime.Input.Edited -= _onEdit;
        SetFocusKeys(true);
        var to = _typed.Trim();
        if (keep && to != CurrentPack)
        {
            var problem = Store.Rename(CurrentPack, to);
            Say(problem ?? $"Renamed to '{to}'.");
            if (problem is null) Reload(to);
        }
        Show();
    }

    void SetFocusKeys(bool on) => Runtime.Focus.Suspended = !on;

    /// <summary>The back key: ends a rename, closes the delete question, else the panel.</summary>
    public void ButtonBack()
    {
        if (_typing)
        {
            StopTyping(keep: false);
            return;
        }
        if (deleteQuestion is { ActiveSelf: true })
        {
            deleteQuestion.SetActive(false);
            return;
        }
        ButtonClose();
    }

    public void ButtonClose()
    {
        ControlSound.instance?.PlaySoundButton();
        SceneObject.SetActive(false);
        BackDeviceStart.status = MenuBackKey.LevelList;
    }

    protected override void OnFrame()
    {
        if (_typing && Runtime.Input.WasPressed(Key.Enter)) StopTyping(keep: true);
    }

    void OnEdit(EditKey key)
    {
        if (!_typing || key != EditKey.Backspace || _typed.Length == 0) return;
        _typed = _typed[..^1];
        Show();
    }

    /// <summary>Imports a dropped or given pack and shows it.</summary>
    public void Imported(string pack) => Reload(pack);
}
