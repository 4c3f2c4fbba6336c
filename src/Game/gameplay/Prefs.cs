using BrickVolley.Engine;

/// <summary>
/// The game's stored settings: the current runtime's store, read and written key by key. Every key the game
/// uses is one of <see cref="StoredKeys"/> (listed in <see cref="StoredKeys.All"/>).
/// </summary>
/// <remarks>
/// While a replay plays, the store is a scratch copy (<see cref="BeginScratch"/>): reads see the install's values
/// until the replay writes its own, and nothing it writes (a save of its board, an unlock, a reward) reaches the
/// install's progress.
/// </remarks>
public static class Prefs
{
    static StoredSettings Store => Runtime.Current.Settings
        ?? throw new InvalidOperationException("No stored settings: the host sets Runtime.Settings before the first scene loads.");

    /// <summary>What the replay wrote: a value, or null for a key it deleted. Null while no replay plays.</summary>
    static Dictionary<string, object?>? s_scratch;

    public static bool Scratch => s_scratch is not null;

    /// <summary>From now on writes stay in a scratch copy, thrown away by <see cref="EndScratch"/>.</summary>
    public static void BeginScratch() => s_scratch ??= new Dictionary<string, object?>(StringComparer.Ordinal);

    public static void EndScratch() => s_scratch = null;

    static bool InScratch(string key, out object? value)
    {
        value = null;
        return s_scratch is not null && s_scratch.TryGetValue(key, out value);
    }

    public static int GetInt(string key) => InScratch(key, out var v) ? v as int? ?? 0 : Store.GetInt(key);
    public static float GetFloat(string key) => InScratch(key, out var v) ? v as float? ?? 0f : Store.GetFloat(key);
    public static string GetString(string key) => InScratch(key, out var v) ? v as string ?? "" : Store.GetText(key);

    public static void SetInt(string key, int value)
    {
        if (s_scratch is not null) s_scratch[key] = value;
        else Store.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (s_scratch is not null) s_scratch[key] = value;
        else Store.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        if (s_scratch is not null) s_scratch[key] = value;
        else Store.SetText(key, value);
    }

    /// <summary>Stores a text from its characters: a text rewritten often (the saved board) allocates nothing.</summary>
    public static void SetString(string key, ReadOnlySpan<char> value)
    {
        if (s_scratch is not null) s_scratch[key] = new string(value);
        else Store.SetText(key, value);
    }

    public static bool HasKey(string key) => InScratch(key, out var v) ? v is not null : Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (s_scratch is not null) s_scratch[key] = null;
        else Store.DeleteKey(key);
    }

    /// <summary>Writes the store through to permanent storage at once (nothing while a replay plays).</summary>
    public static void Save()
    {
        if (s_scratch is null) Store.Save();
    }
}
