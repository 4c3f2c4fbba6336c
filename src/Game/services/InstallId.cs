using System.Security.Cryptography;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Services;

/// <summary>
/// This installation's identifier: 32 random hex digits made on first use and kept in the stored settings. It
/// says nothing of the player or the machine, and is the only identifier the game's services send out.
/// </summary>
public static class InstallId
{
    /// <summary>The stored identifier, made and stored (written through at once) when there is none or it is not well formed.</summary>
    public static string Get(StoredSettings settings)
    {
        var id = settings.GetText(StoredKeys.InstallId);
        if (IsWellFormed(id)) return id;
        // Not the game's seeded random source: that one must stay the same for every run of a level.
        id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        settings.SetText(StoredKeys.InstallId, id);
        settings.Save();
        return id;
    }

    /// <summary>
    /// An identifier for one service, made from the install id and the service's name: stable for the install,
    /// yet the id one service sees (the messaging client id, which is also its token) tells nothing of the id another
    /// service is sent, so neither can be used to stand in for the other.
    /// </summary>
    public static string For(string installId, string service)
    {
        var mac = HMACSHA256.HashData(System.Text.Encoding.UTF8.GetBytes(installId), System.Text.Encoding.UTF8.GetBytes(service));
        return Convert.ToHexStringLower(mac, 0, 16);
    }

    /// <summary>The service name the messaging client id is made for.</summary>
    public const string MessagingService = "messaging";

    public static bool IsWellFormed(string? id)
    {
        if (id is null || id.Length != 32) return false;
        foreach (char c in id)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
