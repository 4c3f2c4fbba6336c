/*
 * Checks that a draft and the text it writes describe the same level, both when the text is parsed
 * back and when the game loads it, and that Problem names what makes a draft unfit to save. The
 * first two tests share the draft from Sample; the third spoils a new one in a different way per
 * case. Balls and name travel beside the text, as arguments to FromMapData or as the ball_starting
 * entry.
 */
using BrickVolley.Game.Editor;

namespace BrickVolley.Game.Tests.Editor;

/// <summary>The editor's level as the game's own text: written, read back, played by the game, and what cannot be saved.</summary>
public sealed class LevelDraftTests
{
    static LevelDraft Sample()
    {
        var d = new LevelDraft { Balls = 7, Name = "Sample" };
        // Row 9, used below, exists only once this row is added.
        d.AddRow();
        d.Set(Grid.Cell(0, 0), KindCodes.Square, 3);
        d.Set(Grid.Cell(0, 8), KindCodes.Doubled, 4);
        d.Set(Grid.Cell(4, 4), KindCodes.BombCross, 12);
        d.Set(Grid.Cell(5, 2), KindCodes.PlusBall, 0);
        d.Set(Grid.Cell(9, 1), KindCodes.TriTopLeft, 9);
        return d;
    }

    [Fact]
    public void The_written_level_reads_back_cell_for_cell_and_its_file_reads_like_the_board()
    {
        var d = Sample();
        var text = d.ToMapData();
        var back = LevelDraft.FromMapData(text, d.Balls, d.Name);
        Assert.Equal(d.Rows, back.Rows);
        for (int i = 0; i < d.Cells; i++) Assert.Equal((d.KindAt(i), d.NumberAt(i)), (back.KindAt(i), back.NumberAt(i)));
        // The file's first line is the top row (row 9), left to right: column 1 is the second from the right.
        var first = text.Split('\n')[0].Split(',').Select(e => e.Trim()).Where(e => e.Length > 0).ToArray();
        // Columns run against the text, so column c stands at index Columns - 1 - c, here with c =
        // 1. The entry is the triangle's kind, not its number 9.
        Assert.Equal("6", first[Grid.Columns - 1 - 1]);
    }

    [Fact]
    public void The_game_plays_the_written_level_with_its_cells_and_balls()
    {
        var d = Sample();
        using var world = new GameWorld(new Dictionary<string, string> { ["mapdata1"] = d.ToMapData(), ["ball_starting"] = "7" });
        world.Start(1);
        Assert.Equal(d.Cells, GameControll.keysDim.Count);
        for (int i = 0; i < d.Cells; i++) Assert.Equal(d.KindAt(i), GameControll.keysDim[i]);
        Assert.Equal(7, GameControll.totalBall);
        // The doubled square shows twice its number.
        var doubled = world.Pools.squarePooler!.PooledObjects.Select(o => o.GetComponent<Item>()!).Single(it => it.SceneObject.ActiveInHierarchy && it.stt == Grid.Cell(0, 8));
        // The draft's number is 4, and the doubling happens on the board: 2 x 4 = 8.
        Assert.Equal(8, doubled.value);
    }

    /// <summary>
    /// Each case has one thing wrong, so the reason found is the one meant; the ball cases place a
    /// valid brick first, or the missing brick would be a problem too. The upper limits are tried
    /// at one past the maximum.
    /// </summary>
    public static TheoryData<string, Action<LevelDraft>> Unsaveable => new()
    {
        { "no brick", d => d.Set(0, KindCodes.PlusBall, 0) },
        { "hits", d => d.Set(0, KindCodes.Square, 0) },
        { "hits", d => d.Set(0, KindCodes.BombRow, Packs.MaxNumber + 1) },
        { "balls", d => { d.Set(0, KindCodes.Square, 1); d.Balls = 0; } },
        { "balls", d => { d.Set(0, KindCodes.Square, 1); d.Balls = Stages.MaxStartingBalls + 1; } },
    };

    [Theory]
    [MemberData(nameof(Unsaveable))]
    public void A_level_the_game_could_not_play_is_not_saved_and_says_why(string why, Action<LevelDraft> make)
    {
        var d = new LevelDraft();
        make(d);
        Assert.Contains(why, d.Problem());
    }
}
