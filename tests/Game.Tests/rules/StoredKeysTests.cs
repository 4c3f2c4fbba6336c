namespace BrickVolley.Game.Tests.Rules;

public class StoredKeysTests
{
    /// <summary>
    /// What players' stored files hold, written out once more on purpose: renaming a constant's text would make
    /// every saved balance, booster count and board read as absent. A new key is added here with its text; the list may lag behind new keys, never differ from old ones.
    /// </summary>
    static readonly (string Key, StoredKeys.Kind Kind)[] OnDisk =
    [
        ("isTheFirstTime", StoredKeys.Kind.Int), ("b", StoredKeys.Kind.Int), ("DiamondAmount", StoredKeys.Kind.Int),
        ("Item0", StoredKeys.Kind.Int), ("Item1", StoredKeys.Kind.Int), ("Item2", StoredKeys.Kind.Int), ("Item3", StoredKeys.Kind.Int),
        ("Item4", StoredKeys.Kind.Int), ("Item5", StoredKeys.Kind.Int), ("Item6", StoredKeys.Kind.Int), ("Item7", StoredKeys.Kind.Int),
        ("Item8", StoredKeys.Kind.Int), ("BALLskin", StoredKeys.Kind.Int),
        ("Effect1", StoredKeys.Kind.Int), ("Effect2", StoredKeys.Kind.Int), ("Effect3", StoredKeys.Kind.Int),
        ("j", StoredKeys.Kind.Int), ("e", StoredKeys.Kind.Int), ("o", StoredKeys.Kind.Int), ("f", StoredKeys.Kind.Int),
        ("d", StoredKeys.Kind.Int), ("g", StoredKeys.Kind.Int), ("m", StoredKeys.Kind.Float), ("n", StoredKeys.Kind.Float),
        ("h", StoredKeys.Kind.Text), ("i", StoredKeys.Kind.Text),
        ("AdCounter", StoredKeys.Kind.Int), ("COINS", StoredKeys.Kind.Int),
        ("Rate_DontShowAgain", StoredKeys.Kind.Int), ("T_LastDailyRateUsTime", StoredKeys.Kind.Text),
        ("InstallId", StoredKeys.Kind.Text), ("MessagingPermission", StoredKeys.Kind.Int),
        ("OtlpEndpoint", StoredKeys.Kind.Text), ("MqttBroker", StoredKeys.Kind.Text),
        ("NetworkTimeEndpoint", StoredKeys.Kind.Text), ("StoreAppId", StoredKeys.Kind.Text),
        ("NotificationPluginClass", StoredKeys.Kind.Text), ("NotificationHostActivity", StoredKeys.Kind.Text),
    ];

    [Fact]
    public void Every_stored_key_keeps_the_text_and_kind_the_stored_files_hold()
    {
        foreach (var pinned in OnDisk) Assert.Contains(pinned, StoredKeys.All);
        Assert.Equal(StoredKeys.All.Length, StoredKeys.All.Select(k => k.Key).Distinct().Count());
    }

    [Fact]
    public void The_keys_built_from_numbers_spell_out_as_stored()
    {
        Assert.Equal(["Item0", "Item8"], [StoredKeys.SkinOwned(0), StoredKeys.SkinOwned(8)]);
        Assert.Equal(["Effect1", "Effect2", "Effect3"], [StoredKeys.Effect(1), StoredKeys.Effect(2), StoredKeys.Effect(3)]);
        Assert.Equal(["1", "200"], [StoredKeys.StarRecord(1), StoredKeys.StarRecord(200)]);
    }
}
