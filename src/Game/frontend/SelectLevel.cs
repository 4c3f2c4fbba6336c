using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// One cell of the level list: the level number, a lock or up to three stars, and the highlight on the highest
/// unlocked level. Choosing it hands the level to the level scene and shows the loading panel.
/// </summary>
public sealed class SelectLevel : Behaviour
{
    /// <summary>Highest unlocked level, copied from the stored "b" when the menu starts.</summary>
    public static int levelUnlock;

    internal static void ResetStatics() => levelUnlock = 0;

    /// <summary>
    /// The stored "b" as a run starts. A value below 0 (a hand-edited or damaged file) is logged and stored as 1,
    /// the way the other resumed values fall back; 0 stays (a fresh install, before the level scene writes 1).
    /// </summary>
    public static int StoredUnlock()
    {
        int stored = Prefs.GetInt(DataString.levelUnlock);
        if (stored >= 0) return stored;
        Log.Warning($"Saved value '{DataString.levelUnlock}' = {stored} is no level; level 1 is the highest unlocked instead.");
        Prefs.SetInt(DataString.levelUnlock, 1);
        return 1;
    }

    public SceneObject? panelLoading;
    public Label? txtLevel;
    public Image? imgLock;
    public Image?[] stars = new Image?[3];
    public Color starOn = Color.White;
    public Color starOff = new(1f, 1f, 1f, 0.25f);
    public Button? button;
    public SceneObject? effect;

    /// <summary>The faces of unlocked cells, one per row in turn (the bricks' colours); null keeps the button's own.</summary>
    public Color[]? faceColors;

    /// <summary>The level this cell shows.</summary>
    public int level;

    /// <summary>
    /// The highest level a player may choose. A fresh install has no "b" yet (the level scene writes it), which
    /// would lock every cell, level 1 too: level 1 counts as unlocked until then.
    /// </summary>
    public static int Unlocked => Math.Max(1, levelUnlock);

    public void SetData(int index)
    {
        level = index;
        txtLevel?.SetNumber(index);
        int unlocked = Unlocked;
        if (unlocked < index)
        {
            imgLock?.SceneObject.SetActive(true);
            if (button is not null) button.Interactable = false;
            for (int i = 0; i < stars.Length; i++) stars[i]?.SceneObject.SetActive(false);
        }
        else
        {
            imgLock?.SceneObject.SetActive(false);
            if (button is not null)
            {
                button.Interactable = true;
                if (faceColors is { Length: > 0 } faces)
                {
                    if (PlayerOptions.colourBlind) faces = BrickVolley.Game.Scenes.BrickPalette.Friendly;
                    var face = faces[(index - 1) / LevelRow.Cells % faces.Length];
                    button.NormalColor = face;
                    button.PressedColor = Color.Lerp(face, Color.White, 0.25f);
                }
            }
            int earned = Prefs.GetInt(StoredKeys.StarRecord(index));
            for (int i = 0; i < stars.Length; i++)
            {
                var star = stars[i];
                if (star is null) continue;
                star.SceneObject.SetActive(true);
                star.Color = i < earned ? starOn : starOff;
            }
        }
        effect?.SetActive(index == unlocked);
        // An open cell's number in the ink that reads on its face.
        if (txtLevel is not null)
            txtLevel.Color = unlocked < index ? new Color(1f, 1f, 1f, 0.45f)
                : button is not null && faceColors is { Length: > 0 } ? BrickVolley.Game.Scenes.BrickPalette.Ink(button.NormalColor) : Color.White;
    }

    /// <summary>The cell's button: the click, the level chosen, the loading panel shown.</summary>
    public void Level()
    {
        ControlSound.instance?.PlaySoundButton();
        GameControll.levelPlaying = level;
        panelLoading?.SetActive(true);
    }
}

/// <summary>
/// One row object of the level list: five cells, left to right, filled in the list's snake order, and the path
/// drawn along that order: a bridge between each two neighbours and one up to the next row at the end where the
/// row turns. The path is lit as far as the levels are open.
/// </summary>
public sealed class LevelRow : Behaviour
{
    public const int Cells = 5;

    public SelectLevel?[] selectLevel = new SelectLevel?[Cells];
    /// <summary>The bridge between cell i and cell i + 1.</summary>
    public Panel?[] links = new Panel?[Cells - 1];
    /// <summary>The bridges up to the row above from the right end (rows 0, 2, …) and from the left end (rows 1, 3, …).</summary>
    public Panel? upRight, upLeft;
    public Color path = Color.White, pathAhead = new(1f, 1f, 1f, 0.3f);

    /// <summary>Row 0 holds 1 to 5 left to right, row 1 holds 6 to 10 right to left, and so on.</summary>
    public static int LevelAt(int row, int cell) => row % 2 == 0 ? Cells * row + 1 + cell : Cells * row + Cells - cell;

    /// <summary>Shows row <paramref name="row"/>; a cell past the last level is hidden.</summary>
    public void UpdateRow(int row, int levelCount)
    {
        for (int i = 0; i < selectLevel.Length; i++)
        {
            var cell = selectLevel[i];
            if (cell is null) continue;
            int level = LevelAt(row, i);
            bool shown = levelCount <= 0 || level <= levelCount;
            cell.SceneObject.SetActive(shown);
            if (shown) cell.SetData(level);
        }
        for (int i = 0; i < links.Length; i++)
            Link(links[i], Math.Max(LevelAt(row, i), LevelAt(row, i + 1)), levelCount);
        // The last level of this row and the first of the next stand one above the other at the row's turn.
        int firstAbove = Cells * (row + 1) + 1;
        Link(row % 2 == 0 ? upRight : upLeft, firstAbove, levelCount);
        (row % 2 == 0 ? upLeft : upRight)?.SceneObject.SetActive(false);
    }

    /// <summary>A piece of path that leads to level <paramref name="to"/>: shown while that level is, lit once it is open.</summary>
    void Link(Panel? piece, int to, int levelCount)
    {
        if (piece is null) return;
        bool shown = levelCount <= 0 || to <= levelCount;
        piece.SceneObject.SetActive(shown);
        piece.Color = to <= SelectLevel.Unlocked ? path : pathAhead;
    }
}
