/*
 * Looks up one benchmark by the name in the first argument and runs it in this process with the
 * arguments after it. The table also supplies the usage text, so a new entry is listed there by
 * itself. LevelStartBench starts this program again with the name level-start for its rows, so
 * that key must match the one it passes.
 */
using BrickVolley.Bench;

// Benchmarks run by hand: `dotnet run --project bench/Bench -c Release -- NAME`. Add a benchmark to the table.
var benchmarks = new Dictionary<string, (string About, Action<string[]> Run)>
{
    // PhysicsBench.Run returns nothing, so it fits the Action as it stands; a Run that returns an
    // int, such as EditorBench's, needs a lambda that drops the result.
    ["physics"] = ("one physics step with N balls on a full board: engine sweep vs raw Aether.Physics2D", PhysicsBench.Run),
    ["render"] = ("frames per second drawing 300 and 1000 balls and 81 bricks in a window: engine vs bare Raylib", a => RenderBench.Run(a)),
    ["menu-scroll"] = ("the level list with every shipped level scrolled by keys, wheel and drags: time and bytes per frame", a => MenuScrollBench.Run(a)),
    ["volley"] = ("whole volleys of 50, 300, 1000 balls on a full board in the level scene: speed and bytes per step", a => VolleyBench.Run(a)),
    ["level-start"] = ("a level start as the bot makes it (levels 1, 50, 200) and a menu -> level load: first and warm, time and bytes", a => LevelStartBench.Run(a)),
    ["scenes"] = ("the menu and its panels at rest, pause, the notification question, a win, a retry, a loss, the continue: bytes per frame and the worst frame", a => ScenesBench.Run(a)),
    ["level-loads"] = ("a level loaded from the menu 60 times: managed heap and resident memory after 1, 20 and 60 loads", a => LevelLoadsBench.Run(a)),
    ["editor"] = ("the level editor on a full board: bytes per frame standing, hovered and moved over by the keys, and per edit", a => EditorBench.Run(a)),
    ["feedback"] = ("volleys that break bricks and take extra balls: bytes per frame with the rising points, +1s, pieces and trails", a => FeedbackBench.Run(a)),
};

// No name prints the usage and exits 0; an unknown name, matched with its case, exits 1.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var chosen))
{
    Console.WriteLine("usage: dotnet run --project bench/Bench -c Release -- NAME [options]");
    foreach (var (name, b) in benchmarks) Console.WriteLine($"  {name,-10} {b.About}");
    return args.Length == 0 ? 0 : 1;
}
chosen.Run(args[1..]);
return 0;
