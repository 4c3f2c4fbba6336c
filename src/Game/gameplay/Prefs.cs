using BrickVolley.Engine;

/// <summary>
/// The game's stored settings: the current runtime's store, read and written key by key. Every key the game
/// uses is one of <see cref="StoredKeys"/> (listed in <see cref="StoredKeys.All"/>).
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
    /// <summary>Stores a text from its characters: a text rewritten often (the saved board) allocates nothing.</summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetText(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes the store through to permanent storage at once.</summary>
    public static void Save() => Store.Save();
}
