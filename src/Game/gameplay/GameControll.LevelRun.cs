using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;
using BrickVolley.Game.Replays;
using BrickVolley.Game.Services;

// Level run and saved progress: scene start, level choice, new level and resume, the saved board, the
// board-clear test, pause and quit.
public sealed partial class GameControll
{
    /// <summary>Ball count written to the save; a resumed level always gets this many (plus the bonus).</summary>
    public const int ResumeBalls = 50;

    // The saved board's two texts, built in place at every save: stored from their characters, they allocate nothing.
    readonly CharBuffer _keyText = new(1024), _valueText = new(1024);

    protected override void OnFirstFrame()
    {
        SetDiamondsTexts();
        effect1Count = Prefs.GetInt(StoredKeys.Effect(1));
        effect2Count = Prefs.GetInt(StoredKeys.Effect(2));
        effect3Count = Prefs.GetInt(StoredKeys.Effect(3));
        ShowBoosterLabel(effect1Count, effect1_CountText, effect1_DiamondTextObject);
        ShowBoosterLabel(effect2Count, effect2_CountText, effect2_DiamondTextObject);
        ShowBoosterLabel(effect3Count, effect3_CountText, effect3_DiamondTextObject);

        slMoveNext = 0;
        CheckGameEndFail.checkWatchedVideos = false;
        firstLoaded = true;
        if (imgRunStar is not null) imgRunStar.FillAmount = 0f;
        shotBall = false;
        // One board step is 0.01 less than the grid pitch; the board's look was tuned with it.
        vectorUnit = new Vector2(0f, Yspace + 0.99f);

        // Read afresh at every scene start: appended to, a second visit would double the table and carry the
        // level count past the last shipped level.
        startBalls.Clear();
        var assets = Runtime.Assets;
        if (assets is not null && assets.TryLoad(Stages.BallStarting, out var counts))
            ReadBallStarting(counts, startBalls, assets.PathOf(Stages.BallStarting) ?? Stages.BallStarting);
        else Log.Error($"Text asset '{Stages.BallStarting}' not found in data/ or --assets DIR; every level starts with 1 ball.");
        _lastLevel = LastPlayableLevel(assets);

        ObjectPooling = Runtime.Find("ObjectPooling");
        ControlSound.instance?.PlaySoundStart();

        ChooseLevel();
        LevelStartTail();
    }

    static void ShowBoosterLabel(int count, Label? countText, SceneObject? priceObject)
    {
        bool owned = count >= 1;
        if (countText is not null)
        {
            countText.Text = count.ToString(CultureInfo.InvariantCulture) + "x";
            countText.SceneObject.SetActive(owned);
        }
        priceObject?.SetActive(!owned);
    }

    /// <summary>
    /// New level or resume: a chosen level resumes only the saved board of that very level, and only when it is
    /// the highest unlocked one; a saved board of another level (one started with --level, say) is not resumed
    /// in its place.
    /// </summary>
    void ChooseLevel()
    {
        if (ReplayPlayer.TakePending() is { } replay)
        {
            // An endless run's replay names its seed where a level's names its number.
            levelPlaying = BrickVolley.Game.Endless.EndlessRun.Active ? EndlessFiles.Level : replay.Source.Level;
            NewLevel(0);
            return;
        }
        int unlocked = Prefs.GetInt(DataString.levelUnlock);
        int playing = Prefs.GetInt(DataString.playing);
        if (levelPlaying == 0)
        {
            if (playing == 0) NewLevel(unlocked);
            else LoadGame();
        }
        else if (levelPlaying == unlocked && playing != 0 && Prefs.GetInt(DataString.levelSave) == levelPlaying) LoadGame();
        else NewLevel(0);
    }

    /// <summary>The last level that can be played, found at scene start (0: none known).</summary>
    int _lastLevel;

    /// <summary>The one rule for "the last level": the level-end panel's next, the saved board and a chosen level all read it.</summary>
    public int LastLevel => _lastLevel;

    /// <summary>
    /// The last level of the assets: the highest level with a line in "ball_starting" and a level file with a
    /// brick in it. Past it a missing or empty file would play an empty board that counts as won, unlocking levels
    /// that do not exist. Says once when a level pack lacks level 1, so the built-in levels are used.
    /// </summary>
    int LastPlayableLevel(TextAssets? assets)
    {
        if (assets is null) return startBalls.Count;
        if (assets.Roots.Count > 1 && assets.FolderOf(Stages.MapName(1)) != assets.Roots[0])
            ReportOnce($"The level pack '{assets.Roots[0]}' has no {Stages.MapName(1)}; the built-in levels are used.");
        var scratch = new List<int>();
        int last = startBalls.Count;
        while (last > 0 && !(assets.Exists(Stages.MapName(last)) && assets.TryLoad(Stages.MapName(last), out var text) && HasBrick(text, scratch)))
            last--;
        if (last < startBalls.Count)
            ReportOnce($"{Stages.BallStarting} lists {startBalls.Count} levels but the last level file with a brick in it is {Stages.MapName(last)}; the last level is {last}.");
        return last;
    }

