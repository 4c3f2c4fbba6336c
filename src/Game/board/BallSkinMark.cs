using BrickVolley.Engine;
using BrickVolley.Game.Rules;
using BrickVolley.Game.Scenes;

/// <summary>
/// The chosen skin's mark over a ball or a ball image (launch point, landing point), set each time it is shown,
/// as the ball's colour is.
/// </summary>
public sealed class BallSkinMark : Behaviour
{
    public SpriteRenderer? mark;
    /// <summary>The ball's diameter in world units; the mark is a share of it.</summary>
    public float diameter;

    protected override void OnActivate()
    {
        if (mark is not null) BallSkins.DressMark(mark, Prefs.GetInt(StoredKeys.BallSkin), diameter);
    }
}
