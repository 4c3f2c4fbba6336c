using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The effect templates and their looks: hit flashes in the shape of their brick, pieces flying apart, the
// level-start burst, laser beams with their own sound, blasts, the extra-ball burst, and the laser pickups'
// firing ring. Trigger objects keep scale 1 (a trigger's shape follows its scale); only their look children move.
public static partial class Templates
{
    static readonly Sprite s_flashSquare = Sprite.Rounded(0.2f, "FlashSquare");
    static readonly Sprite s_piece = Sprite.Rounded(0.3f, "Piece");
    static readonly Sprite s_thinRing = Sprite.RingOf(0.12f, "ThinRing");

    // ---- hit flashes ----

    static SceneObject Flash(Runtime rt, SceneObject holder, string name, Sprite sprite)
    {
        var o = rt.CreateObject(name, holder);
        var face = Face(o, SpriteShape.Square, Color.White, new Vector2(Design.BrickSize));
        face.Sprite = sprite;
        var touch = o.AddComponent<EffectTouch>();
        touch.spriteRenderer = face;
        touch.timeDuration = Design.FlashGrowSeconds;
        var sort = o.AddComponent<SortLayer>();
        sort.rendererSort = face;
        sort.nameSortLayer = "Default";
        sort.orderInLayer = Design.FlashOrder;
        return o;
    }

    static SceneObject FlashSquare(Runtime rt, SceneObject holder) => Flash(rt, holder, "effectTouchSquare", s_flashSquare);

    static SceneObject FlashTriangle(Runtime rt, SceneObject holder, string name, SpriteShape shape) => Flash(rt, holder, name, Sprite.Of(shape));

    // ---- breaking pieces ----

    static SceneObject Broken(Runtime rt, SceneObject holder)
    {
        var o = rt.CreateObject("broken", holder);
        o.AddComponent<BrokenControl>();
        var pieces = o.AddComponent<BrokenPieces>();
        pieces.speed = Design.PieceSpeed;
        pieces.lift = Design.PieceLift;
        pieces.gravity = Design.PieceGravity;
        pieces.spin = Design.PieceSpin;
        pieces.pieces = new SceneObject[Design.PieceCount];
        for (int i = 0; i < pieces.pieces.Length; i++)
        {
            var p = rt.CreateObject("piece", o);
            var s = p.AddComponent<SpriteRenderer>();
            s.Sprite = s_piece;
            s.Color = Design.PieceColor;
            // Long and short shards read better than equal squares.
            s.Size = i % 3 == 0 ? new Vector2(Design.PieceSize * 1.4f, Design.PieceSize * 0.7f) : new Vector2(Design.PieceSize);
            s.SortingLayer = SortingLayers.Effect;
            // Inside the board's frame: never over the walls, the ceiling or below the floor.
            s.WorldClip = Design.PlayArea;
            pieces.pieces[i] = p;
        }
        return o;
    }

    // ---- the level-start burst ----

    static SceneObject StartBurst(Runtime rt, SceneObject holder)
    {
        var o = rt.CreateObject("effectStart", holder);
        var player = o.AddComponent<AnimationPlayer>();
        var start = o.AddComponent<EffectStart>();
        start.skeletonAnimation = player;
        start.anim = Design.StartAnimation;
        var c = Design.StartBurstColor;
        EffectSprite(rt, o, "glow", Sprite.Of(SpriteShape.Circle), c.WithAlpha(0f), new Vector2(4f));
        EffectSprite(rt, o, "ring", s_thinRing, c.WithAlpha(0f), new Vector2(2f));
        EffectSprite(rt, o, "star", Sprite.Of(SpriteShape.Star), c.WithAlpha(0f), new Vector2(1.6f));
        for (int i = 0; i < Design.StartRays; i++)
        {
            var ray = EffectSprite(rt, o, "ray", Sprite.Of(SpriteShape.Square), Color.White.WithAlpha(0f), new Vector2(0.7f, 0.08f));
            ray.SceneObject.LocalRotation = i * 360f / Design.StartRays;
        }
        player.Add(new AnimationClip(Design.StartAnimation, Design.StartAnimationSeconds, ApplyStartBurst));
        return o;
    }

    /// <summary>The burst at a moment t from 0 to 1: a star pops in, a ring and rays race outwards, all fade by the end.</summary>
    static void ApplyStartBurst(SceneObject o, float t)
    {
        var c = Design.StartBurstColor;
        float outward = 1f - (1f - t) * (1f - t) * (1f - t);
        float fade = 1f - t;
        Tint(o.GetChild(0), c.WithAlpha(0.2f * fade * fade), new Vector2(0.4f + 0.8f * MathF.Min(1f, t * 4f)));
        Tint(o.GetChild(1), c.WithAlpha(0.9f * fade), new Vector2(0.3f + 3.2f * outward));
        // The star overshoots, settles, then fades in the last 40 %.
        float pop = t < 0.2f ? 1.3f * (t / 0.2f) : t < 0.35f ? 1.3f - 0.3f * ((t - 0.2f) / 0.15f) : 1f;
        float starAlpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        var star = o.GetChild(2);
        star.LocalRotation = 90f * outward;
        Tint(star, c.WithAlpha(starAlpha), new Vector2(pop));
        for (int i = 3; i < o.ChildCount; i++)
        {
            var ray = o.GetChild(i);
            float a = ray.LocalRotation * MathF.PI / 180f;
            float r = 0.9f + 3.4f * outward;
            ray.LocalPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Tint(ray, Color.White.WithAlpha(0.9f * fade), new Vector2(1f + 1.5f * (1f - outward), 1f));
        }
    }