    static bool HasBrick(string levelText, List<int> scratch)
    {
        scratch.Clear();
        int dot = levelText.IndexOf('.');
        ParseHalf(dot < 0 ? levelText : levelText[..dot], scratch);
        foreach (var k in scratch) if (KindCodes.IsBrick(k)) return true;
        return false;
    }

    /// <summary>Starts level <see cref="levelPlaying"/> afresh, or level <paramref name="fromUnlocked"/> when it is not 0.</summary>
    void NewLevel(int fromUnlocked)
    {
        ShowStartEffect();
        if (fromUnlocked != 0) levelPlaying = fromUnlocked;
        levelPlaying = ShippedLevel(levelPlaying);
        bool endless = BrickVolley.Game.Endless.EndlessRun.Active;
        totalBall = endless ? BrickVolley.Game.Endless.EndlessRows.StartBalls : Stages.StartingBalls(startBalls, levelPlaying);
        ShowStage();
        posBallFirst = new Vector2(0f, BallYStart);
        BallControll.posEnd = posBallFirst;
        ShowLaunchImage();
        star = 0;
        score = 0;
        StopLevelMotion();
        LoadDataMap();
        if (endless) BeginEndless(resumed: false);
        GetPositionSpawnItem();
        SpawnItemFirst();
        CalculateMaxScore();
        SetStar();
    }

    /// <summary>
    /// The level to start for a chosen number: the last shipped level for a number past it (the unlock key
    /// reads one past the last level once it is won), and level 1 for a number below 1.
    /// </summary>
    int ShippedLevel(int level)
    {
        int last = _lastLevel;
        if (last == 0) return Math.Max(level, 1);
        if (level > last)
        {
            Log.Info($"Level {level} is not shipped (the last is {last}); level {last} starts instead.");
            return last;
        }
        if (level < 1)
        {
            Log.Warning($"Level {level} does not exist; level 1 starts instead.");
            return 1;
        }
        return level;
    }

    /// <summary>Rebuilds the saved board.</summary>
    public void LoadGame()
    {
        ShowStartEffect();
        levelPlaying = SavedLevel();
        bool endless = BrickVolley.Game.Endless.EndlessRun.Active;
        // An endless run resumes with the balls it had: they grew with its pickups, and its rows count on them.
        totalBall = endless
            ? Saved(StoredKeys.EndlessBalls, Prefs.GetInt(StoredKeys.EndlessBalls), 1, Stages.MaxStartingBalls, BrickVolley.Game.Endless.EndlessRows.StartBalls)
            : Saved(DataString.totalBallPlaying, Prefs.GetInt(DataString.totalBallPlaying), ResumeBalls, ResumeBalls, ResumeBalls);
        ShowStage();
        // The stored launch height is not used: the launch line is the scene's.
        posBallFirst = new Vector2(SavedLaunchX(), BallYStart);
        BallControll.posEnd = posBallFirst;
        ShowLaunchImage();
        score = Saved(DataString.scorePlaying, Prefs.GetInt(DataString.scorePlaying), 0, int.MaxValue, 0);
        star = 0;
        StopLevelMotion();
        LoadDataMapPlaying();
        if (endless) BeginEndless(resumed: true);
        GetPositionSpawnItem();
        SpawnItemFirst();
        CalculateMaxScore();
        SetStar();
    }

    /// <summary>
    /// Stops what the last level left running: the controller's sequences (a glide among them), the speed-up of a
    /// volley left in the air (a retry from the pause menu, the menu), and a board root moved since the caller put it
    /// back (a retry tapped while the failing advance still glides): every level starts from the origin at base speed.
    /// </summary>
    void StopLevelMotion()
    {
        StopAll();
        boardMoving = false;
        BallControll.duplicate = 1;
        if (ObjectPooling is not null) ObjectPooling.Position = Vector2.Zero;
    }

    // The save is read back only within what the game itself writes there; anything else (a damaged or edited
    // file) is logged and replaced by the value a fresh level starts with.

