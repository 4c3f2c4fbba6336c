using System.Numerics;
using BrickVolley.Engine;
using Tolvane.UI;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The screen set-up every scene shares: the camera fit for tall screens (<see cref="AutoResize"/>), the kept
/// screen-space canvas (<see cref="KeepCamvas"/>), and the device diagnostics panel (<see cref="DeviceInfo"/>).
/// </summary>
public static class ScreenFitting
{
    /// <summary>Half the width to keep in view on a tall screen: the walls' outer edges, the 1080 canvas units across.</summary>
    public const float ExpectedFieldWidth = 5.4f;
    /// <summary>The special devices' rounded corners eat into the edges: a little more room on each side.</summary>
    public const float SpecialExpectedFieldWidth = 5.6f;
    public const string DeviceInfoName = "PanelDeviceInfo";
    /// <summary>The strip between the ceiling and the top bar (<see cref="AboveCeiling"/>).</summary>
    public const string AboveCeilingName = "aboveCeiling";
    /// <summary>Above every scene's own canvas.</summary>
    const int KeptCanvasOrder = 100;

    static readonly Vector4 CardRect = new(90f, 230f, 900f, 1460f);
    static readonly Vector4 TitleRect = new(90f, 265f, 900f, 100f);
    static readonly Vector4 CloseRect = new(340f, 1565f, 400f, 110f);
    const float FirstRowY = 385f, RowPitch = 115f, RowX = 150f, RowWidth = 780f;

    /// <summary>Fits the scene's camera and keeps the shared canvas (placed by the first scene of the run).</summary>
    public static void Place(Runtime rt, Camera camera)
    {
        var fit = camera.SceneObject.AddComponent<AutoResize>();
        fit.expectedFieldWidth = ExpectedFieldWidth;
        fit.specialExpectedFieldWidth = SpecialExpectedFieldWidth;

        var kept = rt.CreateObject("KeepCamvas");
        var canvas = kept.AddComponent<Canvas>();
        canvas.SortOrder = KeptCanvasOrder;
        kept.AddComponent<KeepCamvas>().canvas = canvas;
    }

    /// <summary>
    /// The strip between the ceiling and the top bar, which only a taller screen shows: in the walls' colour, so the
    /// ceiling reads as reaching up to the bar and the field keeps one frame.
    /// </summary>
    public static void AboveCeiling(Runtime rt)
    {
        const float height = 8f, width = 30f;
        var o = rt.CreateObject(AboveCeilingName);
        o.Position = new Vector2(0f, Design.CeilingInnerY + Design.WallThickness + height * 0.5f);
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Sprite.Of(SpriteShape.Square);
        s.Color = Design.Wall;
        s.Size = new Vector2(width, height);
        s.SortingLayer = SortingLayers.Background;
    }

    /// <summary>The device diagnostics panel: what the platform reports, one row per fact, and a close button.</summary>
    public static SceneObject BuildDeviceInfo(Runtime rt, SceneObject canvas)
    {
        var panel = CardPanel.Build(rt, DeviceInfoName, canvas, CardRect);
        var info = panel.AddComponent<DeviceInfo>();
        CardPanel.Title(rt, panel, TitleRect, "This device");
        int row = 0;
        info.deviceNameText = Row(rt, panel, row++, "Device name");
        info.deviceModelText = Row(rt, panel, row++, "Model");
        info.deviceTypeText = Row(rt, panel, row++, "Kind");
        info.deviceUniqueIdentifierText = Row(rt, panel, row++, "Device identifier (this game's own)");
        info.graphicsDeviceNameText = Row(rt, panel, row++, "Graphics");
        info.graphicsDeviceTypeText = Row(rt, panel, row++, "Graphics interface");
        info.graphicsDeviceVersionText = Row(rt, panel, row++, "Interface version");
        info.operatingSystemText = Row(rt, panel, row++, "System");
        info.processorCountText = Row(rt, panel, row++, "Processors");
        info.processorTypeText = Row(rt, panel, row, "Processor");
        CardPanel.CloseButton(rt, panel, CloseRect);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A row: the fact's name over its value; the value label is returned.</summary>
    static Label Row(Runtime rt, SceneObject panel, int row, string name)
    {
        float y = FirstRowY + row * RowPitch;
        var caption = Style.Text(Widgets.Text(rt, "caption", panel, new Vector4(RowX, y, RowWidth, 40f), name), 28f, Style.TextSoft);
        caption.Align = TextAlign.Left;
        var value = Style.Text(Widgets.Text(rt, "value", panel, new Vector4(RowX, y + 40f, RowWidth, 64f), ""), 30f);
        value.Align = TextAlign.Left;
        value.VerticalAlign = VerticalAlign.Top;
        value.Wrap = true;
        value.Bold = false;
        return value;
    }
}
