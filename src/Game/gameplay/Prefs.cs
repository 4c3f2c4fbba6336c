using BrickVolley.Engine;

/// <summary>
/// The game's stored settings: the current runtime's store, read and written key by key. Every key the game
/// uses is listed in <see cref="MasterKeys"/>.
/// </summary>
public static class Prefs
{
    static StoredSettings Store => Runtime.Current.Settings
        ?? throw new InvalidOperationException("No stored settings: the host sets Runtime.Settings before the first scene loads.");

    public static int GetInt(string key) => Store.GetInt(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key) => Store.GetText(key);
    public static void SetString(string key, string value) => Store.SetText(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes the store through to permanent storage at once.</summary>
    public static void Save() => Store.Save();

    /// <summary>Kind of a stored value.</summary>
    public enum Kind { Int, Float, Text }

    /// <summary>
    /// Every key of the game but the per-level star records ("1", "2", …, the level number in decimal), with its
    /// kind. Integers read 0 and texts read empty when absent.
    /// </summary>
    public static readonly (string Key, Kind Kind)[] MasterKeys =
    [
        ("isTheFirstTime", Kind.Int),
        (DataString.levelUnlock, Kind.Int),
        ("DiamondAmount", Kind.Int),
        ("Item0", Kind.Int), ("Item1", Kind.Int), ("Item2", Kind.Int), ("Item3", Kind.Int), ("Item4", Kind.Int),
        ("Item5", Kind.Int), ("Item6", Kind.Int), ("Item7", Kind.Int), ("Item8", Kind.Int),
        ("BALLskin", Kind.Int),
        ("Effect1", Kind.Int), ("Effect2", Kind.Int), ("Effect3", Kind.Int),
        (DataString.playing, Kind.Int),
        (DataString.levelPlaying, Kind.Int),
        (DataString.levelSave, Kind.Int),
        (DataString.totalBallPlaying, Kind.Int),
        (DataString.scorePlaying, Kind.Int),
        (DataString.maxScorePlaying, Kind.Int),
        (DataString.posXFirstBall, Kind.Float),
        (DataString.posYFirstBall, Kind.Float),
        (DataString.key, Kind.Text),
        (DataString.value, Kind.Text),
        ("AdCounter", Kind.Int),
        ("COINS", Kind.Int),
        ("Rate_DontShowAgain", Kind.Int),
        ("T_LastDailyRateUsTime", Kind.Text),
    ];
}
