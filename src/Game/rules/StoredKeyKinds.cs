using BrickVolley.Engine;

namespace BrickVolley.Game.Rules;

/// <summary>
/// The kind the game keeps under each stored key, for the settings store to drop a value of another kind when it
/// reads a damaged or hand-edited file (rather than keep a value every read would take as absent).
/// </summary>
public static class StoredKeyKinds
{
    static readonly Dictionary<string, StoredKind> Kinds = Build();

    /// <summary>The kind of <paramref name="key"/>: the master table's, an int for a star record, null for a key the game does not know.</summary>
    public static StoredKind? Of(string key)
    {
        if (Kinds.TryGetValue(key, out var kind)) return kind;
        // A pack's progress key is kept as the game's own key it stands for.
        if (Packs.UnscopedKey(key) is { } own) return Kinds.TryGetValue(own, out kind) ? kind : IsStarRecord(own) || own.StartsWith(StoredKeys.BestScorePrefix, StringComparison.Ordinal)
            || own.StartsWith(Packs.ProofPrefix, StringComparison.Ordinal) ? StoredKind.Int : null;
        return IsStarRecord(key) ? StoredKind.Int : null;
    }

    /// <summary>A level number in decimal, as the star records are keyed.</summary>
    static bool IsStarRecord(string key)
    {
        if (key.Length is 0 or > 9 || key[0] == '0') return false;
        foreach (var c in key) if (c is < '0' or > '9') return false;
        return true;
    }

    static Dictionary<string, StoredKind> Build()
    {
        var kinds = new Dictionary<string, StoredKind>(StringComparer.Ordinal);
        foreach (var (key, kind) in StoredKeys.All)
            kinds[key] = kind switch
            {
                StoredKeys.Kind.Int => StoredKind.Int,
                StoredKeys.Kind.Float => StoredKind.Float,
                _ => StoredKind.Text,
            };
        return kinds;
    }
}
