// Opens a window of the size given (default 1280x720), clears and draws one frame, and prints the seconds
// from the process's start to the end of that frame, measured as the game measures its own.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

int width = 1280, height = 720;
if (args.Length > 0)
{
    var parts = args[0].Split('x');
    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
}
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "empty");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(200, 222, 240, 255));
Raylib.EndDrawing();
using var self = Process.GetCurrentProcess();
Console.WriteLine((DateTime.Now - self.StartTime).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
Raylib.CloseWindow();
