using BrickVolley.Engine;

/// <summary>
/// A numbered brick of any shape and bomb kind (the template decides both). Its number is the hits it can still
/// take; it keeps its cell of the live board record up to date, so the saved board follows every hit.
/// </summary>
public sealed class Item : Behaviour
{
    public int value;
    // The eight faces of this template's shape.
    public Color blue, green, lightYellow, purple, red, yellow, orange, pink;
    /// <summary>Cell index into the level's lists and so into the live board record.</summary>
    public int stt;
    public SpriteRenderer? sprite;
    public Text3D? text;
    /// <summary>Plain brick: the face follows the number.</summary>
    public bool none;
    public bool horizontal, vertical, cross, square;
    public bool effectSquare, effectTgtl, effectTgtr, effectTgbl, effectTgbr;
    public int colorValue;

    /// <summary>Height at which a column blast is centred: the middle of the board.</summary>
    public const float ColumnBlastY = 0.59f;

    protected override void OnActivate()
    {
        // A brick reused from its pool shows its new number and colour.
        if (none) SetColor();
        ShowValue();
    }

    protected override void OnContact(in Contact contact) => TakeDamage(1);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive) return;
        switch (other.SceneObject.Layer)
        {
            case Layers.Blast: Bom(); break;
            // The removal boundary takes a brick off without score and keeps its cell, so a later advance may place it again.
            case Layers.Removal: SceneObject.SetActive(false); break;
            case Layers.Laser: TakeDamage(1); break;
            case Layers.Destroyer: TakeDamage(value); break;
        }
    }

    // The face as the player last saw it: hits within one frame (two physics steps in a slow frame, a halving and a
    // hit) change the number at once, but the shards take the colour that was on screen.
    Color _shown;
    long _shownFrame = -1;

    void KeepShownColour()
    {
        long frame = Time.FrameCount;
        if (frame == _shownFrame || sprite is null) return;
        _shownFrame = frame;
        _shown = sprite.Color;
    }

    public void TakeDamage(int damage)
    {
        KeepShownColour();
        value -= damage;
        GetEffect();
        // A doubled square is saved with its current number as a plain one, so a resume does not double it again.
        if (CellKind() == KindCodes.Doubled) GameControll.keysDim[stt] = KindCodes.Square;
        if ((uint)stt < (uint)GameControll.valuesDim.Count) GameControll.valuesDim[stt] = value;
        ControlSound.instance?.PlaySoundTouchItem();
        if (value <= 0)
        {
            SetCellKind(KindCodes.Empty);
            if (horizontal) { ControlSound.instance?.PlaySoundBoom(); HorizontalBom(); }
            if (vertical) { ControlSound.instance?.PlaySoundBoom(); VerticalBom(); }
            if (cross) { ControlSound.instance?.PlaySoundBoom(); HorizontalBom(); VerticalBom(); }
            if (square) { ControlSound.instance?.PlaySoundBoom(); SquareBom(); }
            ScoreBreak();
            Pieces();
            SceneObject.SetActive(false);
        }
        if (none) SetColor();
        ShowValue();
    }

    /// <summary>A blast reached the brick: it breaks at once, silently, and releases its own bomb (blasts chain).</summary>
    public void Bom()
    {
        KeepShownColour();
        if (horizontal) HorizontalBom();
        if (vertical) VerticalBom();
        if (cross) { HorizontalBom(); VerticalBom(); }
        if (square) SquareBom();
        SetCellKind(KindCodes.Empty);
        ScoreBreak();
        Pieces();
        SceneObject.SetActive(false);
    }

    /// <summary>Halving booster: half the number, rounded down, as damage; a 1 takes none.</summary>
    public void HalfDamage() => TakeDamage(value / 2);

    public void HorizontalBom() => Spawn(ObjectPoolerManager.Instance?.effectBoomHorizontalPooler, new(0f, SceneObject.Position.Y));

    public void VerticalBom() => Spawn(ObjectPoolerManager.Instance?.effectBoomVerticalPooler, new(SceneObject.Position.X, ColumnBlastY));

    public void SquareBom() => Spawn(ObjectPoolerManager.Instance?.effectBoomSquarePooler, SceneObject.Position);

    public void GetEffect()
    {
        var m = ObjectPoolerManager.Instance;
        if (m is null) return;
        var at = SceneObject.Position;
        if (effectSquare) Spawn(m.effectTouchSquarePooler, at);
        if (effectTgbl) Spawn(m.effectTouchTgblPlooer, at);
        if (effectTgbr) Spawn(m.effectTouchTgbrPooler, at);
        if (effectTgtl) Spawn(m.effectTouchTgtlPlooer, at);
        if (effectTgtr) Spawn(m.effectTouchTgtrPooler, at);
    }

    /// <summary>The colour family's mark, shown in the colour-blind friendly palette only.</summary>
    public SpriteRenderer? familyMark;

    public void SetColor()
    {
        colorValue = value % 8;
        if (colorValue < 0 || sprite is null) return;
        if (PlayerOptions.colourBlind)
        {
            sprite.Color = BrickVolley.Game.Scenes.BrickPalette.Friendly[colorValue];
            ShowInk();
            return;
        }
        if (familyMark is { SceneObject.ActiveSelf: true } shown) shown.SceneObject.SetActive(false);
        sprite.Color = colorValue switch
        {
            0 => red,
            1 => blue,
            2 => green,
            3 => purple,
            4 => orange,
            5 => pink,
            6 => lightYellow,
            _ => yellow,
        };
        ShowInk();
    }

    /// <summary>The number (and the family mark) in the ink that reads on the face.</summary>
    void ShowInk()
    {
        var ink = BrickVolley.Game.Scenes.BrickPalette.Ink(sprite!.Color);
        if (text is not null) text.Color = ink;
        if (familyMark is null || !PlayerOptions.colourBlind) return;
        familyMark.Sprite = Sprite.Of(BrickVolley.Game.Scenes.BrickPalette.Marks[colorValue]);
        familyMark.SceneObject.LocalRotation = BrickVolley.Game.Scenes.BrickPalette.MarkRotation(colorValue);
        familyMark.Color = ink.WithAlpha(0.85f);
        familyMark.SceneObject.SetActive(true);
    }

    public void ShowValue()
    {
        if (text is not null) text.Text = NumberText.Of(value);
    }

    /// <summary>The pieces fly apart in the colour the brick showed, whatever broke it.</summary>
    void Pieces()
    {
        var pool = ObjectPoolerManager.Instance?.brokenPooler;
        if (pool is null) return;
        var o = pool.Spawn(SceneObject.Position);
        if (sprite is not null) o.GetComponent<BrokenPieces>()?.Tint(_shownFrame == Time.FrameCount ? _shown : sprite.Color);
    }

    /// <summary>Scores the break and shows the points it was worth rising from the brick.</summary>
    void ScoreBreak()
    {
        var gc = GameControll.instane;
        if (gc is null) return;
        int points = gc.baseScore;
        gc.CalculateScore();
        gc.floatingTexts?.ShowPoints(SceneObject.Position, points);
    }

    int CellKind() => (uint)stt < (uint)GameControll.keysDim.Count ? GameControll.keysDim[stt] : KindCodes.Empty;

    void SetCellKind(int kind)
    {
        if ((uint)stt < (uint)GameControll.keysDim.Count) GameControll.keysDim[stt] = kind;
    }

    static void Spawn(ObjectPooler? pool, System.Numerics.Vector2 at) => pool?.Spawn(at);
}
