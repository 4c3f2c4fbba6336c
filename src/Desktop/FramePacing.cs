namespace BrickVolley.Desktop;

/// <summary>
/// When the window draws: every frame while the picture changes (play, animations, the pointer, a resize), and on
/// a still screen at most <see cref="IdleFramesPerSecond"/> times a second, so a menu or a level waiting for an
/// aim does not keep the graphics busy. The frame loop still runs, reads input and ticks the game every frame.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>Pictures a second of a screen on which nothing changes.</summary>
    public const int IdleFramesPerSecond = 10;

    const double IdleFrameSeconds = 1.0 / IdleFramesPerSecond;

    int _last;
    bool _drawn;
    double _lastDrawnAt;

    /// <summary>How many frames were drawn, and how many were left undrawn, since the start.</summary>
    public long Drawn { get; private set; }

    public long Skipped { get; private set; }

    /// <summary>
    /// Whether to draw the frame whose picture has <paramref name="fingerprint"/>: yes when it differs from the last
    /// drawn one, when <paramref name="moving"/> (something the host draws itself is fading or counting), or when
    /// a still screen's tenth of a second has passed since it was drawn; <paramref name="now"/> is in seconds.
    /// </summary>
    public bool ShouldDraw(int fingerprint, bool moving, double now)
    {
        if (!_drawn || moving || fingerprint != _last || now - _lastDrawnAt >= IdleFrameSeconds)
        {
            _last = fingerprint;
            _drawn = true;
            _lastDrawnAt = now;
            Drawn++;
            return true;
        }
        Skipped++;
        return false;
    }
}
