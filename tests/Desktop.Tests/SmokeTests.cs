using System.Diagnostics;
using System.Text.RegularExpressions;
using BrickVolley.Game.Rules;
using StbImageSharp;

namespace BrickVolley.Desktop.Tests;

/// <summary>
/// The built game in a virtual screen of its own: starts it, drives it with the mouse and reads what it writes.
/// Each test has its own screen and folders, so the smoke test classes below run beside each other.
/// </summary>
public abstract class GameInWindow : IDisposable
{
    private protected readonly VirtualScreen _screen = VirtualScreen.Open();
    private protected readonly string _temp = Directory.CreateTempSubdirectory("bv-smoke").FullName;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    private protected virtual void Dispose(bool disposing)
    {
        _screen.Dispose();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    private protected Process Start(params string[] args)
    {
        var psi = GameProgram.StartInfo(args);
        psi.Environment["DISPLAY"] = _screen.Display;
        // Keep the game away from this login's notification service and user timers: a test must not leave
        // reminders behind on the machine.
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(_temp, "runtime")).FullName;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The xdotool that drives the window; the test skips, saying why, without a screen or without xdotool.</summary>
    private protected string Xdotool()
    {
        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        var xdotool = VirtualScreen.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool)");
        return xdotool!;
    }

    /// <summary>The game's window, once it is shown.</summary>
    private protected string GameWindow(string xdotool) =>
        Run(xdotool, "search", "--sync", "--onlyvisible", "--name", "Brick Volley").Split('\n')[0].Trim();

    /// <summary>Runs the game to its own exit (within 30 s) and checks it ended well.</summary>
    private protected void RunToExit(params string[] args)
    {
        using var game = Start(args);
        try
        {
            Assert.True(game.WaitForExit(30_000), "the game did not exit within 30 s");
            Assert.Equal(0, game.ExitCode);
        }
        finally { VirtualScreen.Kill(game); }
    }