    static void Tint(SceneObject o, Color color, Vector2 scale)
    {
        o.LocalScale = scale;
        var s = o.GetComponent<SpriteRenderer>();
        if (s is not null) s.Color = color;
    }

    // ---- beams and blasts ----

    /// <summary>A laser beam: the trigger on the laser layer, its own sound (before the behaviour that plays it), a fading look.</summary>
    static SceneObject Beam(Runtime rt, SceneObject holder, string name, Vector2 size, bool row)
    {
        var o = rt.CreateObject(name, holder);
        o.Layer = Layers.Laser;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var sound = o.AddComponent<SoundSource>();
        sound.Clip = Sounds.Beam;
        sound.Volume = Design.SoundBeamVolume;
        var off = o.AddComponent<OffSceneObject>();
        off.lazer = true;
        off.audioLazer = sound;
        off.timeOff = Design.BeamSeconds;
        Look(rt, o, row ? GameSprites.LaserHorizontal : GameSprites.LaserVertical, Design.BeamColor, size, row, Design.BeamSeconds);
        return o;
    }

    /// <summary>A blast: a row or column (a beam look) or, with no line look, the area around a bomb (a ring that swells).</summary>
    static SceneObject Blast(Runtime rt, SceneObject holder, string name, Vector2 size, Sprite? line, bool row)
    {
        var o = rt.CreateObject(name, holder);
        o.Layer = Layers.Blast;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<OffSceneObject>().timeOff = Design.BlastSeconds;
        Look(rt, o, line, Design.BlastColor, size, row, Design.BlastSeconds);
        return o;
    }

    /// <summary>
    /// A beam or blast look on a child: a bright core over a soft glow. A line thins out along its cross axis as it
    /// fades; an area blast (no <paramref name="line"/>) swells.
    /// </summary>
    static void Look(Runtime rt, SceneObject o, Sprite? line, Color color, Vector2 size, bool row, float seconds)
    {
        var look = rt.CreateObject("look", o);
        bool area = line is null;
        var glow = EffectSprite(rt, look, "glow", Sprite.Of(area ? SpriteShape.Circle : SpriteShape.Square), color.WithAlpha(0.25f), size * 1.3f);
        var core = EffectSprite(rt, look, "core", line ?? s_thinRing, color, size);
        var fade = o.AddComponent<EffectFade>();
        fade.renderers = [glow, core];
        fade.target = look;
        fade.seconds = seconds;
        fade.scaleFrom = area ? new Vector2(0.6f) : Vector2.One;
        fade.scaleTo = area ? new Vector2(1.15f) : row ? new Vector2(1f, 0.3f) : new Vector2(0.3f, 1f);
    }

    // ---- the extra-ball burst ----

    static SceneObject PlusBallBurst(Runtime rt, SceneObject holder)
    {
        var o = rt.CreateObject("effectPlusBall", holder);
        o.AddComponent<OffSceneObject>().timeOff = Design.PlusBallBurstSeconds;
        var look = rt.CreateObject("look", o);
        var glow = EffectSprite(rt, look, "glow", Sprite.Of(SpriteShape.Circle), Design.Green.WithAlpha(0.4f), new Vector2(Design.PickupSize));
        var ring = EffectSprite(rt, look, "ring", s_thinRing, Design.Green, new Vector2(Design.PickupSize));
        var plus = EffectSprite(rt, look, "plus", Sprite.Of(SpriteShape.Plus), Color.White, new Vector2(Design.PickupSize * 0.6f));
        var fade = o.AddComponent<EffectFade>();
        fade.renderers = [glow, ring, plus];
        fade.target = look;
        fade.seconds = Design.PlusBallBurstSeconds;
        fade.scaleFrom = Vector2.One;
        fade.scaleTo = new Vector2(2.6f);
        return o;
    }

    static SpriteRenderer EffectSprite(Runtime rt, SceneObject parent, string name, Sprite sprite, Color color, Vector2 size)
    {
        var s = rt.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Color = color;
        s.Size = size;
        s.SortingLayer = SortingLayers.Effect;
        return s;
    }

    // ---- the laser pickups' firing ring ----

    /// <summary>The ring a laser pickup sends out each time it fires ("lazerCross" for all three kinds).</summary>
    static void FireRing(Runtime rt, SceneObject pickup, ItemLaser laser)
    {
        var ring = EffectSprite(rt, pickup, "fire", s_thinRing, Design.Pink.WithAlpha(0f), new Vector2(Design.PickupSize));
        var o = ring.SceneObject;
        var clip = new AnimationClip(ItemLaser.FireAnimation, Design.LaserFireSeconds, static (f, t) =>
            Tint(f, Color.White.WithAlpha(0.9f * (1f - t)), new Vector2(1f + 1.6f * (1f - (1f - t) * (1f - t)))));
        o.AddComponent<AnimationRestPose>().rest = clip;
        var player = o.AddComponent<AnimationPlayer>();
        player.Add(clip);
        laser.anim = player;
    }
}
