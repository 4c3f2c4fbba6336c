/*
 * Checks the desktop host's logic without opening a window: reading the command line, fitting the
 * canvas into a window, opening links, starting muted and deriving the device identifier. The test
 * classes share no state and can be read on their own. Most tests call one function with plain
 * values. The exceptions swap the console's writers, start small system programs, run a headless
 * game or write to a temporary folder, and those that change something process-wide or on disk put
 * it back.
 */
using System.Diagnostics;
using System.Numerics;
using BrickVolley.Desktop;

namespace BrickVolley.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // A real folder, because the parser refuses an assets folder that does not exist. The data
        // folder "save" is accepted without being there.
        var assets = Directory.CreateTempSubdirectory("bv-assets").FullName;
        var (o, error) = CommandLine.Parse(new[]
        {
            "--data-dir", "save", "--assets", assets, "--windowed", "540x960", "--mute", "--level", "7",
            "--screenshot", "out.png", "--exit-after", "2.5",
        });
        Assert.Null(error);
        // Compares the whole result at once, so a value that ends up in the wrong option fails as
        // well.
        Assert.Equal(new Options
        {
            DataDir = "save", AssetsDir = assets, Windowed = (540, 960), Mute = true, Level = 7, Screenshot = "out.png", ExitAfter = 2.5f,
        }, o);
        Directory.Delete(assets);
    }

    /// <summary>
    /// The last column is only a fragment of the expected message, so the wording around it may
    /// change.
    /// </summary>
    [Theory]
    [InlineData("--windowed", "540", "WIDTHxHEIGHT")]
    [InlineData("--windowed", "10x10", "WIDTHxHEIGHT")]
    [InlineData("--windowed", "-540x960", "WIDTHxHEIGHT")]
    [InlineData("--level", "0", "1 or more")]
    [InlineData("--level", "two", "1 or more")]
    [InlineData("--exit-after", "NaN", "seconds")]
    [InlineData("--exit-after", "-1", "seconds")]
    [InlineData("--screenshot", "shot.jpg", ".png")]
    [InlineData("--assets", "/no/such/folder/anywhere", "does not exist")]
    [InlineData("--data-dir", "--mute", "needs a folder")]
    [InlineData("--level", null, "--level")]
    [InlineData("--bogus", null, "Unrecognized command or argument '--bogus'")]
    public void A_bad_value_is_refused_with_a_message_saying_what_was_expected(string option, string? value, string hint)
    {
        // A null value puts the option last on the line, with nothing after it.
        var args = value is null ? new[] { option } : new[] { option, value };
        var (o, error) = CommandLine.Parse(args);
        // A refused line yields no options at all, so a caller cannot go on with half-read ones.
        Assert.Null(o);
        Assert.Contains(hint, error);
    }

    [Fact]
    public void A_screenshot_needs_a_time_to_be_taken_at()
    {
        var (_, error) = CommandLine.Parse(new[] { "--screenshot", "a.png" });
        Assert.Contains("--exit-after", error);
    }

    [Fact]
    public void A_value_in_another_culture_s_number_format_is_refused()
    {
        // Reading that allows group separators would take the comma for one and make 25 of it. The
        // message must quote the text as it was typed.
        var (_, error) = CommandLine.Parse(new[] { "--exit-after", "2,5" });
        Assert.Contains("(got '2,5')", error);
    }

    [Fact]
    public void The_program_exits_2_on_a_bad_line_and_0_on_help()
    {
        // The console's writers belong to the whole process, so they are kept here and restored in
        // the finally block even when an assert fails.
        var stderr = Console.Error;
        var stdout = Console.Out;
        var error = new StringWriter();
        var output = new StringWriter();
        try
        {
            Console.SetError(error);
            Console.SetOut(output);
            // Main runs inside the test process. Both lines end before a game would start: the
            // first lacks its value, the second only asks for help.
            Assert.Equal(2, Program.Main(new[] { "--level" }));
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Console.SetError(stderr);
            Console.SetOut(stdout);
        }
        // Errors go to the error stream under the program's name, while the help text goes to
        // standard output and must mention each of these options.
        Assert.StartsWith("brickvolley: ", error.ToString());
        Assert.Contains("See 'brickvolley --help'.", error.ToString());
        foreach (var option in new[] { "--data-dir", "--assets", "--windowed", "--mute", "--level", "--screenshot", "--exit-after" })
            Assert.Contains(option, output.ToString());
    }
}

