using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// Where every scene builder makes its widgets: a widget on a canvas rectangle or centred on a point, a button
/// with its text, a round icon button, a card, a label with its text and a dressed text button. Builders name and
/// wire what these make; <see cref="Style"/> says how it looks.
/// </summary>
public static class Widgets
{
    /// <summary>A widget on a canvas rectangle (left, top, width, height); later siblings draw and take the pointer above earlier ones.</summary>
    public static T Widget<T>(Runtime rt, string name, SceneObject parent, Vector4 rect) where T : Widget, new() =>
        Engine.Widget.At<T>(rt, name, parent, rect);

    internal static Button ButtonWithText(Runtime rt, string name, SceneObject parent, Vector4 rect, string text)
    {
        var b = Widget<Button>(rt, name, parent, rect);
        var label = Widget<Label>(rt, "text", b.SceneObject, rect);
        label.Text = text;
        return b;
    }

    internal static T Centered<T>(Runtime rt, string name, SceneObject parent, Vector2 center, Vector2 size) where T : Widget, new()
    {
        var o = rt.CreateObject(name, parent);
        var w = o.AddComponent<T>();
        w.Place(center, size);
        return w;
    }

    internal static Vector2 Mid(Vector4 rect) => new(rect.X + rect.Z * 0.5f, rect.Y + rect.W * 0.5f);

    /// <summary>A widget centred on its designer rectangle (left, top, width, height).</summary>
    internal static T Fitted<T>(Runtime rt, string name, SceneObject parent, Vector4 rect) where T : Widget, new() =>
        Centered<T>(rt, name, parent, Mid(rect), new Vector2(rect.Z, rect.W));

    /// <summary>A round button showing an icon: its (empty) text label, then the icon over it.</summary>
    internal static Button IconButton(Runtime rt, string name, SceneObject parent, Vector4 rect, Color color, SpriteShape icon)
    {
        var center = Mid(rect);
        float size = MathF.Min(rect.Z, rect.W);
        var b = Style.RoundButton(Fitted<Button>(rt, name, parent, rect), color);
        var label = Centered<Label>(rt, "text", b.SceneObject, center, new Vector2(size));
        Style.Text(label, size * 0.55f);
        label.Text = "";
        var image = rt.CreateObject("icon", b.SceneObject).AddComponent<Image>();
        Style.Icon(image, icon, Color.White, center, size * 0.46f);
        return b;
    }

    internal static Panel Card(Runtime rt, SceneObject parent, Vector4 rect) => Style.Card(Widget<Panel>(rt, "card", parent, rect));

    internal static Label Text(Runtime rt, string name, SceneObject parent, Vector4 rect, string text)
    {
        var l = Widget<Label>(rt, name, parent, rect);
        l.Text = text;
        return l;
    }

    internal static Button TextButton(Runtime rt, string name, SceneObject parent, Vector4 rect, string text, Func<Button, Button> dress)
    {
        var b = dress(ButtonWithText(rt, name, parent, rect, text));
        Style.ButtonText(b.SceneObject.GetChild(0).GetComponent<Label>()!).FontSize = Style.BodySize;
        return b;
    }

    /// <summary>A short line on a pill, hidden until <see cref="MenuNotice.Show"/> shows it for a few seconds.</summary>
    internal static MenuNotice Notice(Runtime rt, SceneObject parent, string name, Vector4 rect)
    {
        var pill = Style.Pill(Widget<Panel>(rt, name, parent, rect));
        var notice = pill.SceneObject.AddComponent<MenuNotice>();
        notice.text = Style.Text(Widget<Label>(rt, "text", pill.SceneObject, rect), Style.BodySize);
        pill.SceneObject.SetActive(false);
        return notice;
    }
}
