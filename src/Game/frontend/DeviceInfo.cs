using System.Globalization;
using BrickVolley.Engine;

namespace Tolvane.UI;

/// <summary>
/// A diagnostics panel: what the platform reports about the device, filled once when the panel first shows.
/// The device identifier is the one the platform derives for this game; it is shown here and nowhere else.
/// </summary>
public sealed class DeviceInfo : Behaviour
{
    public Label? deviceNameText;
    public Label? deviceModelText;
    public Label? deviceTypeText;
    public Label? deviceUniqueIdentifierText;
    public Label? graphicsDeviceNameText;
    public Label? graphicsDeviceTypeText;
    public Label? graphicsDeviceVersionText;
    public Label? operatingSystemText;
    public Label? processorCountText;
    public Label? processorTypeText;

    protected override void OnFirstFrame()
    {
        var d = Runtime.Services.Device;
        Set(deviceNameText, d.DeviceName);
        Set(deviceModelText, d.DeviceModel);
        Set(deviceTypeText, d.DeviceKind);
        Set(deviceUniqueIdentifierText, d.DeviceUniqueIdentifier);
        Set(graphicsDeviceNameText, d.GraphicsDeviceName);
        Set(graphicsDeviceTypeText, d.GraphicsDeviceType);
        Set(graphicsDeviceVersionText, d.GraphicsDeviceVersion);
        Set(operatingSystemText, d.OperatingSystem);
        Set(processorCountText, d.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        Set(processorTypeText, d.ProcessorType);
    }

    static void Set(Label? label, string? value)
    {
        if (label is not null) label.Text = value ?? "";
    }
}