public sealed class LetterboxTests
{
    /// <summary>
    /// 1080 × 1920 units, the 9:16 shape that the numbers below are worked out from.
    /// </summary>
    static readonly Vector2 Canvas = BrickVolley.Game.Scenes.Design.Canvas;

    /// <summary>
    /// For 1000 × 960 the full height allows 960 × 9 / 16 = 540 pixels of width, and the remaining
    /// 460 are split into two bars of 230.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wide: bars left and right
    [InlineData(540, 1170, 0, 0, 540, 1170)]   // taller (1080 × 2340 shape): the whole window, the view widens
    [InlineData(600, 800, 75, 0, 450, 800)]    // 3:4 tablet shape: 9:16 with side bars
    public void A_taller_window_is_used_whole_and_a_wider_one_gets_side_bars(float w, float h, float x, float y, float bw, float bh)
    {
        var box = Letterbox.Fit(w, h, Canvas);
        Assert.Equal(new Letterbox(x, y, bw, bh, Canvas.X), box);
    }

    // Window, the strip's canvas x and width, the window pixels it is drawn across.
    [Theory]
    [InlineData(1920, 1080, 0, 1080, 0, 1920)]      // a bar's backdrop runs on through both side areas
    [InlineData(1280, 800, 0, 1080, 0, 1280)]
    [InlineData(1920, 1080, 90, 900, 706.67, 506.67)]  // a card stays on the picture, unwidened
    [InlineData(1920, 1080, 0, 540, 656, 304)]         // a half-width strip too
    [InlineData(540, 960, 0, 1080, 0, 540)]         // 9:16 and taller windows have no side areas: unchanged
    [InlineData(540, 1170, 0, 1080, 0, 540)]
    public void A_strip_across_the_whole_canvas_runs_on_to_the_window_edges_and_nothing_else_widens(
        float w, float h, float x, float width, float px, float pw)
    {
        var box = Letterbox.Fit(w, h, Canvas);
        // At 1920 × 1080 the picture is 608 pixels wide and starts at 656, about 0.563 pixels to a
        // unit. The card at 90 therefore starts at 656 + 50.67 = 706.67 and is 900 × 0.563 =
        // 506.67 wide. Only a strip from 0 to 1080 is stretched to the window's edges.
        var (left, across) = box.Across(x, width, w);
        Assert.Equal(px, left, 2);
        Assert.Equal(pw, across, 2);
        // Presses still map through the picture alone: one at the window's left edge counts at the canvas's.
        Assert.Equal(0f, box.WindowToCanvasInside(new Vector2(0, h / 2)).X);
    }

    [Fact]
    public void A_tall_window_shows_a_taller_canvas_of_the_same_width()
    {
        var box = Letterbox.Fit(540, 1170, Canvas);
        // The width stays at 1080 units over 540 pixels, so 1170 pixels of height show 2340 units.
        // A wide window keeps the plain 1920.
        Assert.Equal(2340f, box.CanvasHeight, 3);
        Assert.Equal(new Vector2(1080, 2340), box.WindowToCanvas(new Vector2(540, 1170)));
        Assert.Equal(1920f, Letterbox.Fit(1000, 960, Canvas).CanvasHeight, 3);
    }

    [Fact]
    public void Window_pixels_map_to_canvas_units_through_the_bars()
    {
        var box = Letterbox.Fit(1000, 960, Canvas);
        // The picture runs from pixel 230 to 770, and these become the canvas's left and right
        // edges.
        Assert.Equal(new Vector2(0, 0), box.WindowToCanvas(new Vector2(230, 0)));
        Assert.Equal(new Vector2(1080, 1920), box.WindowToCanvas(new Vector2(770, 960)));
        var p = new Vector2(123, 456);
        // Mapping to the window and back must return the same point, or drawing and presses would
        // drift apart.
        Assert.Equal(p.X, box.WindowToCanvas(box.CanvasToWindow(p)).X, 3);
        Assert.False(box.Contains(new Vector2(100, 500)));
    }

