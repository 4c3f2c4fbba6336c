using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>The game's own vector shapes: the diamond, the bomb and the two beams, drawn from the engine's primitives.</summary>
public static class GameSprites
{
    /// <summary>A cut gem: a lighter crown over the pavilion.</summary>
    public static readonly Sprite Diamond = Sprite.Composite("Diamond",
        new SpritePart(SpritePartKind.Triangle, new(0f, -0.95f), new(-0.75f, -0.25f), new(0.75f, -0.25f), Lighten: 0.25f),
        new SpritePart(SpritePartKind.Triangle, new(-0.75f, -0.25f), new(0.75f, -0.25f), new(0f, 0.95f)));

    /// <summary>A round bomb with its cap, a fuse, a spark and a shine.</summary>
    public static readonly Sprite Bomb = Sprite.Composite("Bomb",
        new SpritePart(SpritePartKind.Circle, new(-0.1f, 0.15f), Size: 0.68f),
        new SpritePart(SpritePartKind.Box, new(0.35f, -0.4f), new(0.36f, 0.3f), Angle: -45f),
        new SpritePart(SpritePartKind.Stroke, new(0.45f, -0.5f), new(0.62f, -0.72f), Size: 0.12f),
        new SpritePart(SpritePartKind.Star, new(0.72f, -0.82f), Size: 0.24f, Lighten: 0.5f),
        new SpritePart(SpritePartKind.Circle, new(-0.35f, -0.12f), Size: 0.14f, Lighten: 0.8f, Alpha: 0.5f));

    /// <summary>A horizontal beam with a bright core (row blasts and lasers).</summary>
    public static readonly Sprite LaserHorizontal = Sprite.Composite("LaserHorizontal", Beam(SpritePartKind.HorizontalBar));

    /// <summary>A vertical beam with a bright core (column blasts and lasers).</summary>
    public static readonly Sprite LaserVertical = Sprite.Composite("LaserVertical", Beam(SpritePartKind.VerticalBar));

    /// <summary>A soft glow, a brighter band, then a near-white core.</summary>
    static SpritePart[] Beam(SpritePartKind bar) =>
    [
        new(bar, Vector2.Zero, new(0.27f, 0f), Size: 0.55f, Alpha: 0.35f),
        new(bar, Vector2.Zero, new(0.14f, 0f), Size: 0.28f, Alpha: 0.7f),
        new(bar, Vector2.Zero, new(0.05f, 0f), Size: 0.1f, Lighten: 0.75f),
    ];
}
