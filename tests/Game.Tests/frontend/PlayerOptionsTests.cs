using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>
/// The player's stored options: each read back after a restart, and a stored value the game cannot use replaced
/// by its default with a log line naming the key.
/// </summary>
public sealed class PlayerOptionsTests
{
    /// <summary>A stored value that is wrong, the key the log line names, and how to see the default is in force.</summary>
    public static TheoryData<string, string, object, Func<Runtime, bool>> Corrupt => new()
    {
        { "a key code no keyboard has", StoredKeys.KeyBinding(Key.Space), 9999, rt => rt.Input.Bindings.CodeOf(Key.Space) == KeyCode.Space },
        { "the key of another action", StoredKeys.KeyBinding(Key.Digit1), (int)KeyCode.Left, rt => rt.Input.Bindings.CodeOf(Key.Digit1) == KeyCode.D1 && rt.Input.Bindings.CodeOf(Key.Left) == KeyCode.Left },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_stored_value_falls_back_to_its_default_with_a_log_line(string what, string key, object value, Func<Runtime, bool> isDefault)
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        if (value is int i) w.Settings.SetInt(key, i);
        else w.Settings.SetFloat(key, (float)value);
        w.Start(1);
        Assert.True(isDefault(w.Runtime), what);
        Assert.Contains(log.Messages, m => m.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_swapped_between_two_actions_are_both_kept()
    {
        using var log = new LogLines();
        using var w = new GameWorld();
        // Stored in an order where the first one read takes the other's default key.
        w.Settings.SetInt(StoredKeys.KeyBinding(Key.Left), (int)KeyCode.Right);
        w.Settings.SetInt(StoredKeys.KeyBinding(Key.Right), (int)KeyCode.Left);
        w.Start(1);
        Assert.Equal(KeyCode.Right, w.Runtime.Input.Bindings.CodeOf(Key.Left));
        Assert.Equal(KeyCode.Left, w.Runtime.Input.Bindings.CodeOf(Key.Right));
        Assert.DoesNotContain(log.Messages, m => m.Contains("binding", StringComparison.Ordinal));
    }
}
