/*
 * Plays randomly chosen levels with random, edge or bot-chosen aims until enough volleys have been
 * counted, and sorts each failed run into stuck, crashed or refused as too low. The simulator's
 * JSON output supplies the volley count through Turns, while exit code and timeout supply the
 * verdict. Choices come from one seeded generator, so adding or moving a random call changes the
 * runs that follow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace BrickVolley.Stress;

// ---------------------------------------------------------------- volleys

public static partial class Trials
{
    /// <summary>
    /// Apart from 90 the angles come in mirrored pairs that add up to 180, such as 35.5 and 144.5,
    /// so both sides are tried alike.
    /// </summary>
    static readonly float[] EdgeAims = [0.5f, 1f, 3f, 10f, 35.5f, 45f, 89.9f, 90f, 90.1f, 135f, 144.5f, 170f, 177f, 179f, 179.5f];

    /// <summary>Random and edge aims over the shipped levels, the hand-made pack and the bot: no volley may stick.</summary>
    public static IEnumerable<Outcome> Volleys(Suite s)
    {
        int target = s.Rounds(200, 10_000);
        var random = new Random(s.Options.Seed + 2);
        var handmade = Path.Combine(s.Root, "levels", "handmade");
        int volleys = 0, runs = 0, stuck = 0, crashes = 0, tooLow = 0, bot = 0;
        var firstProblems = new List<string>();
        var sw = Stopwatch.StartNew();
        // The goal is volleys, not runs, and a run is never cut short for it, so the final count
        // can pass the target.
        while (volleys < target)
        {
            var args = new List<string> { "play" };
            double kind = random.NextDouble();
            // The upper bound of Next is exclusive: this gives 5 to 30 turns, and the level draws
            // below give 1 to 6 and 1 to 200.
            int turns = random.Next(5, 31);
            if (kind < 0.15)
            {
                args.AddRange(["--level", random.Next(1, 7).ToString(CultureInfo.InvariantCulture), "--assets", handmade]);
            }
            else
            {
                args.AddRange(["--level", random.Next(1, 201).ToString(CultureInfo.InvariantCulture)]);
            }
            // The bot searches many games per volley: one run in twenty, and short.
            if (runs % 20 == 19)
            {
                args.Add("--bot");
                turns = Math.Min(turns, 5);
                bot++;
            }
            else
            {
                for (int i = 0; i < turns; i++)
                {
                    // About three aims in ten come from the edge list; the others lie between 1
                    // and 179 degrees. The "R" format keeps the exact float, so a printed command
                    // repeats the same shot.
                    float aim = random.NextDouble() < 0.3 ? EdgeAims[random.Next(EdgeAims.Length)] : 1f + (float)random.NextDouble() * 178f;
                    args.AddRange(["--aim", aim.ToString("R", CultureInfo.InvariantCulture)]);
                }
            }
            args.AddRange(["--max-turns", turns.ToString(CultureInfo.InvariantCulture), "--seed", random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture)]);
            var ran = s.Run(s.SimDll, args, timeoutMs: 300_000);
            runs++;
            volleys += Turns(ran.Out);
            // The order matters: a timeout counts as hung whatever the exit code. An exit of 0
            // with a stack trace falls through to the last arm and is counted as a crash.
            string? problem = ran switch
            {
                { TimedOut: true } => "hung",
                { Exit: 4 } => "stuck",
                { Exit: 3 } => "aim too low",
                { Exit: 0 } when !Suite.HasStackTrace(ran.Err) => null,
                _ => $"exit {ran.Exit}",
            };
            if (problem is null) continue;
            if (problem is "hung" or "stuck") stuck++;
            else if (problem == "aim too low") tooLow++;
            else crashes++;
            // The first five problems keep their full arguments, seed included, so that they can
            // be run again by hand.
            if (firstProblems.Count < 5) firstProblems.Add($"{problem}: sim {string.Join(' ', args)} :: {FirstLine(ran.Err)}");
        }
        foreach (var p in firstProblems) Console.WriteLine("     " + p);
        yield return new Outcome("volleys", stuck == 0 && crashes == 0 && tooLow == 0,
            $"{volleys} volleys in {runs} runs ({bot} by the bot): {stuck} stuck, {crashes} crashes, {tooLow} aims refused as too low ({sw.Elapsed.TotalSeconds:F0} s)");
    }

    /// <summary>
    /// Empty output, broken JSON or a missing "turns" count as 0, so a run that died early adds no
    /// volleys and does not stop the trial.
    /// </summary>
    static int Turns(string json)
    {
        if (json.Length == 0) return 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.TryGetProperty("turns", out var t) ? t.GetInt32() : 0;
        }
        catch (JsonException) { return 0; }
    }
}
