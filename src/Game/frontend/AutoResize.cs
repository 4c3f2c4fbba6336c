using System.Globalization;
using BrickVolley.Engine;

/// <summary>
/// Keeps the whole playing field in view on screens narrower than 9:16: the main camera is widened until its
/// visible half-width is <see cref="expectedFieldWidth"/> (a separate width for a short list of devices whose
/// screens need it). It fits once when its object starts, and again when the screen changes (a desktop window
/// being resized); nothing per frame.
/// </summary>
public sealed class AutoResize : Behaviour
{
    /// <summary>The devices that get <see cref="specialExpectedFieldWidth"/>: names split at line feeds and commas.</summary>
    public const string SPECIAL_DEVICES = "HUAWEI Mate 20 lite\n,HUAWEI SNE-LX1";

    /// <summary>Screens of this width over height or wider keep the scene's camera.</summary>
    public const float DesignAspect = 0.5625f;

    /// <summary>Half the field width to keep visible, in world units.</summary>
    public float expectedFieldWidth = 5.4f;
    /// <summary>The same on the special devices.</summary>
    public float specialExpectedFieldWidth = 5.4f;

    static readonly string[] s_special = SPECIAL_DEVICES.Split(['\n', ','], StringSplitOptions.RemoveEmptyEntries);
    static readonly CultureInfo s_us = CultureInfo.GetCultureInfo("en-US");

    float _sceneSize = float.NaN;
    Action? _onScreen;

    /// <summary>True when the device's model, or else its name, is one of <see cref="SPECIAL_DEVICES"/> (letter case aside).</summary>
    public bool IsSpecialDevice
    {
        get
        {
            var device = Runtime.Services.Device;
            return IsSpecial(device.DeviceModel) || IsSpecial(device.DeviceName);
        }
    }

    static bool IsSpecial(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        string upper = name.ToUpper(s_us);
        foreach (var special in s_special)
            if (string.Equals(upper, special.ToUpper(s_us), StringComparison.Ordinal)) return true;
        return false;
    }

    protected override void OnActivate()
    {
        _onScreen ??= Fit;
        Runtime.Screen.Changed += _onScreen;
    }

    protected override void OnDeactivate()
    {
        if (_onScreen is not null) Runtime.Screen.Changed -= _onScreen;
    }

    protected override void OnFirstFrame() => Fit();

    /// <summary>
    /// Fits the main camera to the screen: narrower than 9:16, half the screen's height over its width times the
    /// field width; otherwise the size the scene gave it (which the first fit leaves as it is).
    /// </summary>
    public void Fit()
    {
        var camera = Runtime.MainCamera;
        if (camera is null) return;
        if (float.IsNaN(_sceneSize)) _sceneSize = camera.OrthographicSize;
        var screen = Runtime.Screen;
        if (camera.Aspect >= DesignAspect || screen.Width <= 0)
        {
            camera.OrthographicSize = _sceneSize;
            return;
        }
        float w = IsSpecialDevice ? specialExpectedFieldWidth : expectedFieldWidth;
        camera.OrthographicSize = w * screen.Height / screen.Width;
    }
}

/// <summary>Keeps its object (a screen-space canvas) alive across scene loads; a later copy removes itself.</summary>
public sealed class KeepCamvas : Behaviour
{
    /// <summary>The kept canvas (not read by the game itself).</summary>
    public Canvas? canvas;

    internal static KeepCamvas? kept;

    internal static void ResetStatics() => kept = null;

    protected override void OnCreate()
    {
        if (kept is not null && !kept.IsDestroyed && !ReferenceEquals(kept, this))
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        kept = this;
        Runtime.KeepAlive(SceneObject);
    }
}
