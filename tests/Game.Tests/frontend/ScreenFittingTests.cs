/*
 * Checks how the level and the menu fit different screens and devices: the camera's view, the
 * canvas layout, taps on a tall screen, the canvas kept across scene loads, and the device panel.
 * StartOn sets the device and the screen size first and then starts the level, so the camera is
 * fitted with both known. FakeDevice supplies fixed device facts, which the special-device tests
 * and the device panel test read back. At a width of 1080 the canvas heights checked here equal
 * the screen heights, so expected positions can be worked out directly from the size passed to
 * Resize.
 */
using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Scenes;
using Tolvane.UI;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>A platform that reports a chosen device.</summary>
internal sealed class FakeDevice(string model = "Test Phone", string name = "test") : PlainDeviceInfo
{
    public override string DeviceModel => model;
    public override string DeviceName => name;
    public override string DeviceKind => "Handheld";
    public override string DeviceUniqueIdentifier => "3f2a9c0d1b7e4c55a0e1d2c3b4a59687";
    public override string GraphicsDeviceName => "Test GPU";
    public override string GraphicsDeviceType => "OpenGLES3";
    public override string GraphicsDeviceVersion => "OpenGL ES 3.2";
    public override string OperatingSystem => "Android OS 13";
    public override int ProcessorCount => 8;
    public override string ProcessorType => "ARM64";
}

