using System.Globalization;
using BrickVolley.Engine;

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
    /// <summary>1: the balls' trails are off (the settings' switch for slow machines); absent or 0: on.</summary>
    public const string BallTrailsOff = "BallTrailsOff";
    public const string Coins = "COINS";
    public const string RateDontShowAgain = "Rate_DontShowAgain";
    public const string LastDailyRateUsTime = "T_LastDailyRateUsTime";
    /// <summary>This installation's random identifier (32 hex digits): the only identifier the game sends out.</summary>
    public const string InstallId = "InstallId";
    /// <summary>The player's answer to the push notification question: 0 not asked yet, 1 yes, 2 no.</summary>
    public const string MessagingPermission = "MessagingPermission";
    public const int MessagingPermissionYes = 1;
    public const int MessagingPermissionNo = 2;
    /// <summary>Base URL of an OpenTelemetry collector (OTLP over HTTP) that analytics are exported to; empty: none.</summary>
    public const string OtlpEndpoint = "OtlpEndpoint";
    /// <summary>The push message broker as HOST or HOST:PORT; empty: no push messages.</summary>
    public const string MqttBroker = "MqttBroker";

    // Settings the player or the packager may write into the settings file; none set leaves the service off or
    // on its default.
    /// <summary>URL whose response "date" header gives the network time; empty: no probe.</summary>
    public const string NetworkTimeEndpoint = "NetworkTimeEndpoint";
    /// <summary>The store's application identifier of the game, for store links; empty: the game's own.</summary>
    public const string StoreAppId = "StoreAppId";
    /// <summary>Fully qualified class name of the local-notification plugin; empty: the default one.</summary>
    public const string NotificationPluginClass = "NotificationPluginClass";
    /// <summary>Fully qualified class name of the app's main activity, handed to the plugin; empty: the default one.</summary>
    public const string NotificationHostActivity = "NotificationHostActivity";

    // Operator settings: where the outside services are and who the game is to them. Empty: the service stays off.
    /// <summary>The remote settings document: an http(s) URL or a local file.</summary>
    public const string RemoteSettingsSource = "RemoteSettingsSource";
    /// <summary>Scheme and host of the cross-promotion feed ("https://feed.example").</summary>
    public const string MoreAppBase = "MoreAppBase";
    /// <summary>This game's identifier at the feed server, sent with the feed request.</summary>
    public const string MoreAppId = "MoreAppId";
    /// <summary>The application and unit identifiers at the ad network.</summary>
    public const string AdsAppId = "AdsAppId";
    public const string AdUnitBanner = "AdUnitBanner";
    public const string AdUnitInterstitial = "AdUnitInterstitial";
    public const string AdUnitRewarded = "AdUnitRewarded";
    /// <summary>The remotely replaceable unit identifiers' first values.</summary>
    public const string RichadxBannerId = "RichadxBannerId";
    public const string RichadxInterstitialId = "RichadxInterstitialId";
    /// <summary>
    /// 1, or absent: no interstitials and no banner (the first session is not interrupted); 0: both on, as the
    /// settings' "Level ads" switch sets it. Rewarded videos, which the player asks for, stay either way.
    /// </summary>
    public const string AdsRewardedOnly = "AdsRewardedOnly";
    /// <summary>What an absent <see cref="AdsRewardedOnly"/> reads as: interstitials and the banner are opt-in.</summary>
    public const int AdsRewardedOnlyFirst = 1;

    /// <summary>True when the player has turned interstitials and the banner on.</summary>
    public static bool AllAdsOn(StoredSettings? settings) =>
        settings is not null && settings.GetInt(AdsRewardedOnly, AdsRewardedOnlyFirst) == 0;

    /// <summary>1: the colour-blind friendly brick palette with its family marks; absent or 0: the usual faces.</summary>
    public const string ColourBlind = "ColourBlind";
    /// <summary>The text size in per cent: 100, 125 or 150 (<see cref="TextSizes"/>); absent: 100.</summary>
    public const string TextSize = "TextSize";
    public static readonly int[] TextSizes = [100, 125, 150];
    /// <summary>1: no flashes, fewer pieces, no pulsing; absent or 0: every effect.</summary>
    public const string ReduceMotion = "ReduceMotion";
    /// <summary>The sound effects' volume, 0 to 1; absent: 1. The sound switch mutes on top of it.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>The key code bound to one of the game's key actions: "Key" and the action's name (<see cref="KeyBinding"/>).</summary>
    public const string KeyBindingPrefix = "Key";
    /// <summary>The privacy switches, 1 when the player turned the service off (absent: on). Off: no reminder is
    /// planned, no broker and no collector is connected to.</summary>
    public const string RemindersOff = "RemindersOff";
    public const string PushMessagesOff = "PushMessagesOff";
    public const string UsageDataOff = "UsageDataOff";
    /// <summary>The broker's account and, for a broker whose certificate no system authority signed, its authority's certificate file.</summary>
    public const string MqttUser = "MqttUser";
    public const string MqttPassword = "MqttPassword";
    public const string MqttCaFile = "MqttCaFile";

    static readonly string[] SkinKeys = BuildSkinKeys();
    static readonly string[] BindingKeys = BuildBindingKeys();

    /// <summary>"KeyLeft", "KeySpace" …: the stored key code of an action (absent: its default key).</summary>
    public static string KeyBinding(Engine.Key action) => BindingKeys[(int)action];

    /// <summary>Days in a row the daily level was played to its end, and the last such day (yyyy-MM-dd, UTC).</summary>
    public const string DailyStreak = "DailyStreak";
    public const string DailyStreakDay = "DailyStreakDay";
    /// <summary>The day the daily best is of, and that day's best score and stars.</summary>
    public const string DailyBestDay = "DailyBestDay";
    public const string DailyBestScore = "DailyBestScore";
    public const string DailyBestStars = "DailyBestStars";
    /// <summary>The bot's proof of a day's level, as its job printed it (kept so a day is proven once), and its day.</summary>
    public const string DailyProofDay = "DailyProofDay";
    public const string DailyProof = "DailyProof";
    /// <summary>The endless run's best score, and the rows that run survived.</summary>
    public const string EndlessBest = "EndlessBest";
    public const string EndlessBestRows = "EndlessBestRows";
    /// <summary>The endless run under way: its seed, its next row of the stream, rows survived, bricks broken and balls.</summary>
    public const string EndlessSeed = "EndlessSeed";
    public const string EndlessNext = "EndlessNext";
    public const string EndlessRows = "EndlessRows";
    public const string EndlessBroken = "EndlessBroken";
    public const string EndlessBalls = "EndlessBalls";
    static string[] BuildBindingKeys()
    {
        var keys = new string[Engine.KeyBindings.Actions.Length];
        foreach (var a in Engine.KeyBindings.Actions) keys[(int)a] = KeyBindingPrefix + a;
        return keys;
    }
    static readonly string[] EffectKeys = [Effect1, Effect2, Effect3];

    /// <summary>"Item0" … "Item8".</summary>
    public static string SkinOwned(int skin) => SkinKeys[skin];

    /// <summary>The count key of booster 1, 2 or 3 ("Effect1" …).</summary>
    public static string Effect(int booster) => EffectKeys[booster - 1];

    /// <summary>The key of level N's best star count: N in decimal.</summary>
    public static string StarRecord(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of level N's best winning score: "BestScore" and N in decimal. Not in <see cref="All"/>, like the star records.</summary>
    public static string BestScore(int level) => BestScorePrefix + level.ToString(CultureInfo.InvariantCulture);
    public const string BestScorePrefix = "BestScore";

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
            (BallTrailsOff, Kind.Int),
            (Coins, Kind.Int),
            (RateDontShowAgain, Kind.Int),
            (LastDailyRateUsTime, Kind.Text),
            (InstallId, Kind.Text),
            (MessagingPermission, Kind.Int),
            (OtlpEndpoint, Kind.Text),
            (MqttBroker, Kind.Text),
            (NetworkTimeEndpoint, Kind.Text),
            (StoreAppId, Kind.Text),
            (NotificationPluginClass, Kind.Text),
            (NotificationHostActivity, Kind.Text),
            (RemoteSettingsSource, Kind.Text),
            (MoreAppBase, Kind.Text),
            (MoreAppId, Kind.Text),
            (AdsAppId, Kind.Text),
            (AdUnitBanner, Kind.Text),
            (AdUnitInterstitial, Kind.Text),
            (AdUnitRewarded, Kind.Text),
            (RichadxBannerId, Kind.Text),
            (RichadxInterstitialId, Kind.Text),
            (AdsRewardedOnly, Kind.Int),
            (RemindersOff, Kind.Int),
            (PushMessagesOff, Kind.Int),
            (UsageDataOff, Kind.Int),
            (MqttUser, Kind.Text),
            (MqttPassword, Kind.Text),
            (MqttCaFile, Kind.Text),
        ]);
        foreach (var k in BindingKeys) all.Add((k, Kind.Int));
        all.Add((ColourBlind, Kind.Int));
        all.Add((TextSize, Kind.Int));
        all.Add((ReduceMotion, Kind.Int));
        all.Add((EffectsVolume, Kind.Float));
        all.AddRange([(DailyStreak, Kind.Int), (DailyStreakDay, Kind.Text), (DailyBestDay, Kind.Text), (DailyBestScore, Kind.Int),
            (DailyBestStars, Kind.Int), (DailyProofDay, Kind.Text), (DailyProof, Kind.Text)]);
        all.AddRange([(EndlessBest, Kind.Int), (EndlessBestRows, Kind.Int), (EndlessSeed, Kind.Int), (EndlessNext, Kind.Int),
            (EndlessRows, Kind.Int), (EndlessBroken, Kind.Int), (EndlessBalls, Kind.Int)]);
        return all.ToArray();
    }
}
