using System.Diagnostics;
using Raylib_cs;

// The peer of the app's start-up benchmark: the least a raylib window with the app's window
// flags and multisampling does before its first frame is on screen, then it closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "minimal");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(43, 45, 49, 255));
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.Error.WriteLine($"first frame drawn after {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms");
Raylib.CloseWindow();
