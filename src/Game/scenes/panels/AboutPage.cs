using System.Numerics;
using System.Reflection;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The settings' "About" page: the game's version, where its data folder is (with a button that opens it), the
/// way to the device facts ("This device"), and the licences of what the game ships. A card over the drawer with
/// its own close button; the back key closes it before the drawer.
/// </summary>
public static class AboutPage
{
    public const string Name = "PanelAbout";

    static readonly Vector4 CardRect = new(90f, 180f, 900f, 1560f);
    static readonly Vector4 TitleRect = new(90f, 215f, 900f, 100f);
    const float X = 150f, W = 780f;

    /// <summary>What the game ships and under which licence.</summary>
    public const string Licences =
        "raylib and Raylib-cs: zlib licence\n" +
        "Aether.Physics2D, MQTTnet, Tmds.DBus, StbImageSharp, System.CommandLine, .NET: MIT licence\n" +
        "DejaVu Sans fonts (shipped with the game): the DejaVu fonts licence (free, from Bitstream Vera).";

    /// <summary>The version the build stamped on the game, without the source revision after a '+'.</summary>
    public static string Version()
    {
        var v = AppVersion.Text;
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>The data folder, where the stored settings live; empty when the game runs without one.</summary>
    public static string DataFolder(Runtime rt) =>
        rt.Settings?.FilePath is { Length: > 0 } file ? Path.GetDirectoryName(file) ?? "" : "";

    public static SceneObject Build(Runtime rt, SceneObject parent)
    {
        var panel = CardPanel.Build(rt, Name, parent, CardRect);
        CardPanel.Title(rt, panel, TitleRect, "About");
        Style.Text(Widgets.Text(rt, "version", panel, new Vector4(X, 320f, W, 60f), "Brick Volley " + Version()), Style.BodySize);

        Caption(rt, panel, "folderCaption", 410f, "Data folder (progress, settings, logs)");
        var folder = DataFolder(rt);
        var path = Style.Text(Widgets.Text(rt, "txtDataFolder", panel, new Vector4(X, 455f, W, 100f), folder.Length > 0 ? folder : "none (nothing is kept)"), 28f);
        path.Align = TextAlign.Left;
        path.VerticalAlign = VerticalAlign.Top;
        path.Wrap = true;
        path.Bold = false;
        var open = Widgets.TextButton(rt, "ButtonOpenFolder", panel, new Vector4(X, 570f, 370f, 110f), "Open folder", Style.SecondaryButton);
        open.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            if (folder.Length == 0 || !rt.Services.Links.OpenFolder(folder)) Log.Warning("The data folder could not be opened.");
        });
        open.Interactable = folder.Length > 0;
        var device = Widgets.TextButton(rt, "ButtonDeviceInfo", panel, new Vector4(X + 410f, 570f, 370f, 110f), "This device", Style.SecondaryButton);
        var info = ScreenFitting.BuildDeviceInfo(rt, panel);
        // Over the About page, so the back key closes it first and the About page after it.
        var pages = parent.GetComponent<SettingPages>()!;
        device.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            pages.Open(info);
        });

        Caption(rt, panel, "licencesCaption", 730f, "Licences of what the game ships");
        var licences = Style.Body(Widgets.Text(rt, "txtLicences", panel, new Vector4(X, 780f, W, 620f), Licences));
        licences.Wrap = true;
        licences.FontSize = Style.SmallSize;
        licences.Align = TextAlign.Left;
        licences.VerticalAlign = VerticalAlign.Top;
        licences.Bold = false;

        var close = Widgets.TextButton(rt, "ButClose", panel, new Vector4(340f, 1590f, 400f, 110f), "Close", Style.PrimaryButton);
        close.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            panel.SetActive(false);
        });
        panel.SetActive(false);
        return panel;
    }

    static void Caption(Runtime rt, SceneObject panel, string name, float y, string text)
    {
        var c = Style.Text(Widgets.Text(rt, name, panel, new Vector4(X, y, W, 40f), text), 28f, Style.TextSoft);
        c.Align = TextAlign.Left;
    }
}