/// <summary>The camera widening on tall screens, the special devices, the canvas following the screen, the kept canvas and the device panel.</summary>
public sealed class ScreenFittingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world, and Dispose closes it.
    /// </summary>
    readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up anew at each use, and valid only once a scene with a main camera is loaded.
    /// </summary>
    Camera Camera => _w.Runtime.MainCamera!;

    /// <summary>
    /// Without a device argument the world's own device stays in place. The step after the start
    /// lets the first frame run before anything is measured.
    /// </summary>
    GameControll StartOn(int width, int height, PlainDeviceInfo? device = null)
    {
        if (device is not null) _w.Runtime.Services.Device = device;
        _w.Runtime.Screen.Resize(width, height);
        var gc = _w.Start(1);
        _w.Host.Step();
        return gc;
    }

    Rect RectOf(string name) => _w.Runtime.Find(name)!.GetComponent<Widget>()!.Rect;

    /// <summary>
    /// The orthographic size is half the view's height, so keeping a half-width of 5.4 needs 5.4 *
    /// height / width: 5.4 * 2340 / 1080 = 11.7 and 5.4 * 1600 / 720 = 12. On wider screens the
    /// size stays at 9.6 and more is seen at the sides.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9.6f)]   // exactly 9:16: the scene's camera
    [InlineData(1080, 2340, 11.7f)]  // taller: half-width 5.4 kept in view
    [InlineData(720, 1600, 12f)]
    [InlineData(1536, 2048, 9.6f)]   // a 3:4 tablet, wider than 9:16: the scene's camera
    public void A_screen_narrower_than_9_by_16_widens_the_view_to_keep_the_field_in_sight(int width, int height, float size)
    {
        StartOn(width, height);
        Assert.Equal(size, Camera.OrthographicSize, 4);
        // Cross-multiplying compares the ratios in whole numbers. For 1080 by 2340 it is 17280 <
        // 21060, so the width is checked; for 1080 by 1920 both sides are 17280 and it is not.
        // ExpectedFieldWidth is compared with HalfWidth, so it holds half the field's width.
        if (width * 16 < height * 9) Assert.Equal(ScreenFitting.ExpectedFieldWidth, Camera.HalfWidth, 4);
    }

    [Theory]
    [InlineData("HUAWEI SNE-LX1", "", true)]
    [InlineData("huawei sne-lx1", "", true)]        // letter case aside
    [InlineData("Huawei Mate 20 Lite", "", true)]
    [InlineData("HUAWEI SNE-LX1 ", "", false)]      // any further character
    [InlineData("HUAWEI SNE-LX12", "", false)]
    [InlineData("HUAWEI Mate 20", "", false)]
    [InlineData("Pixel 7", "HUAWEI SNE-LX1", true)] // else the device name
    [InlineData("", "", false)]
    public void The_special_devices_are_matched_whole_by_model_or_else_name_in_any_letter_case(string model, string name, bool special)
    {
        StartOn(1080, 2340, new FakeDevice(model, name));
        Assert.Equal(special, Camera.SceneObject.GetComponent<AutoResize>()!.IsSpecialDevice);
        float width = special ? ScreenFitting.SpecialExpectedFieldWidth : ScreenFitting.ExpectedFieldWidth;
        // The screen is tall, so the view is widened on both kinds of device and the size shows
        // which of the two field widths was used.
        Assert.Equal(width * 2340f / 1080f, Camera.OrthographicSize, 4);
    }

    [Fact]
    public void The_special_device_test_upper_cases_the_US_English_way_whatever_the_system_language()
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when a check fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Turkish upper-cases "i" to "İ", which would miss "LITE".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            StartOn(1080, 1920, new FakeDevice("huawei mate 20 lite"));
            Assert.True(Camera.SceneObject.GetComponent<AutoResize>()!.IsSpecialDevice);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Resizing_refits_the_camera_and_keeps_the_bars_to_their_edges_and_the_panels_whole()
    {
        // These positions at 9:16 are the reference. The later screen is 420 units taller, so what
        // hangs on the bottom edge moves down by 420, what is centred by 210, and what hangs on
        // the top by nothing.
        var gc = StartOn(1080, 1920);
        var pause = RectOf("buttonPause");
        var booster = RectOf("buttonEffect1");
        var slider = RectOf("sliderAim");
        var aim = RectOf("aimArea");

        _w.Runtime.Screen.Resize(1080, 2340);
        Assert.Equal(11.7f, Camera.OrthographicSize, 4);
        Assert.Equal(pause, RectOf("buttonPause"));                          // the top bar keeps to the top
        Assert.Equal(booster.Y + 420f, RectOf("buttonEffect1").Y, 3);        // the boosters and the slider to the bottom
        Assert.Equal(slider.Y + 420f, RectOf("sliderAim").Y, 3);
        Assert.Equal(aim.Y + 210f, RectOf("aimArea").Y, 3);                  // what lines up with the board stays with it
        // A panel's backdrop covers the whole taller screen; its card stays centred.
        var backdrop = gc.panelPause!.GetComponent<Panel>()!.Rect;
        Assert.Equal(0f, backdrop.Y, 3);
        Assert.Equal(2340f, backdrop.Height, 3);
        // The board's launch line sits where the canvas says, through the widened camera.
        var launch = Camera.WorldToCanvas(new Vector2(0f, Design.BallYStart));
        // The view is 2 * 11.7 = 23.4 world units high on 2340 canvas units, which gives 100
        // canvas units for each world unit. Canvas Y grows downwards from the top, hence the
        // subtraction from the middle.
        Assert.Equal(2340f / 2f - Design.BallYStart * 100f, launch.Y, 2);

        // Going back must restore the first positions exactly, which shows that resizing does not
        // add up offsets.
        _w.Runtime.Screen.Resize(1080, 1920);
        Assert.Equal(9.6f, Camera.OrthographicSize, 4);
        Assert.Equal(booster, RectOf("buttonEffect1"));
        Assert.Equal(aim, RectOf("aimArea"));
        Assert.Equal(1920f, gc.panelPause!.GetComponent<Panel>()!.Rect.Height, 3);
    }

    [Fact]
    public void On_a_tall_screen_the_boosters_take_taps_where_they_are_drawn_and_a_volley_plays_out()
    {
        StartOn(1080, 2340);
        // The ball count is static and the booster changes it, so it is read before the tap. Twice
        // the count afterwards proves that the tap landed on the button.
        int balls = GameControll.totalBall;
        _w.Host.Tap(RectOf("buttonEffect1").Center);
        Assert.Equal(2 * balls, GameControll.totalBall);
        _w.Aim(75f);
        Assert.True(_w.RunTurn());
    }

    [Fact]
    public void The_kept_canvas_outlives_scene_loads_and_a_later_copy_removes_itself()
    {
        _w.Start(1);
        // The same object must be found after the menu and the second level load. That load brings
        // another canvas of this name, so destroyed objects are left out of the count below.
        var kept = _w.Runtime.Find("KeepCamvas")!;
        _w.Runtime.Scenes.Load(MenuScene.Number);
        _w.Host.Step();
        _w.Runtime.Scenes.Load(LevelScene.Number);
        _w.Host.Step();
        Assert.Same(kept, _w.Runtime.Find("KeepCamvas"));
        Assert.Equal(1, _w.Runtime.Roots.Count(o => o.Name == "KeepCamvas" && !o.IsDestroyed));
    }

    [Fact]
    public void The_device_panel_shows_what_the_platform_reports_in_order_once_it_is_opened()
    {
        // Set before the menu loads, so the panel can only show the facts of this device. The
        // model and the name differ, which would reveal the two labels being swapped.
        _w.Runtime.Services.Device = new FakeDevice("Pixel 7", "Ada's phone");
        _w.Runtime.Scenes.Load(MenuScene.Number);
        _w.Host.Step();
        // Through the settings drawer, once it has slid in, and its About page.
        _w.Host.Tap(_w.Runtime.Find("ButtonSetting")!.GetComponent<Button>()!.Rect.Center);
        // The buttons are tapped at their place on the screen, so the drawer has to come to rest
        // before its About button is measured.
        _w.Host.Run(1f);
        _w.Host.Tap(_w.Runtime.Find("ButtonAbout")!.GetComponent<Button>()!.Rect.Center);
        _w.Host.Tap(_w.Runtime.Find("ButtonDeviceInfo")!.GetComponent<Button>()!.Rect.Center);
        _w.Host.Step();
        var info = _w.Runtime.Find(ScreenFitting.DeviceInfoName)!.GetComponent<DeviceInfo>()!;
        // The order of the labels must match the order of the expected texts below, because the
        // two lists are compared item by item.
        Label?[] labels =
        [
            info.deviceNameText, info.deviceModelText, info.deviceTypeText, info.deviceUniqueIdentifierText,
            info.graphicsDeviceNameText, info.graphicsDeviceTypeText, info.graphicsDeviceVersionText,
            info.operatingSystemText, info.processorCountText, info.processorTypeText,
        ];
        Assert.Equal(
            ["Ada's phone", "Pixel 7", "Handheld", "3f2a9c0d1b7e4c55a0e1d2c3b4a59687", "Test GPU", "OpenGLES3", "OpenGL ES 3.2", "Android OS 13", "8", "ARM64"],
            labels.Select(l => l!.Text).ToArray());
    }
}
