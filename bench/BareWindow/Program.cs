using System.Diagnostics;
using Raylib_cs;

// A bare Raylib-cs program: a window like the app's (same size, flags and frame rate) drawing a line of text each
// frame. It logs its first drawn frame in the app's log format, so the same script reads both, then runs until its
// window closes, it is stopped or --frames N have been drawn.
var frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1]) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.SetTargetFPS(60);
for (var frame = 1; !Raylib.WindowShouldClose() && (frames == 0 || frame <= frames); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 23, 31, 255));
    Raylib.DrawText("a bare Raylib-cs window", 40, 40, 20, Color.RayWhite);
    Raylib.EndDrawing();
    if (frame == 1)
    {
        var now = DateTime.Now;
        Console.WriteLine($"{now:yyyy-MM-dd HH:mm:ss.fff} [info] first frame drawn, {(now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
    }
}
Raylib.CloseWindow();