    /// <summary>Turns the interstitials and the banner on in a new data folder, as the settings' switch does.</summary>
    private protected static void AdsOn(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\": {{\"{StoredKeys.AdsRewardedOnly}\": 0}}, \"floats\": {{}}, \"texts\": {{}}}}");
    }

    /// <summary>The level's window once its banner is shown, with the game's area below the strip.</summary>
    private protected LevelWindow BelowBanner(string xdotool, string log)
    {
        string window = GameWindow(xdotool);
        Assert.True(RealTime.WaitFor(() => Read(log).Contains("OnBannerAdLoaded event received"), 15), "no banner:\n" + Read(log));
        return new LevelWindow(this, xdotool, window);
    }

    /// <summary>The controller's debug line when a release launches the volley.</summary>
    private protected const string VolleyLaunched = "pointer up inside";

    /// <summary>Clicks and drags at canvas points of a 540 × 960 window with the banner: 498 × 885 pixels from (21, 75), 0.461 pixels a unit.</summary>
    private protected sealed record LevelWindow(GameInWindow Screen, string Xdotool, string Window)
    {
        static string X(float canvasX) => ((int)(21 + canvasX * 0.461f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        static string Y(float canvasY) => ((int)(75 + canvasY * 0.461f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

        public void Click(float x, float y) =>
            Screen.Run(Xdotool, "mousemove", "--window", Window, X(x), Y(y), "sleep", "0.3", "mousedown", "1", "sleep", "0.2", "mouseup", "1");

        public void Drag(float x0, float y0, float x1, float y1) =>
            Screen.Run(Xdotool, "mousemove", "--window", Window, X(x0), Y(y0), "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
                "mousemove", "--window", Window, X(x1), Y(y1), "sleep", "0.3", "mouseup", "1");

        // A loaded machine can drop a press or draw the panel a few frames late: the gesture is made again until what it
        // should cause is seen (each try waits a few seconds for it, so a slow answer is not taken for a missed press).

        /// <summary>Clicks until <paramref name="done"/> holds; whether it came within five tries.</summary>
        public bool ClickUntil(float x, float y, Func<bool> done)
        {
            for (int i = 0; i < 5; i++)
            {
                Click(x, y);
                if (RealTime.WaitFor(done, 3)) return true;
            }
            return false;
        }

        /// <summary>Drags until <paramref name="done"/> holds (fails the test after five tries).</summary>
        public void DragUntil(float x0, float y0, float x1, float y1, Func<bool> done)
        {
            for (int i = 0; i < 5; i++)
            {
                Drag(x0, y0, x1, y1);
                if (RealTime.WaitFor(done, 3)) return;
            }
            Assert.Fail("the drag never launched a volley");
        }
    }

    private protected static int Diamonds(string data)
    {
        var text = Read(Path.Combine(data, "settings.json"));
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(StoredKeys.DiamondAmount, out var d) ? d.GetInt32() : 0;
        }
        catch (System.Text.Json.JsonException) { return 0; }
    }

    /// <summary>
    /// Clicks the points in turn until <paramref name="done"/> holds, a few seconds allowed each round; whether it came
    /// within four rounds. On a loaded machine a frame can outlast a click, and the click is lost: the round is made again.
    /// </summary>
    private protected bool ClicksUntil(string xdotool, string window, Func<bool> done, params (int X, int Y)[] points)
    {
        for (int round = 0; round < 4; round++)
        {
            foreach (var (x, y) in points)
            {
                if (done()) return true;
                Click(xdotool, window, x, y);
            }
            if (RealTime.WaitFor(done, 5)) return true;
        }
        return false;
    }

    /// <summary>A click a frame loop sees: press and release a moment apart.</summary>
    private protected void Click(string xdotool, string window, int x, int y)
    {
        Run(xdotool, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.6");
    }

    /// <summary>The kind codes of the saved board ("h" in the stored settings), or "".</summary>
    private protected static string SavedBoard(string data)
    {
        var text = Read(Path.Combine(data, "settings.json"));
        if (text.Length == 0) return "";
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("texts", out var texts) && texts.TryGetProperty(DataString.key, out var h) ? h.GetString() ?? "" : "";
        }
        catch (System.Text.Json.JsonException) { return ""; }
    }

    private protected static string Read(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    internal string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _screen.Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(15_000)) { VirtualScreen.Kill(p); throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish"); }
        return output.Result;
    }
}

/// <summary>The ads in the window: the level end's interstitial and video, the continue by video; start-up without a screen; one owner of a data folder.</summary>
[Collection(nameof(SmokeTests))]
public sealed class SmokeTests : GameInWindow
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_or_without_OpenGL_the_game_says_in_one_line_what_is_missing_and_exits_1(bool displayWithoutGl)
    {
        using var noGl = displayWithoutGl ? VirtualScreen.Open("-extension", "GLX") : null;
        if (noGl is not null) Skip.If(noGl.Display is null, noGl.Unavailable);
        var psi = GameProgram.StartInfo("--data-dir", Path.Combine(_temp, "data"), "--exit-after", "2");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (noGl is not null) psi.Environment["DISPLAY"] = noGl.Display;
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(30_000), "the game did not exit");
        Assert.Equal(1, game.ExitCode);
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains(noGl is null ? "no display" : "no OpenGL", line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("GLFW", stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void A_won_level_shows_the_interstitial_card_and_the_video_for_diamonds_pays_30_when_its_countdown_runs_out()
    {
        var xdotool = Xdotool();
        // One brick of 1 straight above the launch point and one ball: the first volley wins.
        var pack = Directory.CreateDirectory(Path.Combine(_temp, "pack")).FullName;
        File.WriteAllText(Path.Combine(pack, "mapdata1"), "0,0,0,0,1,0,0,0,0\n.\n0,0,0,0,1,0,0,0,0\n");
        File.WriteAllText(Path.Combine(pack, "mapdata2"), "0,0,0,0,1,0,0,0,0\n.\n0,0,0,0,1,0,0,0,0\n");
        File.WriteAllText(Path.Combine(pack, "ball_starting"), "1\n1\n");
        var data = Path.Combine(_temp, "ads");
        AdsOn(data);
        using var game = Start("--windowed", "540x960", "--level", "1", "--assets", pack, "--exit-after", "60", "--data-dir", data);
        var log = Path.Combine(data, "brickvolley.log");
        try
        {
            var level = BelowBanner(xdotool, log);
            level.DragUntil(540, 1000, 540, 800, () => Read(log).Contains(VolleyLaunched));
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("interstitial card shown"), 15), "no interstitial at the level end:\n" + Read(log));
            // The win's 10 diamonds reach the file at the frame's end, through the background writer.
            Assert.True(RealTime.WaitFor(() => Diamonds(data) == 310, 10), $"the win did not pay 10 diamonds (diamonds {Diamonds(data)})");
            // Its close button comes after two seconds; then the level-end panel's video button.
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("interstitial card can be closed"), 15), "the card's close button never came:\n" + Read(log));
            Assert.True(level.ClickUntil(918, 368, () => Read(log).Contains("OnInterstitialAdClosed event received")), "the card did not close:\n" + Read(log));
            Assert.True(level.ClickUntil(540, 1295, () => Read(log).Contains("rewarded card shown")), "no rewarded card:\n" + Read(log));
            Assert.True(RealTime.WaitFor(() => Diamonds(data) == 340, 10), $"the reward was not paid (diamonds {Diamonds(data)}):\n" + Read(log));
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("HandleRewardedAdClosed event received"), 5), "the rewarded card never closed:\n" + Read(log));
        }
        finally { VirtualScreen.Kill(game); }
    }

    [SkippableFact]
    public void A_continue_by_video_shows_the_rewarded_card_and_the_level_goes_on()
    {
        var xdotool = Xdotool();
        // Every cell a brick of 99 and one ball: the first turn's advance reaches the fail line.
        var pack = Directory.CreateDirectory(Path.Combine(_temp, "full")).FullName;
        string Rows(string cell) => string.Join("\n", Enumerable.Repeat(string.Join(",", Enumerable.Repeat(cell, 9)), 9));
        File.WriteAllText(Path.Combine(pack, "mapdata1"), Rows("1") + "\n.\n" + Rows("99") + "\n");
        File.WriteAllText(Path.Combine(pack, "ball_starting"), "1\n");
        var data = Path.Combine(_temp, "continue");
        AdsOn(data);
        using var game = Start("--windowed", "540x960", "--level", "1", "--assets", pack, "--exit-after", "60", "--data-dir", data);
        var log = Path.Combine(data, "brickvolley.log");
        try
        {
            var level = BelowBanner(xdotool, log);
            level.DragUntil(540, 1000, 600, 900, () => Read(log).Contains(VolleyLaunched));
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("End worked!"), 15), "the turn did not end:\n" + Read(log));
            // The offer opens as the board reaches the fail line (its analytics event goes to the event log); its video
            // button is enabled, as a video is loaded.
            var events = Path.Combine(data, DesktopServiceSet.EventLogFileName);
            Assert.True(RealTime.WaitFor(() => Read(events).Contains(AnalyticsEvents.GameOutOfMove), 15), "the continue offer never opened:\n" + Read(log));
            Assert.True(level.ClickUntil(540, 1280, () => Read(log).Contains("rewarded card shown")), "no rewarded card:\n" + Read(log));
            // Logged in the same frame as the card, though the log may reach the file a moment apart.
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("end game from finishads"), 5), "the level did not go on:\n" + Read(log));
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("HandleRewardedAdClosed event received"), 10), "the card never closed:\n" + Read(log));
            // Continued: no level end, so no interstitial, and the diamonds are untouched.
            Assert.DoesNotContain("interstitial card shown", Read(log));
            Assert.Equal(300, Diamonds(data));
        }
        finally { VirtualScreen.Kill(game); }
    }

    [SkippableFact]
    public void On_a_fresh_data_folder_a_won_level_shows_neither_a_card_nor_a_banner()
    {
        var xdotool = Xdotool();
        var pack = Directory.CreateDirectory(Path.Combine(_temp, "quiet")).FullName;
        File.WriteAllText(Path.Combine(pack, "mapdata1"), "0,0,0,0,1,0,0,0,0\n.\n0,0,0,0,1,0,0,0,0\n");
        File.WriteAllText(Path.Combine(pack, "ball_starting"), "1\n");
        var data = Path.Combine(_temp, "fresh");
        using var game = Start("--windowed", "540x960", "--level", "1", "--assets", pack, "--exit-after", "60", "--data-dir", data);
        var log = Path.Combine(data, "brickvolley.log");
        try
        {
            string window = GameWindow(xdotool);
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("rewarded ads only"), 15), "the interstitial was not refused:\n" + Read(log));
            // No strip above the game: window pixels are canvas units at half scale.
            Run(xdotool, "mousemove", "--window", window, "270", "500", "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
                "mousemove", "--window", window, "270", "400", "sleep", "0.3", "mouseup", "1");
            Assert.True(RealTime.WaitFor(() => Diamonds(data) == 310, 15), "the level was not won:\n" + Read(log));
            // The level-end panel asks for an interstitial; on a fresh folder none has loaded.
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("OnInterstitialAdFailedToLoad"), 5), Read(log));
            Assert.DoesNotContain("interstitial card shown", Read(log));
            Assert.DoesNotContain("OnBannerAdLoaded", Read(log));
        }
        finally { VirtualScreen.Kill(game); }
    }

    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_names_the_first()
    {
        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        var data = Path.Combine(_temp, "data");
        using var first = Start("--windowed", "540x960", "--level", "1", "--exit-after", "30", "--data-dir", data);
        try
        {
            Assert.True(RealTime.WaitFor(() => SavedBoard(data).Length > 0, 20), "the first game never saved its level start");
            var psi = GameProgram.StartInfo("--windowed", "540x960", "--exit-after", "1", "--data-dir", data);
            psi.Environment["DISPLAY"] = _screen.Display;
            using var second = Process.Start(psi)!;
            var error = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(30_000), "the second game did not exit");
            Assert.Equal(1, second.ExitCode);
            var line = error.Result.Trim();
            Assert.Contains($"is in use by process {first.Id}", line);
            Assert.DoesNotContain("\n", line);
            Assert.False(first.HasExited, "the first game stopped");
        }
        finally { VirtualScreen.Kill(first); }
    }
}

