/*
 * Checks that a composite sprite holds its own ordered copy of the parts it was given, and that
 * composites can neither be empty nor be fetched through Sprite.Of like the plain shapes.
 */
using System.Numerics;

namespace BrickVolley.Engine.Tests.Rendering;

public class CompositeSpriteTests
{
    [Fact]
    public void A_composite_sprite_keeps_its_own_copy_of_the_parts_in_order()
    {
        var parts = new[]
        {
            new SpritePart(SpritePartKind.Circle, new Vector2(0.1f, 0.2f), Size: 0.5f),
            new SpritePart(SpritePartKind.Stroke, Vector2.Zero, new Vector2(1f, 0f), Size: 0.1f, Lighten: 0.5f),
        };
        var s = Sprite.Composite("Thing", parts);
        // Clears the caller's first part after the sprite is built; a sprite sharing the array
        // would lose its circle's size and position.
        parts[0] = default;

        Assert.Equal(SpriteShape.Composite, s.Shape);
        Assert.Equal("Thing", s.Name);
        Assert.Equal(2, s.Parts.Length);
        Assert.Equal(SpritePartKind.Circle, s.Parts[0].Kind);
        Assert.Equal(0.5f, s.Parts[1].Lighten);
        // Alpha was not given for this part, so this pins its default of 1.
        Assert.Equal(1f, s.Parts[1].Alpha);
        Assert.True(Sprite.Of(SpriteShape.Circle).Parts.IsEmpty);
    }

    [Fact]
    public void A_composite_needs_parts_and_is_not_a_shared_shape()
    {
        Assert.Throws<ArgumentException>(() => Sprite.Composite("Empty"));
        Assert.Throws<ArgumentException>(() => Sprite.Of(SpriteShape.Composite));
    }
}
