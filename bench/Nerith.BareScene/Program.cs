using System.Globalization;
using System.Numerics;
using Nerith.Desktop.Platform;
using Raylib_cs;

// A bare scene to hold the game's renderer against: a height-field terrain and 200 cubes, the default
// shader, no effects, uncapped. It prints the same frame statistics as the game's --fps-report.
//   Nerith.BareScene [--frames N] [--triangles T] [--size WxH] [--screenshot FILE.png]
int frames = 600, triangles = 93_000, width = 1280, height = 720;
string? screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    bool ok = args[i] switch
    {
        "--frames" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0,
        "--triangles" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out triangles) && triangles >= 2,
        "--size" => TrySize(args[i + 1], out width, out height),
        "--screenshot" => (screenshot = args[i + 1]).Length > 0,
        _ => false,
    };
    if (!ok)
    {
        Console.Error.WriteLine($"bare scene: bad option {args[i]} {args[i + 1]}; usage: [--frames N] [--triangles T] [--size WxH] [--screenshot FILE.png]");
        return 2;
    }
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine("bare scene: usage: [--frames N] [--triangles T] [--size WxH] [--screenshot FILE.png]");
    return 2;
}

Raylib.SetConfigFlags(0);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Nerith bare scene");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare scene: the window could not be opened (no usable display or OpenGL 3.3)");
    return 1;
}
Raylib.SetTargetFPS(0);

// A square height field of (side - 1)^2 * 2 triangles, as close to the asked count as a square gets.
int side = (int)MathF.Round(MathF.Sqrt(triangles / 2f)) + 1;
Image heights = Raylib.GenImagePerlinNoise(side, side, 0, 0, 4f);
Mesh ground = Raylib.GenMeshHeightmap(heights, new Vector3(2000f, 60f, 2000f));
Raylib.UnloadImage(heights);
Model terrain = Raylib.LoadModelFromMesh(ground);
Model cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(2f, 2f, 2f));

// The cubes stand in rows on the ground ahead of the camera, all in view.
var cubes = new Vector3[200];
for (int i = 0; i < cubes.Length; i++) cubes[i] = new Vector3(1000f + (i % 20 - 10) * 6f, 70f, 1060f - i / 20 * 8f);
var camera = new Camera3D(new Vector3(1000f, 90f, 1100f), new Vector3(1000f, 40f, 900f), Vector3.UnitY, 60f, CameraProjection.Perspective);

var stats = new FrameStats();
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    stats.Add(Raylib.GetFrameTime());
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(140, 170, 200, 255));
    Raylib.BeginMode3D(camera);
    Raylib.DrawModel(terrain, new Vector3(0f, 0f, 0f), 1f, new Color(200, 120, 70, 255));
    foreach (Vector3 at in cubes) Raylib.DrawModel(cube, at, 1f, new Color(90, 110, 140, 255));
    Raylib.EndMode3D();
    if (screenshot != null && frame == frames - 1)
    {
        // Raylib's own screenshot keeps only the file name and writes into the working folder.
        Image shot = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(shot, screenshot);
        Raylib.UnloadImage(shot);
    }
    Raylib.EndDrawing();
}
Raylib.UnloadModel(cube);
Raylib.UnloadModel(terrain);
Raylib.CloseWindow();
Console.WriteLine(stats.Report());
Console.WriteLine($"fps-report: per frame draw calls={1 + cubes.Length} triangles={(side - 1) * (side - 1) * 2 + cubes.Length * 12}");
return 0;

static bool TrySize(string text, out int width, out int height)
{
    string[] parts = text.Split('x');
    height = 0;
    return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        && parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
        && width >= 320 && height >= 240;
}
