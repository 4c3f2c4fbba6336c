using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Frontend;

/// <summary>Left / Right move the aim slider and Space or Enter releases, only while the level is in play.</summary>
public sealed class KeyboardAimTests
{
    [Theory]
    [InlineData(Key.Left, Key.Space)]
    [InlineData(Key.Right, Key.Enter)]
    public void Arrow_keys_move_the_aim_and_the_release_key_launches_the_volley(Key arrow, Key release)
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        float before = gc.slider!.Value;
        w.Host.Input.KeyDown(arrow);
        w.Host.Run(0.25f);
        w.Host.Input.KeyUp(arrow);
        w.Host.Step();
        Assert.True(gc.shootBySlider);
        if (arrow == Key.Left) Assert.True(gc.slider.Value < before - 0.1f);
        else Assert.True(gc.slider.Value > before + 0.1f);

        w.Host.PressKey(release);
        w.Host.Step();
        Assert.False(gc.endTurn); // the volley is under way
        Assert.True(w.RunTurn());
        Assert.Equal(1, gc.slMoveNext);
    }

    [Fact]
    public void Keys_do_nothing_while_the_pause_menu_is_open()
    {
        using var w = new GameWorld();
        var gc = w.Start(1);
        w.Host.Run(0.5f);
        gc.ButtonPause();
        float before = gc.slider!.Value;
        w.Host.Input.KeyDown(Key.Right);
        w.Host.Run(0.25f);
        w.Host.Input.KeyUp(Key.Right);
        w.Host.PressKey(Key.Space);
        w.Host.Step(2);
        Assert.Equal(before, gc.slider.Value);
        Assert.True(gc.endTurn);
        Assert.False(gc.shootBySlider);
    }
}
