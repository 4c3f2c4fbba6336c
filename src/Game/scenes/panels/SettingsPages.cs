using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The pages the settings drawer leads to, one button each under the switches, top to bottom in this order.
/// A page is a card over the drawer, built by its own file, with its own close button; the menu's back key
/// closes the topmost open page before the drawer. A new page is one line here.
/// </summary>
public static class SettingsPages
{
    /// <summary>A page: its button's name and caption, and the builder of its card (hidden until the button opens it).</summary>
    public readonly record struct Page(string ButtonName, string Caption, Func<Runtime, SceneObject, SceneObject> Build);

    public static readonly Page[] All =
    [
        new("ButtonControls", "Controls", ControlsPanel.Build),
        new("ButtonAccessibility", "Accessibility", AccessibilityPanel.Build),
        new("ButtonPrivacy", "Privacy", PrivacyPanel.Build),
        new("ButtonAbout", "About", AboutPage.Build),
    ];
}
