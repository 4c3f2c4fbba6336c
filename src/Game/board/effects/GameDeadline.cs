using BrickVolley.Engine;

// The board's feedback effects. Each pooled effect hands itself back to its pool by deactivating itself. The
// timed parts count down in frame handlers against a deadline in game time rather than in a timed sequence per
// use: every brick hit shows a flash, and a sequence would cost an allocation each time. They keep a sequence's
// timing: nothing resumes in the frame the effect was shown, and nothing moves while game time is stopped.

/// <summary>
/// A moment some game seconds ahead, checked from a frame handler the way a timed wait resumes: never in the frame it
/// was set, and held while the game is paused. Effects use it instead of a timed sequence so showing one allocates nothing.
/// </summary>
public readonly struct GameDeadline
{
    readonly double _at;
    readonly long _setInFrame;

    GameDeadline(double at, long frame)
    {
        _at = at;
        _setInFrame = frame;
    }

    public static GameDeadline After(GameTime time, float seconds) => new(time.Time + seconds, time.FrameCount);

    public bool Passed(GameTime time) => time.FrameCount > _setInFrame && time.Time >= _at;
}
