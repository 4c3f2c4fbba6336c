using BrickVolley.Engine;

namespace BrickVolley.Game.Rules;

/// <summary>The game's page in the store: "market://details?id=" and the store application identifier.</summary>
public static class StoreLink
{
    public const string Prefix = "market://details?id=";

    /// <summary>The identifier used when the settings name none.</summary>
    public const string DefaultAppId = "com.brickvolley.game";

    /// <summary>The store application identifier from the settings, or the default one.</summary>
    public static string AppId(StoredSettings? settings)
    {
        var id = settings?.GetText(StoredKeys.StoreAppId).Trim() ?? "";
        return IsAppId(id) ? id : DefaultAppId;
    }

    /// <summary>The store link of the game.</summary>
    public static string For(StoredSettings? settings) => Prefix + AppId(settings);

    // A package name: dotted letters, digits and underscores. Anything else would change what the link opens.
    static bool IsAppId(string id)
    {
        if (id.Length is 0 or > 150) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')) return false;
        return true;
    }
}
