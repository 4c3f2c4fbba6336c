namespace BrickVolley.Game.Tests.Gameplay;

public sealed class LevelDataTests
{
    [Theory]
    // The last entry of the file is cell 0; white space, line breaks and carriage returns around entries are fine.
    [InlineData("5,0,18,\n2", new[] { 2, 18, 0, 5 }, 3)]
    [InlineData("1,,2", new[] { 2, 1 }, 2)]
    [InlineData(" 1 ,\t2\r\n, 3 ", new[] { 3, 2, 1 }, 3)]
    [InlineData("-4,+3,0", new[] { 0, 3, -4 }, 2)]
    [InlineData("1,x,2,3a,4", new[] { 4, 2, 1 }, 3)]
    [InlineData("12", new[] { 12 }, 1)]
    [InlineData("", new int[0], 0)]
    [InlineData("99999999999,1", new[] { 1 }, 1)]
    public void A_level_half_is_read_backwards_skipping_what_is_not_a_whole_number(string half, int[] cells, int nonZero)
    {
        var into = new List<int>();
        Assert.Equal(nonZero, GameControll.ParseHalf(half, into));
        Assert.Equal(cells, into);
    }

    [Theory]
    [InlineData("3\r\n5\r\n8", new[] { 3, 5, 8 })]
    [InlineData(" 3 \n5", new[] { 3, 5 })]
    [InlineData("3\n5\n", new[] { 3, 5 })]
    // A bad line keeps its level's place (one ball), so the levels after it keep their counts.
    [InlineData("3\nfive\n8", new[] { 3, 1, 8 })]
    public void Starting_ball_counts_are_one_per_line_in_level_order(string text, int[] counts)
    {
        var into = new List<int>();
        GameControll.ReadBallStarting(text, into);
        Assert.Equal(counts, into);
    }
}
