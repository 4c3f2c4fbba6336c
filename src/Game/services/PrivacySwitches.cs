using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using ToolsExtend;

namespace BrickVolley.Game.Services;

/// <summary>
/// The privacy page's three switches: reminders, push messages and sending usage data. Each is a stored key that
/// reads 1 when the player turned the service off (absent: on). A change takes effect at once: the reminder plan
/// is taken back or made again, and the host is told to connect or disconnect the broker and the collector.
/// </summary>
public sealed class PrivacySwitches : Behaviour
{
    /// <summary>The switches in the page's order, with their keys and their buttons' words.</summary>
    public static readonly (string Key, string Name)[] Switches =
    [
        (StoredKeys.RemindersOff, "Reminders"),
        (StoredKeys.PushMessagesOff, "Push messages"),
        (StoredKeys.UsageDataOff, "Send usage data"),
    ];

    /// <summary>The buttons' labels, in <see cref="Switches"/> order.</summary>
    public Label?[] labels = new Label?[3];

    /// <summary>Whether the service under <paramref name="offKey"/> may run.</summary>
    public static bool IsOn(StoredSettings? settings, string offKey) => settings?.GetInt(offKey) != 1;

    protected override void OnActivate() => Show();

    /// <summary>Turns switch <paramref name="index"/> (of <see cref="Switches"/>) over.</summary>
    public void Toggle(int index)
    {
        var settings = Runtime.Settings;
        if (settings is null) return;
        var key = Switches[index].Key;
        bool on = !IsOn(settings, key);
        settings.SetInt(key, on ? 0 : 1);
        Log.Info($"{Switches[index].Name} switched {(on ? "on" : "off")} in the privacy settings.");
        if (key == StoredKeys.RemindersOff) NotificationSystem.instance?.Replan();
        Runtime.Services.SwitchesChanged?.Invoke();
        Show();
    }

    void Show()
    {
        for (int i = 0; i < Switches.Length; i++)
            if (labels[i] is { } label) label.Text = Switches[i].Name + (IsOn(Runtime.Settings, Switches[i].Key) ? ": On" : ": Off");
    }
}
