using System.Text.Json;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Scenes;

/// <summary><c>sim ui</c>: scripted taps, keys and waits through the real handlers, reported as one JSON object.</summary>
public sealed class SimUiTests
{
    static (int Exit, JsonElement Json, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(["ui", .. args], output, error);
        var text = output.ToString();
        return (exit, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement, error.ToString());
    }

    static string[] Panels(JsonElement j) => j.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray();

    [Fact]
    public void The_walk_from_the_menu_through_a_level_and_back_is_reported()
    {
        var (exit, j, error) = Run("--tap", "ButtonLevels", "--tap", "level1", "--tap", "buttonPause", "--tap", "butMenu");
        Assert.True(exit == 0, error);
        Assert.Equal(1, j.GetProperty("scene").GetInt32());
        Assert.Equal(["panelPause", "panelMenu"], Panels(j));
        Assert.Equal(1, j.GetProperty("levelPlaying").GetInt32());
        Assert.Equal(6, j.GetProperty("backDeviceGame").GetInt32());
        Assert.Contains("Back to the menu?", j.GetProperty("texts").GetProperty("panelMenu").EnumerateArray().Select(t => t.GetString()));
        Assert.Equal(1, j.GetProperty("settings").GetProperty("b").GetInt32());
        var events = j.GetProperty("events").EnumerateArray().ToArray();
        Assert.Equal("game_play_level", events[^1].GetProperty("name").GetString());
        Assert.Equal(1, events[^1].GetProperty("parameters").GetProperty("level_number").GetInt32());

        (exit, j, error) = Run("--tap", "ButtonClassic", "--aim", "80", "--back", "--tap", "butMenu", "--tap", "butYes", "--back");
        Assert.True(exit == 0, error);
        Assert.Equal(2, j.GetProperty("scene").GetInt32());
        Assert.Equal(["PanelOutGame"], Panels(j));
        Assert.Equal(1, j.GetProperty("backDeviceStart").GetInt32());
    }

    [Fact]
    public void Keys_and_the_settings_are_driven_and_shown()
    {
        var (exit, j, error) = Run("--tap", "ButtonSetting", "--tap", "ButtonSound", "--tap", "ButtonClose", "--tap", "ButtonOutGame", "--tap", "butYes");
        Assert.True(exit == 0, error);
        Assert.False(j.GetProperty("sound").GetBoolean());
        Assert.True(j.GetProperty("quit").GetBoolean());

        (exit, j, error) = Run("--tap", "ButtonSetting", "--tap", "ButtonSound");
        Assert.True(exit == 0, error);
        Assert.Contains("Sound Off", j.GetProperty("texts").GetProperty("PanelSetting").EnumerateArray().Select(t => t.GetString()));

        (exit, j, error) = Run("--tap", "ButtonLevels", "--key", "PageUp", "--wait", "1", "--tap", "level3");
        Assert.Equal(UiDriver.Unpressable, exit); // locked on a fresh install
        Assert.Contains("disabled", error);
    }

    [Theory]
    [InlineData(new[] { "--tap", "PanelLevels/ButClose" }, 6, "hidden")] // the list is not open
    [InlineData(new[] { "--tap", "ButtonClassic", "--tap", "butContinue" }, 6, "hidden")] // no pause panel yet
    [InlineData(new[] { "--tap", "ButtonOutGame", "--tap", "ButtonClassic" }, 6, "lies over it")] // the quit dialog covers Play
    [InlineData(new[] { "--aim", "90" }, 6, "no level")]
    [InlineData(new[] { "--tap", "ButtonClassic", "--aim", "-10" }, 3, "launched nothing")]
    [InlineData(new[] { "--tap", "noSuchButton" }, 2, "no object")]
    [InlineData(new[] { "--key", "F13" }, 2, "--key takes")]
    [InlineData(new[] { "--wait", "soon" }, 2, "--wait takes")]
    [InlineData(new[] { "--jump" }, 2, "Unknown option")]
    public void A_step_the_player_could_not_take_is_an_error_with_its_exit_code(string[] args, int code, string message)
    {
        var (exit, _, error) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(message, error);
    }
}