/// <summary>What the game draws in its window: the picture, a resized window, a damaged settings notice, the first start's rate prompt.</summary>
[Collection(nameof(WindowSmokeTests))]
public sealed class WindowSmokeTests : GameInWindow
{
    [SkippableFact]
    public void A_fresh_start_plans_the_reminders_and_shows_the_rate_prompt_on_the_menu()
    {
        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        var png = Path.Combine(_temp, "menu.png");
        var data = Path.Combine(_temp, "fresh");
        RunToExit("--windowed", "540x960", "--screenshot", png, "--exit-after", "6", "--data-dir", data);

        var plan = NotificationPlan.Load(Path.Combine(data, NotificationPlan.FileName));
        Assert.Equal([1, 2, 10, BrickVolley.Game.Scenes.RetentionServices.DailyReminderId, 110, 210, 310], plan.Select(p => p.Id).Order());
        Assert.All(plan, p => Assert.False(p.UserTimer));
        var log = File.ReadAllText(Path.Combine(data, "brickvolley.log"));
        Assert.Contains("Reminder 1 planned for", log);
        Assert.Contains("Reminders show while the game runs", log);

        // Six seconds in, the rate prompt's green "Rate us" button is on screen.
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        int i = (587 * img.Width + 150) * 3;
        var (r, g, b) = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        Assert.True(g > 180 && r < 120 && b > 90 && b < 170, $"expected the button's green at (150, 587), got {r},{g},{b}");
    }

