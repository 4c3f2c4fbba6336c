using System.Numerics;

namespace BrickVolley.Engine;

/// <summary>Draws a sprite centred on its object, rotated and scaled with it.</summary>
public class SpriteRenderer : Renderable
{
    public Sprite? Sprite;

    /// <summary>Tint; its alpha is the opacity.</summary>
    public Color Color = Color.White;

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    public bool FlipX;
    public bool FlipY;

    /// <summary>
    /// When set, only the part of the sprite inside this world rectangle is drawn (X, Y its lower-left corner, in
    /// world units), e.g. pieces that must stay inside a frame.
    /// </summary>
    public Rect? WorldClip;
}
