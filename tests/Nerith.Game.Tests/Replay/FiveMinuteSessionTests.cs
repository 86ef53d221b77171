using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Replay;

/// <summary>
/// The session the CI plays again in the window: five minutes from the rider's save,
/// started the way the program starts "Master" and recorded at 30 frames a second (the window's replay
/// draws every recorded frame). With <see cref="OutputVariable"/> set it is written there, which is
/// how .ci/record-fixture.sh makes .ci/fixtures/session.rec.
/// </summary>
[Collection("Director")]
public sealed class FiveMinuteSessionTests : IDisposable
{
    public const string OutputVariable = "NERITH_SESSION_OUT";
    const int Seed = 20261224;
    const float FrameTime = 1f / 30f;
    const int MaxFrames = 30 * 600;

    /// <summary>After the drone: out west into zone 2, round zone 1 by the south and the east, then a smaller lap back and one more round the south.</summary>
    static readonly Vector2[] Tour =
    [
        new(-2300f, 600f), new(-1200f, -1200f), new(900f, -1000f), new(1600f, 600f), new(600f, 1500f),
        new(-700f, 1900f), new(-1700f, 300f), new(-600f, -800f), new(700f, -300f), new(900f, 900f), new(-1200f, 1300f),
        new(-1500f, -1500f), new(1500f, -1500f), new(1700f, 200f), new(-200f, 600f),
    ];

    readonly string root = Directory.CreateTempSubdirectory("nerith-session-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_five_minute_session_crosses_the_zones_shoots_a_drone_and_parks_at_home()
    {
        string folder = RiderSave.Write(Path.Combine(root, "player"));
        var header = new RecordingHeader(GameVersion.Current, Seed, MasterScene.Name, DataFolderSnapshot.Read(folder));
        var stream = new MemoryStream();

        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, Seed = Seed, Replayable = true, RethrowErrors = true });
        GameContent.Register(runtime);
        GameSettings.ApplyStored(runtime);
        MasterWorld? world = null;
        // The same build as the program's, loaded the same way; only the world's parts are kept for the rider.
        runtime.Scenes.Register(MasterScene.Name, r => world = MasterScene.Create(r));
        runtime.Scenes.LoadNow(MasterScene.Name);
        var host = new HeadlessHost(runtime, FrameTime);
        var ride = new ScriptedRide(runtime, world!, FrameTime) { Tour = Tour };
        SessionLog log = world!.Managers.RequireComponent<SessionLog>();
        using (var tape = new RunTape(InputRecorder.Open(stream, header), null))
        {
            int parkedFrames = 0;
            for (int frame = 0; frame < MaxFrames && parkedFrames < 90; frame++)
            {
                ride.Drive();
                float step = FrameTime;
                Assert.True(tape.NextFrame(runtime, ref step));
                host.Step();
                if (ride.Current == ScriptedRide.Stage.Parked) parkedFrames++;
            }
            log.Finish();
            runtime.Shutdown();
            tape.Finish(runtime, out _);
            world.Managers.SetActive(false);
        }

        SessionTotals totals = log.Totals;
        Assert.Equal(ScriptedRide.Stage.Parked, ride.Current);
        Assert.True(ride.CrystalBroken && ride.DroneShotDown, $"crystal broken {ride.CrystalBroken}, drone shot down {ride.DroneShotDown}");
        Assert.True(ride.WaypointsReached >= Tour.Length - 1, $"reached {ride.WaypointsReached} of the tour's {Tour.Length} places");
        Assert.InRange(totals.Duration, 290f, 420f);
        Assert.True(totals.DronesDestroyed >= 1 && totals.CrystalsCollected > 0, $"{totals}");
        var zones = new HashSet<int>();
        foreach (SessionSample s in log.Samples) zones.Add(s.Zone);
        Assert.Superset(new HashSet<int> { 0, 1, 2 }, zones);
        Assert.Equal(0, log.Samples[^1].Zone);

        if (Environment.GetEnvironmentVariable(OutputVariable) is { Length: > 0 } path)
        {
            File.WriteAllBytes(path, stream.ToArray());
            Console.WriteLine($"{OutputVariable}: wrote {path}: {totals}");
        }
    }
}
