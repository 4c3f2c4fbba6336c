using BrickVolley.Engine;

/// <summary>
/// The game's stored settings: the current runtime's store, read and written key by key. Every key the game
/// uses is one of <see cref="StoredKeys"/> (listed in <see cref="StoredKeys.All"/>).
/// </summary>
/// <remarks>
/// While a replay plays, the store is a scratch copy (<see cref="BeginScratch"/>): reads see the install's values
/// until the replay writes its own, and nothing it writes (a save of its board, an unlock, a reward) reaches the
/// install's progress.
/// While a player-made pack is played (<see cref="Scope"/> set), the level progress keys (the unlock, the saved
/// board, the star records and best scores) are that pack's own, so its play never touches the shipped levels'.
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

    static string? s_scope;
    // The scoped keys made so far, so that a key read every turn is made once.
    static readonly Dictionary<string, string> s_scoped = new(StringComparer.Ordinal);

    /// <summary>The pack whose progress the level keys are (<see cref="Packs.ScopeOf"/>), or null for the shipped levels.</summary>
    public static string? Scope
    {
        get => s_scope;
        set
        {
            if (s_scope == value) return;
            s_scope = value;
            s_scoped.Clear();
        }
    }

    /// <summary>A level progress key, as opposed to the player's wallet, skins and settings, which every pack shares.</summary>
    public static bool IsProgressKey(string key) =>
        key is DataString.levelUnlock or DataString.levelPlaying or DataString.scorePlaying or DataString.totalBallPlaying
            or DataString.maxScorePlaying or DataString.key or DataString.value or DataString.playing
            or DataString.posXFirstBall or DataString.posYFirstBall or DataString.levelSave
        || key.StartsWith(StoredKeys.BestScorePrefix, StringComparison.Ordinal)
        || (key.Length > 0 && char.IsAsciiDigit(key[0]));

    static string K(string key)
    {
        if (s_scope is null || !IsProgressKey(key)) return key;
        if (!s_scoped.TryGetValue(key, out var scoped)) s_scoped[key] = scoped = s_scope + key;
        return scoped;
    }

    static bool InScratch(string key, out object? value)
    {
        value = null;
        return s_scratch is not null && s_scratch.TryGetValue(key, out value);
    }

    public static int GetInt(string key) => InScratch(key = K(key), out var v) ? v as int? ?? 0 : Store.GetInt(key);
    public static float GetFloat(string key) => InScratch(key = K(key), out var v) ? v as float? ?? 0f : Store.GetFloat(key);
    public static string GetString(string key) => InScratch(key = K(key), out var v) ? v as string ?? "" : Store.GetText(key);

    public static void SetInt(string key, int value)
    {
        key = K(key);
        if (s_scratch is not null) s_scratch[key] = value;
        else Store.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        key = K(key);
        if (s_scratch is not null) s_scratch[key] = value;
        else Store.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        key = K(key);
        if (s_scratch is not null) s_scratch[key] = value;
        else Store.SetText(key, value);
    }

    /// <summary>Stores a text from its characters: a text rewritten often (the saved board) allocates nothing.</summary>
    public static void SetString(string key, ReadOnlySpan<char> value)
    {
        key = K(key);
        if (s_scratch is not null) s_scratch[key] = new string(value);
        else Store.SetText(key, value);
    }

    public static bool HasKey(string key) => InScratch(key = K(key), out var v) ? v is not null : Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        key = K(key);
        if (s_scratch is not null) s_scratch[key] = null;
        else Store.DeleteKey(key);
    }

    /// <summary>Writes the store through to permanent storage at once (nothing while a replay plays).</summary>
    public static void Save()
    {
        if (s_scratch is null) Store.Save();
    }
}
