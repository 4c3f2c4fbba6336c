using System.Collections;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// Slides the settings card in from the right edge when it shows (500 units at 800 units per second of game
/// time) and back out on <see cref="Move"/>, hiding the settings panel when it is home. A <see cref="Move"/>
/// during the slide-in turns it round where it is: one slide runs at a time. Positions are the card's own within
/// its parent, which the screen fitting moves when the window changes size.
/// </summary>
public sealed class PanelSettingMove : Behaviour
{
    public const float Distance = 500f;
    public float speed = 800f;

    public Vector3 posStart;
    public Vector3 target;
    public SceneObject? panelSetting;

    SequenceHandle _slide;
    bool _placed;

    /// <summary>True while a slide is under way.</summary>
    public bool IsMoving => _slide.IsRunning;

    protected override void OnActivate()
    {
        var p = SceneObject.LocalPosition;
        posStart = new Vector3(p.X, p.Y, 0f);
        target = posStart - new Vector3(Distance, 0f, 0f);
        _placed = true;
        StopSequence(_slide);
        _slide = StartSequence(MoveIn());
    }

    protected override void OnDeactivate()
    {
        // Hidden half-way (the close button, a scene change): the next showing starts from home again, not from
        // where this one stopped, which would push the card off the other side.
        if (_placed) SceneObject.LocalPosition = new Vector2(posStart.X, posStart.Y);
    }

    /// <summary>Slides the card back out; the settings panel hides when it is home.</summary>
    public void Move()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopSequence(_slide);
        _slide = StartSequence(MoveOut());
    }

    IEnumerator MoveIn()
    {
        while (!At(target))
        {
            Step(target);
            yield return Wait.Frame;
        }
    }

    IEnumerator MoveOut()
    {
        while (!At(posStart))
        {
            Step(posStart);
            yield return Wait.Frame;
        }
        Arrived();
    }

    void Arrived()
    {
        if (BackDeviceStart.status == MenuBackKey.Settings) BackDeviceStart.status = MenuBackKey.Menu;
        panelSetting?.SetActive(false);
    }

    bool At(Vector3 to)
    {
        var p = SceneObject.LocalPosition;
        return p.X == to.X && p.Y == to.Y;
    }

    void Step(Vector3 to)
    {
        var p = SceneObject.LocalPosition;
        var goal = new Vector2(to.X, to.Y);
        var d = goal - p;
        float len = d.Length();
        float most = speed * Time.FrameDuration;
        SceneObject.LocalPosition = len <= most ? goal : p + d / len * most;
    }
}
