using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;
using Nerith.Game.Content;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Bikes;

/// <summary>
/// One bike from the real template on a 512 m terrain of a given shape, with the engine's own physics,
/// run headless at a fixed frame. It counts the class-wide events and keeps the log lines it saw.
/// </summary>
internal sealed class BikeRig : IDisposable
{
    /// <summary>The template's wheel radius; the bike's origin sits on the axles.</summary>
    public const float WheelRadius = 0.5f;
    public const float AxleOffset = 1.05f;
    const int Samples = 257;
    const float Cell = 2f;
    const float Half = (Samples - 1) * Cell / 2f;

    readonly Func<float, float, float> ground;
    readonly List<string> lines = new();
    readonly Action<LogLine> onLog;

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Bike.Bike Bike { get; }
    public PhysicsBody Body { get; }
    public int Landings { get; private set; }
    public int Crashes { get; private set; }

    /// <param name="ground">World height at (x, z).</param>
    /// <param name="at">Where the bike's origin starts.</param>
    /// <param name="kinematic">Hold the body still, so the bike stays exactly where a case puts it.</param>
    /// <param name="scenery">Extra objects built with the terrain (obstacles).</param>
    public BikeRig(Func<float, float, float> ground, Vector3 at, bool kinematic = false, float frameTime = 1f / 60f,
        Func<Bike.Bike>? newBike = null, Action<Runtime>? scenery = null)
    {
        Director.Reset();
        Game.Bike.Bike.ResetEvents();
        this.ground = ground;
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        Runtime.Build(() =>
        {
            SceneObject terrain = Runtime.CreateObject("Terrain");
            terrain.Layer = 8;
            terrain.Tag = "Ground";
            terrain.Transform.Position = new Vector3(-Half, 0f, -Half);
            terrain.AddComponent<TerrainCollider>().Heightfield = Heightfield.FromFunction(Samples, Samples, Cell, (x, z) => ground(x - Half, z - Half));
            scenery?.Invoke(Runtime);
        });
        Bike = Spawn(at, newBike);
        Body = Bike.RequireComponent<PhysicsBody>();
        Body.IsKinematic = kinematic;
        Host = new HeadlessHost(Runtime, frameTime);
        Game.Bike.Bike.BikeLandedEvent += OnLanded;
        Game.Bike.Bike.BikeCrashedEvent += OnCrashed;
        onLog = OnLog;
        Log.MessageLogged += onLog;
    }

    public static float Flat(float x, float z) => 0f;

    public Bike.Bike Spawn(Vector3 at, Func<Bike.Bike>? newBike = null) =>
        Runtime.Instantiate(BikeTemplate.Create("TestBike", newBike ?? (() => new Bike.Bike())), at, Quaternion.Identity).RequireComponent<Bike.Bike>();

    public float GroundAt(float x, float z) => ground(x, z);

    /// <summary>The bike's origin resting on the ground at (x, z) (level ground).</summary>
    public Vector3 Resting(float x, float z) => new(x, ground(x, z) + WheelRadius, z);

    public void Run(int frames) => Host.Run(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Lines logged since the rig was built that start with <paramref name="prefix"/>.</summary>
    public List<string> Logged(string prefix)
    {
        lock (lines) return lines.FindAll(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    void OnLanded() => Landings++;
    void OnCrashed() => Crashes++;

    void OnLog(LogLine line)
    {
        lock (lines) lines.Add(line.Message);
    }

    public void Dispose()
    {
        Game.Bike.Bike.BikeLandedEvent -= OnLanded;
        Game.Bike.Bike.BikeCrashedEvent -= OnCrashed;
        Log.MessageLogged -= onLog;
    }
}
