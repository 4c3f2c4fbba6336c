/*
 * Reduces the current camera, world renderers and widgets to one int, so that two frames can be
 * compared without drawing them. Fingerprint runs Prepare first, then feeds a single HashCode in a
 * fixed sequence: camera, World, Widgets. The hash depends on order, so two items trading places
 * in a list also changes the result. HashCode is seeded per process, so compare results only
 * within one run and never store them.
 */
using System.Numerics;

namespace BrickVolley.Engine;

public sealed partial class RenderList
{
    /// <summary>
    /// A hash of everything the next picture is made of: the camera, every visible renderer and widget in drawing
    /// order with what it shows (place, size, colour, sprite, text, fill, pressed, hovered, focused). Equal
    /// fingerprints on two frames mean the same picture, so a host may leave a still screen undrawn. Allocates
    /// nothing.
    /// </summary>
    public int Fingerprint()
    {
        Prepare();
        var h = new HashCode();
        if (Camera is { } cam)
        {
            Add(ref h, cam.SceneObject.Position);
            h.Add(cam.OrthographicSize);
            h.Add(cam.Background);
            h.Add(cam.BackgroundBottom);
        }
        foreach (var r in World)
        {
            // A hidden renderer adds nothing, so changes to it leave the result alone until it is
            // shown.
            if (!r.Visible) continue;
            var o = r.SceneObject;
            h.Add(r.GetHashCode());
            Add(ref h, o.Position);
            h.Add(o.Rotation);
            Add(ref h, o.LossyScale);
            // Values shared by all renderers are already in; each case adds what only that type
            // has, and a type without a case adds nothing more.
            switch (r)
            {
                case SpriteRenderer s:
                    h.Add(s.Sprite);
                    // Version is hashed beside the sprite so that a new Version on the same sprite
                    // still changes the result; no sprite counts as 0.
                    h.Add(s.Sprite?.Version ?? 0);
                    h.Add(s.Color);
                    Add(ref h, s.Size);
                    h.Add(s.FlipX);
                    h.Add(s.FlipY);
                    break;
                case Text3D t:
                    h.Add(t.Text);
                    h.Add(t.Size);
                    h.Add(t.Color);
                    h.Add(t.Bold);
                    break;
                case LineRenderer l:
                    h.Add(l.Width);
                    h.Add(l.Color);
                    h.Add(l.DashLength);
                    h.Add(l.GapLength);
                    for (int i = 0; i < l.Points.Count; i++) Add(ref h, l.Points[i]);
                    break;
            }
        }
        foreach (var w in Widgets)
        {
            h.Add(w.GetHashCode());
            h.Add(w.Rect);
            h.Add(w.ClipRect);
            switch (w)
            {
                case Panel p:
                    h.Add(p.Color);
                    h.Add(p.BottomColor);
                    h.Add(p.OutlineColor);
                    h.Add(p.ShadowColor);
                    break;
                case Label l:
                    // Strings hash by their characters, not their reference, so text that
                    // NumberDisplay rewrites in place is still noticed.
                    h.Add(l.Text);
                    h.Add(l.FontSize);
                    h.Add(l.Color);
                    h.Add(l.ShadowColor);
                    break;
                case Image im:
                    h.Add(im.Sprite);
                    h.Add(im.Sprite?.Version ?? 0);
                    h.Add(im.Color);
                    h.Add(im.FillAmount);
                    break;
                case Button b:
                    h.Add(b.CurrentSprite);
                    h.Add(b.CurrentColor);
                    h.Add(b.IsPressed);
                    h.Add(b.IsHovered);
                    h.Add(b.IsFocused);
                    break;
                case Slider s:
                    h.Add(s.Value);
                    h.Add(s.IsDragging);
                    h.Add(s.FillColor);
                    h.Add(s.HandleColor);
                    break;
            }
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// HashCode is a mutable struct: without ref, the values would go into a copy and be lost.
    /// </summary>
    static void Add(ref HashCode h, Vector2 v)
    {
        h.Add(v.X);
        h.Add(v.Y);
    }
}
