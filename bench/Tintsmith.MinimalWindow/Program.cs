using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The peer of the app's start-up and frame benchmarks: the least a raylib window with the app's
// window flags and multisampling does. Bare, it draws its first frame and closes. With
// "--rifle MODEL.glb SECONDS" it draws that model with a 2048 x 2048 texture, frames back to
// back (no frame cap) for SECONDS, and prints the median frame period of the last second, as
// the app does with --no-frame-cap.
bool rifle = args.Length >= 3 && args[0] == "--rifle";
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
if (!rifle) flags |= ConfigFlags.VSyncHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "minimal");
Raylib.SetTargetFPS(rifle ? 0 : 60);
if (!rifle)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(43, 45, 49, 255));
    Raylib.EndDrawing();
    using (var self = Process.GetCurrentProcess())
        Console.Error.WriteLine($"first frame drawn after {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms");
    Raylib.CloseWindow();
    return;
}

var model = Raylib.LoadModel(args[1]);
var image = Raylib.GenImageChecked(2048, 2048, 64, 64, Color.LightGray, Color.DarkGray);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.GenTextureMipmaps(ref texture);
Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
unsafe
{
    for (int i = 0; i < model.MaterialCount; i++) model.Materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
}
var camera = new Camera3D(new Vector3(0, 6, 34), Vector3.Zero, Vector3.UnitY, 50, CameraProjection.Perspective);
double seconds = double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
var clock = Stopwatch.StartNew();
var periods = new List<double>();
double last = 0;
while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(43, 45, 49, 255));
    Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Color(60, 63, 68, 255), new Color(43, 45, 49, 255));
    Raylib.BeginMode3D(camera);
    Raylib.DrawModel(model, Vector3.Zero, 1, Color.White);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    double now = clock.Elapsed.TotalSeconds;
    periods.Add(now - last);
    last = now;
}
var tail = new List<double>();
double sum = 0;
for (int i = periods.Count - 1; i >= 0 && sum < 1.0; i--) { tail.Add(periods[i]); sum += periods[i]; }
tail.Sort();
Console.WriteLine($"frame period over the last second: median {tail[tail.Count / 2] * 1000:0.00} ms ({tail.Count} frames)");
Raylib.UnloadTexture(texture);
Raylib.UnloadModel(model);
Raylib.CloseWindow();
