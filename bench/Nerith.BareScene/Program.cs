using System.Globalization;
using System.Numerics;
using Nerith.Desktop.Platform;
using Raylib_cs;

// A bare scene to hold the game's renderer against: a height-field terrain and 200 cubes, the default
// shader, no effects, uncapped. It prints the same frame statistics as the game's --fps-report.
// The overview looks down from 90 m at terrain that fills the screen; the rider's view stands 1.7 m over
// the ground looking level, with the game's far clip of 2,000 m and the cubes scattered 40-600 m ahead.
//   Nerith.BareScene [--frames N] [--triangles T] [--size WxH] [--view overview|rider] [--screenshot FILE.png]
const string Usage = "usage: [--frames N] [--triangles T] [--size WxH] [--view overview|rider] [--screenshot FILE.png]";
int frames = 600, triangles = 93_000, width = 1280, height = 720;
string? screenshot = null;
string view = "overview";
for (int i = 0; i + 1 < args.Length; i += 2)
{
    bool ok = args[i] switch
    {
        "--frames" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0,
        "--triangles" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out triangles) && triangles >= 2,
        "--size" => TrySize(args[i + 1], out width, out height),
        "--screenshot" => (screenshot = args[i + 1]).Length > 0,
        "--view" => (view = args[i + 1]) is "overview" or "rider",
        _ => false,
    };
    if (!ok)
    {
        Console.Error.WriteLine($"bare scene: bad option {args[i]} {args[i + 1]}; {Usage}");
        return 2;
    }
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine($"bare scene: {Usage}");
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
const float GroundSide = 2000f, GroundRise = 60f;
int side = (int)MathF.Round(MathF.Sqrt(triangles / 2f)) + 1;
Image heights = Raylib.GenImagePerlinNoise(side, side, 0, 0, 4f);
Mesh ground = Raylib.GenMeshHeightmap(heights, new Vector3(GroundSide, GroundRise, GroundSide));
Model terrain = Raylib.LoadModelFromMesh(ground);
Model cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(2f, 2f, 2f));

var cubes = new Vector3[200];
Camera3D camera;
if (view == "rider")
{
    // On the highest ground of the middle half of one edge (a valley would hide the field), looking level
    // across it; the cubes stand on the ground ahead, within the view's width, at a fixed random spread.
    Rlgl.SetClipPlanes(0.1, 2000.0);
    var eye = new Vector3(GroundSide * 0.5f, 0f, GroundSide - 10f);
    for (float x = GroundSide * 0.25f; x <= GroundSide * 0.75f; x += 5f)
        if (GroundHeight(heights, x, eye.Z) > GroundHeight(heights, eye.X, eye.Z)) eye.X = x;
    eye.Y = GroundHeight(heights, eye.X, eye.Z) + 1.7f;
    var random = new Random(7);
    for (int i = 0; i < cubes.Length; i++)
    {
        float ahead = 40f + random.NextSingle() * 560f, across = (random.NextSingle() * 2f - 1f) * ahead * 0.8f;
        float x = eye.X + across, z = eye.Z - ahead;
        cubes[i] = new Vector3(x, GroundHeight(heights, x, z) + 1f, z);
    }
    camera = new Camera3D(eye, eye - Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
}
else
{
    // The cubes stand in rows on the ground ahead of the camera, all in view.
    for (int i = 0; i < cubes.Length; i++) cubes[i] = new Vector3(1000f + (i % 20 - 10) * 6f, 70f, 1060f - i / 20 * 8f);
    camera = new Camera3D(new Vector3(1000f, 90f, 1100f), new Vector3(1000f, 40f, 900f), Vector3.UnitY, 60f, CameraProjection.Perspective);
}
Raylib.UnloadImage(heights);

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

// The height field's surface at (x, z), as the mesh builds it: a pixel's grey over the rise, between
// pixels linear along the two triangles' shared edges closely enough for an eye height.
static float GroundHeight(Image heights, float x, float z)
{
    float cell = GroundSide / (heights.Width - 1);
    float fx = Math.Clamp(x / cell, 0f, heights.Width - 1.001f), fz = Math.Clamp(z / cell, 0f, heights.Height - 1.001f);
    int ix = (int)fx, iz = (int)fz;
    float tx = fx - ix, tz = fz - iz;
    float h00 = Grey(heights, ix, iz), h10 = Grey(heights, ix + 1, iz), h01 = Grey(heights, ix, iz + 1), h11 = Grey(heights, ix + 1, iz + 1);
    return float.Lerp(float.Lerp(h00, h10, tx), float.Lerp(h01, h11, tx), tz) * GroundRise;
}

static float Grey(Image heights, int x, int y)
{
    Color c = Raylib.GetImageColor(heights, x, y);
    return (c.R + c.G + c.B) / 3f / 255f;
}

static bool TrySize(string text, out int width, out int height)
{
    string[] parts = text.Split('x');
    height = 0;
    return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        && parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
        && width >= 320 && height >= 240;
}
