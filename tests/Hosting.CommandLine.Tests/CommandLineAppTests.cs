/*
 * Checks CommandLineApp.Run from the outside: exit code, the two output streams and whether the
 * action ran. Each test hands a line of text to the Run helper, which builds a small root command
 * around it and captures everything in string writers.
 */
using System.CommandLine;

namespace BrickVolley.Hosting.Tests;

public class CommandLineAppTests
{
    /// <summary>A small program: --count N (a whole number, 1 or more), --name TEXT, and a rule that one of them is given.</summary>
    static (int Exit, string Output, string Error, string? Seen) Run(string line)
    {
        var count = CommandLineApp.OptionalNumber<int>("--count", "a whole number of 1 or more", "N", "how many", n => n >= 1);
        var name = new Option<string?>("--name");
        var root = new RootCommand("test") { count, name };
        root.HelpName = "tool";
        root.Validators.Add(r =>
        {
            if (r.GetResult(count) is null && r.GetResult(name) is null) r.AddError("Nothing to do: give --count or --name.");
        });
        // Stays null unless the action runs, which is how the tests tell a refused line from an
        // accepted one.
        string? seen = null;
        root.SetAction(r =>
        {
            seen = $"{r.GetValue(count)}|{r.GetValue(name)}";
            // Seven differs from the codes for help and bad arguments, so seeing it proves that
            // the action's own result came back.
            return 7;
        });
        var output = new StringWriter();
        var error = new StringWriter();
        // Splitting an empty string gives one empty argument, not none, so the empty line needs
        // its own case.
        var args = line.Length == 0 ? [] : line.Split(' ');
        int exit = CommandLineApp.Run(root, args, output, error);
        return (exit, output.ToString(), error.ToString(), seen);
    }

    [Theory]
    [InlineData("--count 3", "3|")]
    [InlineData("--count=3 --name @list", "3|@list")] // '@' is taken as written, not as a response file
    [InlineData("--name x", "|x")]
    public void A_good_line_runs_the_action_and_returns_its_exit_code(string line, string seen)
    {
        var (exit, _, error, got) = Run(line);
        Assert.Equal(7, exit);
        Assert.Equal("", error);
        Assert.Equal(seen, got);
    }

    /// <summary>
    /// 2.5 fails as a number and 0 fails the n &gt;= 1 rule, yet both get the same wording. The
    /// empty line is refused by the root validator.
    /// </summary>
    [Theory]
    [InlineData("--count 2.5", "tool: --count takes a whole number of 1 or more, not '2.5'.")]
    [InlineData("--count 0", "tool: --count takes a whole number of 1 or more, not '0'.")]
    [InlineData("", "tool: Nothing to do: give --count or --name.")]
    [InlineData("--bogus", "tool: Unrecognized command or argument '--bogus'.")]
    public void A_wrong_line_gives_one_line_and_a_pointer_to_help_and_exit_code_2(string line, string message)
    {
        var (exit, output, error, seen) = Run(line);
        Assert.Equal(CommandLineApp.BadArguments, exit);
        Assert.Null(seen);
        Assert.Equal("", output);
        Assert.Equal([message, "See 'tool --help'."], error.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// Neither option is given here, so help must win over the validator that would otherwise
    /// refuse the line.
    /// </summary>
    [Fact]
    public void Help_goes_to_the_output_and_exits_0()
    {
        var (exit, output, error, seen) = Run("--help");
        Assert.Equal(0, exit);
        Assert.Null(seen);
        Assert.Contains("--count <N>", output);
        Assert.Equal("", error);
    }
}