    [SkippableTheory]
    [InlineData(540, 960, 0)]
    [InlineData(900, 960, 180)] // wider than 9:16: side areas of 180 pixels each side
    public void The_game_draws_a_full_picture_in_its_window(int width, int height, int bar)
    {
        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        var png = Path.Combine(_temp, "out.png");
        RunToExit("--windowed", $"{width}x{height}", "--level", "1", "--screenshot", png, "--exit-after", "2", "--data-dir", Path.Combine(_temp, "data"));

        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (img.Width, img.Height));
        uint Pixel(int x, int y) { int i = (y * img.Width + x) * 3; return (uint)(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]); }

        // The play area (the board's upper half) holds several colours: bricks, numbers, background, anti-aliased edges.
        var colours = new HashSet<uint>();
        for (int y = height / 6; y < height / 2; y += 3)
            for (int x = bar; x < width - bar; x += 3) colours.Add(Pixel(x, y));
        Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours in the play area");
        if (bar > 0)
        {
            // The side areas are the game's own: the top bar's strip runs across them, the background's fade runs
            // down them, and nothing of the board is drawn there (each row is one colour, clear of the edge's shade).
            Assert.Equal(Pixel(5, 10), Pixel(bar - 30, 10));
            Assert.Equal(Pixel(width - 5, 10), Pixel(5, 10));
            Assert.Equal(Pixel(5, height / 2), Pixel(bar - 30, height / 2));
            Assert.NotEqual(Pixel(5, 10), Pixel(5, height / 2));
            Assert.NotEqual(Pixel(5, height / 2), Pixel(5, height - 5));
        }
    }

    [SkippableFact]
    public void A_wide_window_shows_the_top_bar_and_the_boosters_in_its_side_areas_and_the_play_area_to_its_full_height()
    {
        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        const int width = 1280, height = 720;
        var png = Path.Combine(_temp, "wide.png");
        RunToExit("--windowed", $"{width}x{height}", "--level", "1", "--screenshot", png, "--exit-after", "2", "--data-dir", Path.Combine(_temp, "data"));

        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (img.Width, img.Height));
        var layout = BrickVolley.Game.Scenes.WideWindow.For(width, height);
        float scale = height / (layout.ViewBottom - layout.ViewTop);
        int side = (int)(layout.Side * scale);
        int Colours(int x0, int x1, int y0, int y1)
        {
            var set = new HashSet<uint>();
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                {
                    int i = (y * img.Width + x) * 3;
                    set.Add((uint)(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]));
                }
            return set.Count;
        }
        int Row(float canvasY) => (int)((canvasY - layout.ViewTop) * scale);
        // A row through the score's card in the left side and one through the boosters' card in the right hold the
        // card, its edge and what it shows; the side areas' other rows are plain background (the background's fade
        // is one colour a row).
        var stars = layout.Shown(BrickVolley.Game.Scenes.WideSlot.Hud).Shown;
        var boosters = layout.Shown(BrickVolley.Game.Scenes.WideSlot.Boosters).Shown;
        Assert.True(Colours(0, side, Row(stars.Bottom - 20f), Row(stars.Bottom - 20f) + 1) >= 6, "no star bar in the left side area");
        Assert.True(Colours(width - side, width, Row(boosters.Center.Y), Row(boosters.Center.Y) + 1) >= 6, "no boosters in the right side area");
        for (int y = height * 3 / 4; y < height; y += 10)
            Assert.True(Colours(0, side - 30, y, y + 1) == 1, $"the left side area's row {y} is not plain background");
        // The play area runs from the window's top to its bottom: its walls are at both edges, with no top bar over them.
        Assert.True(Colours(side + 40, width - side - 40, height / 8, height / 2) >= 12, "too little in the play area");
    }

    [SkippableFact]
    public void A_window_resized_to_a_tall_phone_shape_is_filled_to_its_edges()
    {
        var xdotool = Xdotool();
        var png = Path.Combine(_temp, "tall.png");
        var data = Path.Combine(_temp, "data");
        using var game = Start("--windowed", "540x960", "--level", "1", "--screenshot", png, "--exit-after", "4", "--data-dir", data);
        try
        {
            string window = GameWindow(xdotool);
            Assert.True(RealTime.WaitFor(() => Read(Path.Combine(data, "brickvolley.log")).Contains("Window "), 15), "the game never opened its window");
            // 540 × 1170 is a 1080 × 2340 phone at half size.
            Run(xdotool, "windowsize", window, "540", "1170");
            Assert.True(game.WaitForExit(30_000), "the game did not exit within 30 s");
            Assert.Equal(0, game.ExitCode);
        }
        finally { VirtualScreen.Kill(game); }

        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 1170), (img.Width, img.Height));
        int Colours(int fromY, int toY)
        {
            var set = new HashSet<uint>();
            for (int y = fromY; y < toY; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    int i = (y * img.Width + x) * 3;
                    set.Add((uint)(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]));
                }
            return set.Count;
        }
        // No bars above or below: the top bar's pause button and score at the top edge, the slider and the boosters at the bottom.
        Assert.True(Colours(0, 100) >= 12, $"only {Colours(0, 100)} colours along the top edge");
        Assert.True(Colours(1170 - 150, 1170) >= 12, $"only {Colours(1170 - 150, 1170)} colours along the bottom edge");
    }

    [SkippableFact]
    public void A_damaged_settings_file_is_told_in_the_window_and_the_good_values_kept()
    {
        Skip.If(_screen.Unavailable is not null, _screen.Unavailable);
        var data = Directory.CreateDirectory(Path.Combine(_temp, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"ints\": {\"isTheFirstTime\": 1, \"DiamondAmount\": 999, \"b\": \"7\", \"1\": 3}, // edited by hand\n}");
        var png = Path.Combine(_temp, "notice.png");
        RunToExit("--windowed", "540x960", "--screenshot", png, "--exit-after", "1.5", "--data-dir", data);
        Assert.Contains("Shown to the player: Settings were damaged; some were reset: 'b'.", Read(Path.Combine(data, "brickvolley.log")));
        var saved = Read(Path.Combine(data, "settings.json"));
        Assert.Contains("\"DiamondAmount\": 999", saved);
        Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
        // The card at the top of the window: its body line (canvas y 138 to 174, half that in this window) holds white text.
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        int bright = 0;
        for (int y = 66; y < 90; y++)
            for (int x = 40; x < 300; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (img.Data[i] > 200 && img.Data[i + 1] > 200 && img.Data[i + 2] > 200) bright++;
            }
        Assert.True(bright > 20, $"no notice text in the window ({bright} light pixels on its body line)");
    }
}