    static int Saved(string key, int value, int min, int max, int fresh)
    {
        if (value >= min && value <= max) return value;
        Log.Warning($"Saved value '{key}' = {value} is not one the game writes; {fresh} is used instead.");
        return fresh;
    }

    /// <summary>The saved level, or the level a fresh start would play when it names none that is shipped.</summary>
    int SavedLevel()
    {
        int level = Prefs.GetInt(DataString.levelPlaying);
        int last = _lastLevel > 0 ? _lastLevel : int.MaxValue;
        if (level >= 1 && level <= last) return level;
        int fresh = ShippedLevel(Prefs.GetInt(DataString.levelUnlock));
        Log.Warning($"Saved value '{DataString.levelPlaying}' = {level} is not a shipped level; level {fresh} is used instead.");
        return fresh;
    }

    /// <summary>The saved launch point's x, which a ball landing between the walls wrote; the middle otherwise.</summary>
    static float SavedLaunchX()
    {
        float x = Prefs.GetFloat(DataString.posXFirstBall);
        if (float.IsFinite(x) && MathF.Abs(x) <= Design.WallInnerX) return x;
        Log.Warning($"Saved value '{DataString.posXFirstBall}' = {x.ToString(CultureInfo.InvariantCulture)} is off the launch line; 0 is used instead.");
        return 0f;
    }

    /// <summary>Puts the saved key and value texts in place of a level text and parses them like one.</summary>
    public void LoadDataMapPlaying()
    {
        valueData = [Prefs.GetString(DataString.key), Prefs.GetString(DataString.value)];
        GetDataKeys();
        GetDataValues();
        DropUnplayableSavedBricks();
    }

    void ShowStartEffect()
    {
        ObjectPoolerManager.Instance?.effectStartPooler?.Spawn(Vector2.Zero);
    }

    void ShowStage()
    {
        if (txtStage is not null)
            txtStage.Text = BrickVolley.Game.Endless.EndlessRun.Active ? "Endless run" : BrickVolley.Game.Daily.DailyRun.Playing is { } day ? "Daily " + BrickVolley.Game.Daily.DailyLevel.DateText(day) : Stages.StageText(levelPlaying);
    }

    void ShowLaunchImage()
    {
        if (ballImageStart is not null)
        {
            ballImageStart.Position = posBallFirst;
            ballImageStart.SetActive(true);
        }
        if (txtSllBallStart is not null)
        {
            txtSllBallStart.Text = CountText.Of(totalBall);
            txtSllBallStart.SceneObject.SetActive(true);
        }
        ballImageEnd?.SetActive(false);
    }

    void LevelStartTail()
    {
        if (levelPlaying == 1) tutorial?.SetActive(true);
        endTurn = true;
        // The launch label keeps the count without the bonus until the next touch refreshes it.
        // Held to the range a level may start with, as the starting counts are: none would launch nothing and never
        // end the volley, and a huge bonus would overflow.
        int bonus = RemoteSettingsHandler.remoteSettingsHandler.ball_bonus;
        long withBonus = (long)totalBall + bonus;
        totalBall = (int)Math.Clamp(withBonus, 1L, Stages.MaxStartingBalls);
        if (totalBall != withBonus)
            Log.Warning($"The remote {RemoteKeys.BallBonus} {bonus} would give level {levelPlaying} {withBonus} balls; it starts with {totalBall}.");
        SizePools();
        Prefs.SetInt(DataString.playing, 1);
        SaveGame();
        if (!ReplayPlayer.Playing) GameAnalytics.SendWithLevel(AnalyticsEvents.GamePlay, AnalyticsEvents.GamePlayLevel, levelPlaying);
        SetAdsAfterOrBefore();
        // From here the level's inputs are its replay: a replay playing puts the recorded start back instead.
        if (ReplayPlayer.Playing) ReplayPlayer.instance!.Begin(this);
        else ReplayRecorder.Begin(levelSource, Runtime.Random, totalBall);
    }

    /// <summary>
    /// Starts or restarts a level in place, without loading the scene. Callers have deactivated every pooled
    /// object, moved the board root back to the origin and set <see cref="totalBall"/>.
    /// </summary>
    public void StartPlay()
    {
        slMoveNext = 0;
        firstLoaded = true;
        CheckGameEndFail.checkWatchedVideos = false;
        _failing = false;
        // Nothing of the last attempt goes on into this one: not the destroyer, not an aim still held.
        usingSkill = false;
        destroyButtons?.Cancel();
        EndHeldAim();
        if (slider is not null) slider.Value = 0.5f;
        if (imgRunStar is not null) imgRunStar.FillAmount = 0f;
        shotBall = false;
        ControlSound.instance?.PlaySoundStart();
        dangreous?.SetActive(false);
        dangreous?.Parent?.SetActive(true);
        groupBallComeBack?.SetActive(false);
        groupShootBall?.SetActive(true);
        if (levelPlaying != 0) NewLevel(0);
        else if (Prefs.GetInt(DataString.playing) != 0) LoadGame();
        else NewLevel(Prefs.GetInt(DataString.levelUnlock));
        LevelStartTail();
    }

