using System.Text.Json;
using BrickVolley.Sim;

namespace BrickVolley.Game.Tests.Scenes;

public sealed class SimTests
{
    static JsonElement Run(params string[] args)
    {
        var o = Program.Options.Parse(args);
        var output = new StringWriter();
        Assert.Equal(0, Program.Play(o, output));
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    [Fact]
    public void Without_aims_the_simulator_prints_the_state_right_after_the_level_start()
    {
        var j = Run("--level", "2", "--assets", GameWorld.HandMade);
        Assert.Equal(2, j.GetProperty("level").GetInt32());
        Assert.Equal("playing", j.GetProperty("outcome").GetString());
        Assert.Equal(0, j.GetProperty("turns").GetInt32());
        Assert.Equal(8, j.GetProperty("totalBall").GetInt32());
        Assert.Equal(Grid.Cells, j.GetProperty("loaded").GetInt32());
        Assert.Equal(90, j.GetProperty("keys").GetArrayLength());
        Assert.Equal(90, j.GetProperty("values").GetArrayLength());
        var s = j.GetProperty("settings");
        Assert.Equal(1, s.GetProperty(DataString.playing).GetInt32());
        Assert.Equal(300, s.GetProperty(StoredKeys.DiamondAmount).GetInt32());
        Assert.Equal(-5.445, s.GetProperty(DataString.posYFirstBall).GetDouble(), 3);
    }

    [Fact]
    public void The_simulator_plays_volleys_to_the_end_of_a_level_and_stops_there()
    {
        var j = Run("--level", "1", "--assets", GameWorld.HandMade, "--aim", "90", "--aim", "75", "--aim", "105", "--max-turns", "20");
        Assert.Equal("won", j.GetProperty("outcome").GetString());
        Assert.InRange(j.GetProperty("turns").GetInt32(), 1, 19);
        Assert.Equal(2, j.GetProperty("settings").GetProperty(DataString.levelUnlock).GetInt32());
        Assert.Equal(3, j.GetProperty("star").GetInt32());
        Assert.Equal(j.GetProperty("star").GetInt32(), j.GetProperty("settings").GetProperty(StoredKeys.StarRecord(1)).GetInt32());
    }
}