/// <summary>The mouse reaches the game: a drag launches a volley, clicks walk through the menus and quit.</summary>
[Collection(nameof(MouseSmokeTests))]
public sealed class MouseSmokeTests : GameInWindow
{
    [SkippableFact]
    public void A_mouse_press_drag_and_release_over_the_board_launch_a_volley_that_is_saved()
    {
        var xdotool = Xdotool();
        var data = Path.Combine(_temp, "data");
        using var game = Start("--windowed", "540x960", "--level", "1", "--exit-after", "30", "--data-dir", data);
        var log = Path.Combine(data, "brickvolley.log");
        try
        {
            string window = GameWindow(xdotool);
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("Window "), 15), "the game never opened its window");
            // The level start saves its board; a finished turn saves it again, one row further on.
            Assert.True(RealTime.WaitFor(() => SavedBoard(data).Length > 0, 15), "the level start saved no board");
            string atStart = SavedBoard(data);
            // Window pixels (270, 500) are canvas (540, 1000) at half scale: press above the launch line, drag up and right, release.
            Run(xdotool, "mousemove", "--window", window, "270", "500", "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
                "mousemove", "--window", window, "300", "450", "sleep", "0.3", "mousemove", "--window", window, "330", "400",
                "sleep", "0.3", "mouseup", "1");
            // The controller logs these debug lines when a press starts an aim and its release launches the volley.
            Assert.True(RealTime.WaitFor(() => Read(log).Contains("pointer up inside"), 10), "no volley was launched:\n" + Read(log));
            Assert.Contains("pointerdown inside if", Read(log));
            Assert.True(RealTime.WaitFor(() => SavedBoard(data) is { Length: > 0 } now && now != atStart, 20),
                "the turn never ended and saved its board:\n" + Read(Path.Combine(data, "settings.json")));
        }
        finally { VirtualScreen.Kill(game); }
    }

    [SkippableFact]
    public void The_mouse_walks_from_the_menu_through_the_level_list_into_level_1_and_back_and_quit_ends_the_game()
    {
        var xdotool = Xdotool();
        var data = Path.Combine(_temp, "data");
        // Already rated, and no banner or interstitial: the rate prompt (due five seconds after the menu opens) and the
        // ads must not cover the buttons clicked, nor the banner move the level's.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"ints\": {{\"{StoredKeys.RateDontShowAgain}\": 1, \"{StoredKeys.AdsRewardedOnly}\": 1}}, \"floats\": {{}}, \"texts\": {{}}}}");
        using var game = Start("--windowed", "540x960", "--data-dir", data);
        var log = Path.Combine(data, "brickvolley.log");
        int Loads(int scene) => Regex.Matches(Read(log), $"Scene {scene} \\(").Count;
        try
        {
            string window = GameWindow(xdotool);
            // The game opens on the menu.
            Assert.True(RealTime.WaitFor(() => Loads(2) == 1, 15), "the menu never opened:\n" + Read(log));
            Assert.Equal(0, Loads(1));
            // Window pixels are canvas units at half scale: Levels, then level 1 (bottom left cell of the list).
            var levels = BrickVolley.Game.Scenes.MenuDesign.LevelsRect / 2f;
            Assert.True(ClicksUntil(xdotool, window, () => Loads(1) == 1, ((int)(levels.X + levels.Z / 2f), (int)(levels.Y + levels.W / 2f)), (90, 835)), "level 1 never started:\n" + Read(log));
            Assert.True(RealTime.WaitFor(() => SavedBoard(data).Length > 0, 10), "the level start saved no board");
            // Pause, Menu, Yes.
            Assert.True(ClicksUntil(xdotool, window, () => Loads(2) == 2, (45, 45), (270, 652), (190, 530)),
                "the pause menu's confirmation never led back to the menu:\n" + Read(log));
            // Quit, Yes: the game ends by itself and leaves its settings written.
            var quit = BrickVolley.Game.Scenes.MenuDesign.SmallButtonCenters[2] / 2f;
            Assert.True(ClicksUntil(xdotool, window, () => game.HasExited, ((int)quit.X, (int)quit.Y), (190, 530)), "the quit dialog's yes did not end the game");
            Assert.True(game.WaitForExit(15_000), "the quit dialog's yes did not end the game");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("\"b\": 1", Read(Path.Combine(data, "settings.json")));
        }
        finally { VirtualScreen.Kill(game); }
    }
}