    // Window and the strip kept above the game (a banner).
    [Theory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 800, 0)]
    [InlineData(1920, 1080, 90)]
    [InlineData(2560, 1080, 0)]
    public void A_wide_level_fills_the_windows_height_with_its_band_and_its_side_areas_fill_the_rest(float w, float h, float top)
    {
        // The layout is given only the height under the strip, while Fit below takes the full
        // height and the strip separately. Both must describe the same window for the band to meet
        // its edges.
        var layout = BrickVolley.Game.Scenes.WideWindow.For(w, h - top);
        Assert.True(layout.Wide);
        var box = Letterbox.Fit(w, h, Canvas, top, (layout.ViewTop, layout.ViewBottom));
        // The band's top edge is the window's top (under the strip), its bottom edge the window's bottom.
        Assert.Equal(top, box.CanvasToWindow(new Vector2(0, layout.ViewTop)).Y, 0);
        Assert.Equal(h, box.CanvasToWindow(new Vector2(0, layout.ViewBottom)).Y, 0);
        // No gap may open between the strip and the game, so the view starts exactly where the
        // strip ends.
        Assert.Equal(top, box.ViewTop);
        Assert.Equal(top, box.Top);
        // The canvas keeps its shape, centred; the side areas the game lays out are the ones the window shows.
        Assert.Equal(Canvas.Y / Canvas.X, box.Height / box.Width, 2);
        Assert.Equal(w / 2, box.X + box.Width / 2, 0);
        // (to within whole pixels: a side area a pixel or two narrower or wider)
        Assert.InRange(box.X / box.Scale - layout.Side, -3f, 3f);
        // The same check the other way round: the window's left edge lies one side area to the
        // left of the canvas, at about minus Side.
        Assert.InRange(box.WindowToCanvas(new Vector2(0, top)).X + layout.Side, -3f, 3f);
    }

    [Theory]
    [InlineData(540, 960)]     // 9:16
    [InlineData(540, 1170)]    // taller
    [InlineData(1000, 960)]    // wider, but no band asked for: the whole canvas with side bars
    public void Without_a_band_or_in_a_window_not_wider_than_the_canvas_the_whole_canvas_shows(float w, float h)
    {
        // 1000 / 960 is above 0.6, so that row passes no band. The two narrow rows do pass one,
        // and it must then make no difference.
        var band = w / h > 0.6f ? ((float, float)?)null : (290f, 1640f);
        Assert.Equal(Letterbox.Fit(w, h, Canvas), Letterbox.Fit(w, h, Canvas, 0f, band));
    }

    [Theory]
    [InlineData(100, 500, 0, 1000)]      // the left bar: the canvas's left edge, at the same height
    [InlineData(900, 480, 1080, 960)]    // the right bar
    [InlineData(500, 480, 540, 960)]     // inside: unchanged
    public void A_press_in_a_side_bar_lands_on_the_canvas_edge(float px, float py, float cx, float cy)
    {
        // The picture covers pixels 230 to 770 at two units a pixel. Inside it, 500 becomes (500 -
        // 230) × 2 = 540. 100 and 900 lie in the bars and are held at 0 and 1080, while the height
        // is still mapped normally.
        var box = Letterbox.Fit(1000, 960, Canvas);
        var c = box.WindowToCanvasInside(new Vector2(px, py));
        Assert.Equal(cx, c.X, 0);
        Assert.Equal(cy, c.Y, 0);
    }
}

