namespace BrickVolley.Game.Rules;

/// <summary>The store page link of the game: the menu's "More games" and the rate prompt open it.</summary>
public static class StoreLink
{
    public const string Prefix = "market://details?id=";

    /// <summary>Used while the settings name no identifier of their own.</summary>
    public const string DefaultAppId = "io.brickvolley.game";

    /// <summary>
    /// The store link for an identifier from the settings; an identifier that is not a plain package name
    /// (letters, digits, '_' and '.', at most 150 characters) is not put into a link, and the default one is used.
    /// </summary>
    public static string For(string? appId) => Prefix + (IsAppId(appId) ? appId : DefaultAppId);

    public static bool IsAppId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 150 || id[0] == '.' || id[^1] == '.') return false;
        foreach (char c in id)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '.')) return false;
        return true;
    }
}