    /// <summary>
    /// Writes the saved board: the cells from the last one down to the first still on the board, in the order of a
    /// level file, so the parser rebuilds it with the lowest remaining row at the bottom. After a continue taken
    /// before four advances the first index is negative and the missing bottom cells are saved as empty.
    /// </summary>
    public void SaveGame()
    {
        Prefs.SetInt(DataString.totalBallPlaying, ResumeBalls);
        Prefs.SetInt(DataString.levelPlaying, levelPlaying);
        Prefs.SetInt(DataString.scorePlaying, score);
        Prefs.SetInt(DataString.maxScorePlaying, maxScore);
        Prefs.SetFloat(DataString.posXFirstBall, posBallFirst.X);
        Prefs.SetFloat(DataString.posYFirstBall, posBallFirst.Y);
        Prefs.SetInt(DataString.levelSave, levelPlaying);

        _keyText.Clear();
        _valueText.Clear();
        int first = slMoveNext * Grid.Columns;
        for (int i = keysDim.Count - 1; i >= first; i--)
        {
            if (i < 0)
            {
                _keyText.Append(",0");
                _valueText.Append(",0");
            }
            else if (i != first && i != 0)
            {
                _keyText.Append(keysDim[i]).Append(',');
                _valueText.Append(ValueAt(valuesDim, i)).Append(',');
            }
            else
            {
                _keyText.Append(keysDim[i]);
                _valueText.Append(ValueAt(valuesDim, i));
            }
        }
        Prefs.SetString(DataString.key, _keyText.Span);
        Prefs.SetString(DataString.value, _valueText.Span);
        if (BrickVolley.Game.Endless.EndlessRun.Active) SaveEndless();
    }

    /// <summary>True when some cell of the live board record holds a brick code, placed or not.</summary>
    public bool CheckKeys()
    {
        checkKey = false;
        for (int i = 0; i < keysDim.Count; i++)
        {
            if (KindCodes.IsBrick(keysDim[i])) { checkKey = true; break; }
        }
        return checkKey;
    }

    /// <summary>True when a brick collider stands in the board check box.</summary>
    bool BrickOnBoard()
    {
        Vector2 size = boxCheckAll?.Size ?? new Vector2(11f, 20f);
        Runtime.Physics.OverlapBox(SceneObject.Position, size, 0f, Layers.Mask(Layers.Brick), hits);
        return hits.Count > 0;
    }

    /// <summary>The board-clear test: no brick on the board and no brick code among the level's cells.</summary>
    public bool BoardClear() => !BrickOnBoard() && !CheckKeys();

    /// <summary>Records a won level: the next level is unlocked when this was the highest, and the save slot is emptied.</summary>
    public void RecordWin()
    {
        if (levelPlaying >= Prefs.GetInt(DataString.levelUnlock)) Prefs.SetInt(DataString.levelUnlock, levelPlaying + 1);
        Prefs.SetInt(DataString.playing, 0);
    }

    public void SetAdsAfterOrBefore()
    {
        var rs = RemoteSettingsHandler.remoteSettingsHandler;
        int before = rs.inters_ads_before_ratio, sum = before + rs.inters_ads_after_ratio;
        int r = sum > 0 ? Runtime.Random.Next(sum) : 0;
        placementIntersAds = r >= before ? PlacementIntersAds.AFTER : PlacementIntersAds.BEFORE;
    }

    public void ButtonPause()
    {
        ControlSound.instance?.PlaySoundButton();
        BackDeviceGame.status = GameBackKey.Paused;
        if (BoardClear())
        {
            // Only records a win that already happened on the board; the level-end panel opens from the turn end.
            RecordWin();
            ControlEndgame.SetEndGame();
        }
        panelPause?.SetActive(true);
        Time.TimeScale = 0f;
    }

    protected override void OnAppQuit()
    {
        // Nothing else is written: a level in progress resumes from its last save.
        if (!BoardClear()) return;
        RecordWin();
        ControlEndgame.win = true;
        ControlEndgame.SetEndGame();
    }
}