public sealed class LinkOpenerTests
{
    /// <summary>
    /// The refused rows cover other schemes, a space or line break in the link, text that looks
    /// like an option, a link with a user name and password, and empty text.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--version", false)]
    [InlineData("https://user:pw@example.org/", false)]
    [InlineData("", false)]
    public void Only_web_and_store_links_are_opened_each_as_one_argument(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // The start function is replaced by one that records the request and reports success, so
        // no browser opens during the tests.
        var opener = new LinkOpener(psi => { started.Add(psi); return true; });

        Assert.Equal(opened, opener.Open(url));

        if (!opened) { Assert.Empty(started); return; }
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The link must be the only argument, in the normalised form that Uri gives it.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(psi.ArgumentList));
    }

    /// <summary>
    /// The system commands true and false do nothing but exit with 0 and 1, standing for an opener
    /// that succeeds and one that fails. The third name cannot be started at all and must also be
    /// answered, not thrown.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)] // the desktop has no application for the link
    [InlineData("no-such-opener-program", false)]
    public void The_opener_reports_on_the_main_thread_whether_the_link_opened(string program, bool expected)
    {
        var queue = new BrickVolley.Engine.MainThreadQueue();
        var opener = new LinkOpener(mainThread: queue) { Program = program };
        var answers = new List<bool>();
        ((BrickVolley.Engine.ILinkOpener)opener).Open("market://details?id=com.example.game", answers.Add);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (answers.Count == 0 && DateTime.UtcNow < until)
        {
            // The answer arrives through the queue, so it only comes when this thread, acting as
            // the main thread, drains it.
            queue.Drain();
            Thread.Sleep(20);
        }
        // Exactly one answer is expected, so a second report for the same link would fail here
        // too.
        Assert.Equal(new[] { expected }, answers);
    }

    [Fact]
    public void A_refused_link_is_reported_at_once_without_starting_anything()
    {
        // This program would report success if it were started, so a false answer shows that the
        // link was refused before that.
        var opener = new LinkOpener(mainThread: new BrickVolley.Engine.MainThreadQueue()) { Program = "true" };
        var answers = new List<bool>();
        opener.Open("file:///etc/passwd", answers.Add);
        // The queue is never drained here: a refusal has to be answered from within Open.
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void Mute_starts_with_the_sound_switch_off_which_the_pause_panel_shows_and_turns_back_on()
    {
        using var game = new BrickVolley.Game.HeadlessGame();
        // Called before the level starts, so the sound button and the pause panel must pick the
        // state up when they are created.
        GameEntry.Mute(game.Runtime);
        var gc = game.Start(1);
        var source = ControlSound.instance!.soundButton!;
        Assert.True(source.Mute);
        gc.ButtonPause();
        var pause = gc.panelPause!.GetComponent<SettingPause>()!;
        Assert.Equal("Sound Off", pause.textSound!.Text);
        // Presses the switch once. The setting, its label and the sound source must all change
        // together, or the panel would show something other than what is heard.
        pause.ButSound();
        Assert.True(SettingPause.sound);
        Assert.Equal("Sound On", pause.textSound.Text);
        Assert.False(source.Mute);
    }
}

public sealed class DeviceIdentifierTests
{
    const string MachineId = "0d3f6c1ab2e54f7c9a8b7c6d5e4f3a2b";

    [Fact]
    public void The_game_identifier_is_derived_from_the_machine_id_stably_and_never_shows_it()
    {
        var id = DesktopDevice.ForGame(MachineId)!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Upper case and a trailing line break, as reading the id from a text file leaves it, must
        // not change the result.
        Assert.Equal(id, DesktopDevice.ForGame(MachineId.ToUpperInvariant() + "\n"));
        Assert.NotEqual(MachineId, id);
        // Not even the first eight digits may show up in the result.
        Assert.DoesNotContain(MachineId[..8], id);
        // One changed digit is enough to give a different identifier.
        Assert.NotEqual(id, DesktopDevice.ForGame("1" + MachineId[1..]));
    }

    /// <summary>
    /// Empty text, 32 characters that are not all hexadecimal digits, and 31 digits where 32 are
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-machine-id-at-all-00000000")]
    [InlineData("0d3f6c1ab2e54f7c9a8b7c6d5e4f3a2")]
    public void Text_that_is_no_machine_id_gives_no_identifier(string text) => Assert.Null(DesktopDevice.ForGame(text));

    [Fact]
    public void The_identifier_is_the_same_on_every_start_with_or_without_a_machine_id()
    {
        // A folder of its own for each run, so an identifier left by an earlier run cannot make
        // the test pass.
        var dir = Path.Combine(Path.GetTempPath(), "bv-id-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = new DesktopDevice(dir).DeviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            // A second device on the same folder acts as the next start. Without a machine id the
            // folder is what the two have in common, so the identifier has to be found there
            // again.
            Assert.Equal(first, new DesktopDevice(dir).DeviceUniqueIdentifier);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
