using Raylib_cs;
using static Raylib_cs.Raylib;

// A bare Raylib-cs window opened with the game's window flags and size, as the yardstick the game's start-up and
// resident memory are measured against. Usage: bare-window [WxH] [SECONDS]
// With no seconds it draws one frame and exits (cold start to the first drawn frame); with seconds it keeps drawing
// a cleared frame at 60 fps that long (the resident memory of an idle window).
int width = 540, height = 960;
double seconds = 0;
if (args.Length > 0)
{
    var wh = args[0].Split('x');
    if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height))
    {
        Console.Error.WriteLine("bare-window: the size is WIDTHxHEIGHT, e.g. 540x960");
        return 2;
    }
}
if (args.Length > 1 && !double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out seconds))
{
    Console.Error.WriteLine("bare-window: the time is seconds, e.g. 5");
    return 2;
}
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
InitWindow(width, height, "bare window");
SetTargetFPS(60);
do
{
    BeginDrawing();
    ClearBackground(new Color(20, 23, 41, 255));
    EndDrawing();
} while (GetTime() < seconds && !WindowShouldClose());
CloseWindow();
return 0;

