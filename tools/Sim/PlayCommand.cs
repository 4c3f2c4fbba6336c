/*
 * Builds the `play` command and carries one parsed command line through to an exit code. Create
 * declares the options and the rules that span several of them, and its action copies the parsed
 * values into a Program.Options. Run then claims the data folder and holds it while the game is
 * played, either by Program.Play directly or by RunBot. RunBot gives Bot.Run a callback that feeds
 * the chosen aims back into Program.Play, so a bot game is also reported by the simulator's own
 * play.
 */
using System.CommandLine;
using BrickVolley.Engine;
using BrickVolley.Game.Bots;
using BrickVolley.Game.Rules;

namespace BrickVolley.Sim;

/// <summary><c>sim play</c>: one level played by the given aims, or by the bot.</summary>
static class PlayCommand
{
    public static Command Create()
    {
        var level = CommandLineApp.Number<int>("--level", "a whole number", "N", "the level to play");
        var assets = CommandLineApp.ExistingFolder("--assets", "level pack searched before the built-in data/");
        // A path that does not exist yet passes, because Program.OwnDataFolder creates the folder
        // before play. Blank text and the path of an existing file are refused here, with a
        // message that names the option.
        var dataDir = CommandLineApp.Checked<string?>("--data-dir", "DIR",
            "stored settings folder, owned by this run (default: a fresh temporary folder, i.e. a fresh install)",
            v => string.IsNullOrWhiteSpace(v) ? (null, "--data-dir needs a folder, e.g. --data-dir ./save.")
                : File.Exists(v) ? (null, $"--data-dir: '{v}' is a file, not a folder.")
                : (v, null));
        // Program.Play picks aim v modulo the number of aims: 60 and 120 with --max-turns 5 play
        // 60, 120, 60, 120, 60, and with --max-turns 1 only 60. With no aim at all it plays no
        // volley, whatever --max-turns says.
        var aims = CommandLineApp.Numbers<float>("--aim", "a number of degrees", "DEGREES",
            "one volley per --aim, degrees from +x (90 = straight up), in order; with --max-turns " +
            "the aims repeat in turn until K volleys are made or the level is over", float.IsFinite);
        // Left out, this must stay null rather than 0: Program.Play then falls back to the number
        // of aims, or to 200 for random aims.
        var maxTurns = CommandLineApp.OptionalNumber<int>("--max-turns", "a whole number of 1 or more", "K", "at most K volleys", k => k >= 1);
        var seed = Program.SeedOption();
        var bot = new Option<bool>("--bot") { Description = "the bot chooses every aim (at most K volleys with --max-turns); adds its aims and turns" };
        var randomAims = new Option<bool>("--random-aims")
        {
            Description = "every volley aims at random among the aims a drag can make, drawn from --seed " +
                "(at most K volleys with --max-turns, else 200); adds the aims",
        };

        var endless = new Option<bool>("--endless")
        {
            Description = "an endless run instead of a level: its rows (and the game's random source) from --seed, 1 to " +
                EndlessFiles.MaxSeed + "; adds rowsSurvived and bricksBroken (score = 100 × rows + 10 × bricks)",
        };

        var command = new Command("play", "Plays a level or an endless run headless through the game's pointer handlers and prints one JSON object.")
        {
            level, assets, dataDir, aims, maxTurns, seed, bot, randomAims, endless,
        };
        // These rules compare options with each other, which the check of a single option cannot
        // do. GetResult tells whether --level was written at all, where its value alone could not;
        // the seed is read by value because it defaults to 1.
        command.Validators.Add(r =>
        {
            if (r.GetValue(endless))
            {
                if (r.GetResult(level) is not null) r.AddError("--endless plays a run, not a level; leave out --level.");
                if (!BrickVolley.Game.Endless.EndlessRun.ValidSeed(r.GetValue(seed))) r.AddError($"--endless needs a --seed from 1 to {EndlessFiles.MaxSeed}.");
            }
            else if (r.GetResult(level) is null) r.AddError("Option '--level' is required (or --endless).");
            // Both combinations would lose something silently: the random branch of Program.Play
            // ignores the given aims, and RunBot does not pass RandomAims on.
            if (r.GetValue(randomAims) && (r.GetValue(bot) || r.GetResult(aims) is not null))
                r.AddError("--random-aims chooses the aims itself; leave out --bot and --aim.");
        });
        command.SetAction(r =>
        {
            // In an endless run Level carries no choice of the user, and Program.Play starts from
            // Seed instead. Aims becomes an empty list when none were given, since Program.Play
            // reads its Count.
            var o = new Program.Options
            {
                Level = r.GetValue(level),
                Assets = r.GetValue(assets),
                DataDir = r.GetValue(dataDir),
                Aims = r.GetValue(aims) ?? [],
                MaxTurns = r.GetValue(maxTurns),
                Seed = r.GetValue(seed),
                Bot = r.GetValue(bot),
                RandomAims = r.GetValue(randomAims),
                Endless = r.GetValue(endless),
            };
            // The JSON result is standard output; the problems the game logs go to standard error.
            Log.Configure(null, console: true, consoleFrom: LogLevel.Warning);
            try
            {
                return Run(o, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error ?? Console.Error);
            }
            finally
            {
                Log.Flush();
            }
        });
        return command;
    }

    /// <summary>
    /// Plays with the folder owned for the run: a folder of its own (the default) needs no lock; a given one is
    /// refused while another game or simulator owns it (exit 5), since both would save over each other.
    /// </summary>
    static int Run(Program.Options o, TextWriter output, TextWriter error)
    {
        // Only a non-null exit code matches the pattern and ends the run. The ref argument turns a
        // given DataDir into a full path, so the lock and the game use the same folder.
        if (Program.OwnDataFolder(ref o.DataDir, error, out var owned) is int refused) return refused;
        using (owned)
        {
            // The lock outlives the whole game, including the final save that Program.Play waits
            // for. Without a given folder, owned is null, which using accepts.
            return o.Bot ? RunBot(o, output) : Program.Play(o, output, error);
        }
    }

    /// <summary>The bot's game, its chosen aims then played once more through the simulator's own play, from a fresh start.</summary>
    internal static int RunBot(Program.Options o, TextWriter output) =>
        Bot.Run(new BotOptions { Level = o.Level, Assets = o.Assets, Seed = o.Seed, MaxTurns = o.MaxTurns, Endless = o.Endless }, output,
            (aims, play) => Program.Play(new Program.Options
            {
                Level = o.Level, Assets = o.Assets, DataDir = o.DataDir, Seed = o.Seed, Endless = o.Endless,
                Aims = aims, MaxTurns = aims.Count,
            }, play));
}
