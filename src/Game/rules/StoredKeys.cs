using System.Globalization;

namespace BrickVolley.Game.Rules;

/// <summary>
/// Every key of the game's stored settings, each text written once. The one-letter keys of the saved board are
/// <see cref="DataString"/>'s; the per-level star records are the level number in decimal (<see cref="StarRecord"/>).
/// The texts are what stored files hold: never change one.
/// </summary>
public static class StoredKeys
{
    public const string IsTheFirstTime = "isTheFirstTime";
    public const string DiamondAmount = "DiamondAmount";
    /// <summary>Ball skin k owned: "Item" followed by k (<see cref="SkinOwned"/>).</summary>
    public const string ItemPrefix = "Item";
    public const string BallSkin = "BALLskin";
    public const string Effect1 = "Effect1";
    public const string Effect2 = "Effect2";
    public const string Effect3 = "Effect3";
    public const string AdCounter = "AdCounter";
    public const string Coins = "COINS";
    public const string RateDontShowAgain = "Rate_DontShowAgain";
    public const string LastDailyRateUsTime = "T_LastDailyRateUsTime";
    /// <summary>The store application identifier the store links name (text); absent: <see cref="StoreLink.DefaultAppId"/>.</summary>
    public const string StoreAppId = "StoreAppId";

    static readonly string[] SkinKeys = BuildSkinKeys();
    static readonly string[] EffectKeys = [Effect1, Effect2, Effect3];

    /// <summary>"Item0" … "Item8".</summary>
    public static string SkinOwned(int skin) => SkinKeys[skin];

    /// <summary>The count key of booster 1, 2 or 3 ("Effect1" …).</summary>
    public static string Effect(int booster) => EffectKeys[booster - 1];

    /// <summary>The key of level N's best star count: N in decimal.</summary>
    public static string StarRecord(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Kind of a stored value.</summary>
    public enum Kind { Int, Float, Text }

    /// <summary>
    /// Every key of the game but the per-level star records, with its kind. Integers read 0 and texts read empty
    /// when absent.
    /// </summary>
    public static readonly (string Key, Kind Kind)[] All = BuildAll();

    static string[] BuildSkinKeys()
    {
        var keys = new string[Prices.BallSkins];
        for (int i = 0; i < keys.Length; i++) keys[i] = ItemPrefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    static (string, Kind)[] BuildAll()
    {
        var all = new List<(string, Kind)>
        {
            (IsTheFirstTime, Kind.Int),
            (DataString.levelUnlock, Kind.Int),
            (DiamondAmount, Kind.Int),
        };
        foreach (var k in SkinKeys) all.Add((k, Kind.Int));
        all.Add((BallSkin, Kind.Int));
        foreach (var k in EffectKeys) all.Add((k, Kind.Int));
        all.AddRange(
        [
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
            (AdCounter, Kind.Int),
            (Coins, Kind.Int),
            (RateDontShowAgain, Kind.Int),
            (LastDailyRateUsTime, Kind.Text),
            (StoreAppId, Kind.Text),
        ]);
        return all.ToArray();
    }
}
