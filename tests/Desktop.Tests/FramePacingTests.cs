using BrickVolley.Engine;
using BrickVolley.Game;
using BrickVolley.Game.Scenes;

namespace BrickVolley.Desktop.Tests;

/// <summary>The window's frame pacing, on the real scenes run headless: a still screen is drawn rarely, a moving one every frame.</summary>
public sealed class FramePacingTests : IDisposable
{
    readonly HeadlessGame _game = new();
    readonly FramePacing _pacing = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Runs <paramref name="frames"/> frames and returns how many of them the pacing drew.</summary>
    int Frames(int frames, Action? each = null)
    {
        long drawn = _pacing.Drawn;
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            _game.Host.Step();
            _pacing.ShouldDraw(_game.Runtime.Rendering.Fingerprint(), false, _game.Runtime.Time.RealTime);
        }
        return (int)(_pacing.Drawn - drawn);
    }

    [Fact]
    public void A_still_menu_is_drawn_at_most_ten_times_a_second_and_at_once_when_the_pointer_moves_over_a_button()
    {
        _game.Runtime.Scenes.Load(MenuScene.Number);
        // The menu's entrance and the first services settle; the notification question comes later.
        Frames(120);
        int idle = Frames(180);
        Assert.InRange(idle, 1, 3 * FramePacing.IdleFramesPerSecond + 1);

        _game.Host.Input.PointerMove(FirstButton().Rect.Center);
        Assert.Equal(1, Frames(1));
    }

    [Fact]
    public void A_volley_in_flight_is_drawn_every_frame_and_a_level_waiting_for_an_aim_rarely()
    {
        _game.Start(1);
        // The board's entrance moves for a while; then it waits for the player.
        Frames(180);
        int waiting = Frames(120);
        Assert.InRange(waiting, 1, 2 * FramePacing.IdleFramesPerSecond + 1);

        Assert.True(_game.Aim(80f));
        Assert.Equal(30, Frames(30));
    }

    [Fact]
    public void A_change_the_fingerprint_does_not_see_is_still_drawn_within_a_tenth_of_a_second()
    {
        var pacing = new FramePacing();
        Assert.True(pacing.ShouldDraw(7, false, 0.0));
        Assert.False(pacing.ShouldDraw(7, false, 0.05));
        Assert.True(pacing.ShouldDraw(7, true, 0.06));
        Assert.False(pacing.ShouldDraw(7, false, 0.1));
        Assert.True(pacing.ShouldDraw(7, false, 0.161));
        Assert.True(pacing.ShouldDraw(8, false, 0.17));
    }

    Button FirstButton()
    {
        foreach (var w in _game.Runtime.Rendering.Widgets)
            if (w is Button b && b.Interactable) return b;
        throw new InvalidOperationException("The menu shows no button.");
    }
}
