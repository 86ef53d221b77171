/*
 * Checks that a recorded ride can be reproduced from its recording. Record drives a scripted ride
 * while a tape stores each frame's input, and Replay unpacks the recording's data into a new
 * folder and feeds the stored input to a fresh runtime. Both go through Start and End, so the
 * worlds are built and closed alike, and Capture turns each outcome into a comparable EndState.
 * WithoutShots makes an altered recording, which proves that the comparison can fail.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;
using Nerith.Game.Content.World;
using Nerith.Game.Enemies;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Replay;

/// <summary>
/// A scripted ride through the real world is recorded, then played again from the recording alone in a
/// fresh runtime and a copy of its data folder; both must end alike, and a changed recording must not.
/// </summary>
[Collection("Director")]
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// Written into the header and handed to the replay set-up again, so both sides name the same
    /// build.
    /// </summary>
    const string Version = "test-build";
    const int Seed = 7;
    /// <summary>
    /// An upper limit of 28,800 frames, eight minutes at 60 a second, so a ride that never parks
    /// still ends.
    /// </summary>
    const int MaxFrames = 60 * 480;
    readonly string root = Directory.CreateTempSubdirectory("nerith-replay-test-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Record equality compares the strings, vectors and numbers by value but the Drones array by
    /// reference, so the drones need a comparison of their own.
    /// </summary>
    sealed record EndState(string Fingerprint, Vector3 Player, Vector3 Bike, Vector3[] Drones, string Inventory, float PlayerShield, float BikeShield, string Saves);

    static EndState Capture(Runtime runtime, MasterWorld world)
    {
        var drones = new List<Drone>();
        runtime.FindComponents(drones);
        var inventory = world.Managers.RequireComponent<InventoryManager>();
        var shields = world.Managers.RequireComponent<ShieldManager>();
        // Puts each file's name and whole contents into one string, so a single differing byte in
        // the data folder makes two end states unequal.
        string saves = string.Join(";", DataFolderSnapshot.Read(runtime.Options.DataFolder).Files.Select(f => $"{f.name}:{Convert.ToHexString(f.contents)}"));
        return new EndState(RunEndState.Of(runtime), world.Player.Transform.Position, world.Bike.Transform.Position,
            drones.Select(d => d.Transform.Position).ToArray(),
            string.Join(",", inventory.savedItems.Select(e => $"{e.itemData.itemName}x{e.amount}@{e.slotIndex}")),
            shields.curPlayerShield, shields.curBikeShield, saves);
    }

    (Runtime runtime, MasterWorld world, HeadlessHost host) Start(string folder, int seed)
    {
        // Recording and replays run in one process, so each start clears the statics the previous
        // world left behind.
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, Seed = seed, Replayable = true, RethrowErrors = true });
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        return (runtime, world, new HeadlessHost(runtime, 1f / 60f));
    }

    EndState End(Runtime runtime, MasterWorld world, RunTape tape, out bool sameAsRecorded, out string message)
    {
        // Shutdown comes before the capture, so the data folder is read after anything written on
        // the way out. The tape is finished next, while the world is still active, and only then
        // are the managers switched off.
        runtime.Shutdown();
        EndState end = Capture(runtime, world);
        sameAsRecorded = tape.Finish(runtime, out message);
        world.Managers.SetActive(false);
        return end;
    }

    (byte[] file, EndState end, ScriptedRide ride, SessionLog session, string folder) Record()
    {
        string folder = RiderSave.Write(Path.Combine(root, "player"));
        var stream = new MemoryStream();
        // The snapshot is taken before the world starts, so the replay begins from the save as it
        // was before the ride could change it.
        var header = new RecordingHeader(Version, Seed, MasterScene.Name, DataFolderSnapshot.Read(folder));
        var (runtime, world, host) = Start(folder, Seed);
        using var tape = new RunTape(InputRecorder.Open(stream, header), null);
        var ride = new ScriptedRide(runtime, world);
        int parkedFrames = 0;
        // Runs on for 120 parked frames, two seconds, so the end state is taken from a ride that
        // has come to rest.
        for (int frame = 0; frame < MaxFrames && parkedFrames < 120; frame++)
        {
            ride.Drive();
            float step = 1f / 60f;
            // The order matters: Drive sets the input, the tape stores it, and Step then plays it.
            // The step goes by reference, and the host uses the value that comes back.
            Assert.True(tape.NextFrame(runtime, ref step));
            host.FrameTime = step;
            host.Step();
            if (ride.Current == ScriptedRide.Stage.Parked) parkedFrames++;
        }
        SessionLog log = world.Managers.RequireComponent<SessionLog>();
        log.Finish();
        EndState end = End(runtime, world, tape, out _, out _);
        // The bytes are copied after End has finished the tape, so they include the recorded end
        // state.
        return (stream.ToArray(), end, ride, log, folder);
    }

    EndState Replay(byte[] file, out bool sameAsRecorded, out string message)
    {
        using var replay = InputReplay.Open(new MemoryStream(file));
        // A new folder name for each call keeps the two replays from seeing each other's saves.
        string copy = Path.Combine(root, $"copy-{Guid.NewGuid():N}");
        Assert.True(ReplaySetup.TryPrepare(replay.Header, Version, null, copy, out string error), error);
        var (runtime, world, host) = Start(copy, replay.Header.Seed);
        using var tape = new RunTape(null, replay);
        // The frame limit is out of reach, so the length of the recording decides when the run
        // stops.
        tape.Run(host, int.MaxValue);
        return End(runtime, world, tape, out sameAsRecorded, out message);
    }

    /// <summary>The same recording with the trigger never pulled.</summary>
    static byte[] WithoutShots(byte[] file)
    {
        using var original = InputReplay.Open(new MemoryStream(file));
        var changed = new MemoryStream();
        var input = new InputState();
        using (var recorder = InputRecorder.Open(changed, original.Header))
        {
            while (original.Next(input, out float step))
            {
                // Next fills the input with the recorded frame; only Space is then released, and
                // the other input and the step length are written back as they were.
                input.SetKey(Key.Space, false);
                recorder.Record(step, input);
            }
            // The changed recording keeps the original's end state, so replaying it compares the
            // new outcome with the old one and must report a difference.
            recorder.Finish(original.RecordedEndState!);
        }
        return changed.ToArray();
    }

    [Fact]
    public void A_recorded_ride_plays_back_to_the_same_end_and_a_changed_recording_does_not()
    {
        var (file, recorded, ride, log, folder) = Record();
        Assert.Equal(ScriptedRide.Stage.Parked, ride.Current);
        // A ride without a broken crystal or a destroyed drone could replay equally and prove
        // little, so these checks come before the comparison.
        Assert.True(ride.CrystalBroken, "the scripted ride did not break its crystal, so it shows less than it should");
        Assert.True(ride.DroneShotDown, "the scripted ride did not shoot a drone down");
        Assert.InRange(file.Length, 1, 1 << 20);
        // The session log followed the same ride, and was written out when it ended.
        SessionTotals session = log.Totals;
        Assert.True(session.Distance > 300f && session.TopSpeed > 50f && session.CrystalsCollected > 0 && session.DronesDestroyed == 1, $"{session}");
        ReadOnlySpan<SessionSample> samples = log.Samples;
        // Stays at -1 if no riding sample in zone 1 is found, which then fails the check below.
        int outInZone1 = -1;
        for (int i = 0; i < samples.Length && outInZone1 < 0; i++) if (samples[i].Riding && samples[i].Zone == 1) outInZone1 = i;
        Assert.True(outInZone1 > 0 && samples[0].Zone == 0, "the ride never crossed from the base's zone into zone 1");
        Assert.Equal(0, samples[^1].Zone);
        Assert.False(samples[^1].Riding);
        // The last sample must lie within 150 units of the origin, measured on the ground plane
        // without height.
        Assert.InRange(new Vector2(samples[^1].X, samples[^1].Z).Length(), 0f, 150f);
        Assert.Single(Directory.GetFiles(Path.Combine(folder, SessionLog.FolderName), "session-*.csv"));

        EndState replayed = Replay(file, out bool same, out string message);
        Assert.True(same, message);
        // Giving the replayed state the recorded array takes the drones out of this comparison;
        // the next line then compares them position by position.
        Assert.Equal(recorded, replayed with { Drones = recorded.Drones });
        Assert.Equal(recorded.Drones, replayed.Drones);

        EndState changed = Replay(WithoutShots(file), out bool changedSame, out string changedMessage);
        Assert.False(changedSame, changedMessage);
        // Fingerprint and inventory must both differ, which shows that the stored key presses
        // decide the outcome rather than the seed and save alone.
        Assert.NotEqual(recorded.Fingerprint, changed.Fingerprint);
        Assert.NotEqual(recorded.Inventory, changed.Inventory);
    }
}
