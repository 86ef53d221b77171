/*
 * Plays one scripted ride in a headless game and measures the sound that comes out. The host's
 * audio sink appends each block to the mix list and to a WAV file, and the length of that list
 * serves as the clock. The test notes the clock at each change of the controls, then compares the
 * levels of the stretches between those marks. The order of the ride matters: mount, leave the
 * intro, settle, idle, throttle, boost, coast, crash. Measuring starts only after the recording is
 * closed and moved into place.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Sound;

/// <summary>
/// What a ride on "Master" sounds like, from the engine's own mix: idle, the throttle opening, the
/// boost, and a crash into a rock. The recording is left at <see cref="KeptRecording"/> to listen to.
/// </summary>
[Collection("Director")]
public sealed class ScriptedRideSoundTests(ITestOutputHelper output) : IDisposable
{
    public static readonly string KeptRecording = Path.Combine(Path.GetTempPath(), "nerith-scripted-ride.wav");
    const float Dt = 1f / 60f;
    /// <summary>
    /// Distance from the rock at which the crash run begins. NearestRock checks the ground over the
    /// same distance, so the two uses must stay in step.
    /// </summary>
    const float RunUp = 40f;

    /// <summary>
    /// Room for 40 seconds of stereo at 44100 Hz, 3,528,000 samples. This is only a starting
    /// capacity; a longer ride makes the list grow.
    /// </summary>
    readonly List<float> mix = new(44100 * 2 * 40);
    Runtime runtime = null!;
    HeadlessHost host = null!;
    MasterWorld world = null!;

    /// <summary>
    /// The world is still null if the test fails before creating it, hence the null check.
    /// </summary>
    public void Dispose() => world?.Managers.SetActive(false);

    /// <summary>
    /// Seconds of sound produced so far. The mix holds left and right samples in turn, so 88200
    /// entries at 44100 Hz are one second. Marks taken from it index straight into the mix.
    /// </summary>
    double Now => mix.Count / 2 / (double)runtime.Audio.SampleRate;

    (float peak, float rms) Levels(double from, double to)
    {
        int rate = runtime.Audio.SampleRate;
        // Rounding to a whole frame before doubling keeps both ends on a left sample: 0.5 s at
        // 44100 Hz gives index 44100. The end is cut to what has been recorded.
        int a = (int)(from * rate) * 2, b = Math.Min((int)(to * rate) * 2, mix.Count);
        float peak = 0f;
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(mix[i]));
            sum += mix[i] * (double)mix[i];
        }
        // The root mean square runs over both channels together. For an empty stretch the divisor
        // of 1 gives 0 instead of NaN.
        return (peak, (float)Math.Sqrt(sum / Math.Max(1, b - a)));
    }

    /// <summary>
    /// Full scale is 0 dB and half of it about -6. The floor of 1e-6 keeps silence at -120 instead
    /// of minus infinity.
    /// </summary>
    static float Db(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-6f));

    [Fact]
    public void The_engine_rises_with_the_throttle_the_boost_and_the_crash_stand_out_and_nothing_clips()
    {
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        // Saved before the world is created, so that the bike has its boost when Shift is held
        // later.
        SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeBoost, ItemObject.ItemName.Boost);
        // The song would cover what is measured here; it has its own tests.
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MusicOn), 1);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        // Written under a name of this process's own and moved into place at the end, so suites run side
        // by side (other checkouts) never hold the kept file open at once.
        string writing = $"{KeptRecording}.{Environment.ProcessId}";
        using WavRecorder recording = WavRecorder.Open(writing, runtime.Audio.SampleRate)!;
        // The samples are copied one by one and the same block goes to the file, so what is
        // measured is also what can be listened to.
        host = new HeadlessHost(runtime, Dt) { AudioSink = block => { foreach (float s in block) mix.Add(s); recording.Append(block); } };
        host.Run(3);

        // Mount in the hangar and let the lift-off carry the bike out.
        PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
        Transform root = world.Root.Transform;
        Vector3 parked = root.InverseTransformPoint(world.Bike.Transform.Position);
        // Both positions are in the root's local space: the player stands 2.5 to the side of the
        // parked bike, and the camera is turned a quarter so that E reaches it.
        world.Player.Transform.Position = root.TransformPoint(new Vector3(parked.X + 2.5f, MasterLayout.PlateauHeight + 1f, parked.Z));
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        host.Run(2);
        Press(Key.E, Dt);
        // Up to 1200 frames, 20 seconds at this step. A negative result means the intro never
        // ended.
        Assert.True(host.RunUntil(() => !Director.introSequence, 60 * 20) >= 0);

        // Set down on open ground, standing, then the ride.
        BikePlayer bike = world.Bike.RequireComponent<BikePlayer>();
        Vector3 open = world.Shape.OnGround(0f, 1200f, 0.6f);
        bike.SetBikePosRot(root.TransformPoint(open), Vector3.Zero);
        // Two seconds to come to rest, left out of the idle measurement that starts after them.
        host.RunSeconds(2f);
        double idleFrom = Now;
        host.RunSeconds(2f);
        double throttleFrom = Now;
        Hold(Key.W, true);
        host.RunSeconds(5f);
        double boostFrom = Now;
        // The throttle stays down under the boost, so the comparison with full throttle shows what
        // the boost adds.
        Hold(Key.LeftShift, true);
        host.RunSeconds(2.5f);
        Hold(Key.LeftShift, false);
        Hold(Key.W, false);
        double coastFrom = Now;
        host.RunSeconds(2f);

        // Into the nearest rock at speed.
        Collider rock = NearestRock(world.Bike.Transform.Position);
        Vector3 rockAt = rock.WorldBounds.Center;
        // The start lies RunUp plus the rock's own extent before its centre along Z, so a rock
        // with an extent of 3 is approached from 43 away. The height is dropped here and taken
        // from the ground on the next line.
        Vector3 runUp = root.InverseTransformPoint(rockAt) - new Vector3(0f, 0f, RunUp + rock.WorldBounds.Extents.Z);
        bike.SetBikePosRot(root.TransformPoint(world.Shape.OnGround(runUp.X, runUp.Z, 0.6f)), Vector3.Zero);
        double? crashAt = null;
        // Only the first crash sets the time; later ones leave it as it is.
        Bike.Bike.BikeCrashedEvent += () => crashAt ??= Now;
        Hold(Key.W, true);
        host.RunUntil(() => crashAt != null, 60 * 15);
        Hold(Key.W, false);
        Assert.True(crashAt != null, "the bike never hit the rock");
        // Leaves room for the 0.3 seconds measured after the impact and lets the sound die away in
        // the recording.
        host.RunSeconds(1.5f);
        // The recording has to be closed before the move, so that the kept file is complete.
        Assert.True(recording.Close());
        File.Move(writing, KeptRecording, overwrite: true);

        var idle = Levels(idleFrom, throttleFrom);
        var opening = Levels(throttleFrom, throttleFrom + 0.5);
        // The windows keep clear of the transitions: the last second before the boost, the boost
        // from 1.2 seconds in until release, the coast after 1.5 seconds. The one before the crash
        // stops 0.05 seconds short, so the impact cannot leak into it.
        var flatOut = Levels(boostFrom - 1.0, boostFrom);
        var boosted = Levels(boostFrom + 1.2, boostFrom + 2.5);
        var coast = Levels(coastFrom + 1.5, coastFrom + 2.0);
        var beforeCrash = Levels(crashAt!.Value - 0.5, crashAt.Value - 0.05);
        var crash = Levels(crashAt.Value, crashAt.Value + 0.3);
        var whole = Levels(0, Now);
        foreach (var (name, l) in new[] { ("idle", idle), ("throttle opening", opening), ("full throttle", flatOut), ("boost", boosted), ("coasting", coast), ("before the crash", beforeCrash), ("crash", crash), ("whole ride", whole) })
            output.WriteLine($"{name,-18} peak {Db(l.peak),6:F1} dBFS  rms {Db(l.rms),6:F1} dBFS");
        output.WriteLine($"idle from {idleFrom:F2} s, throttle {throttleFrom:F2} s, boost {boostFrom:F2} s, coasting {coastFrom:F2} s, crash {crashAt:F2} s, end {Now:F2} s; kept at {KeptRecording}");

        // The limits are ratios of amplitude: 1.2 is about 1.6 dB, 1.1 about 0.8 dB and 1.5 about
        // 3.5 dB. The crash is judged by its peak, because a short blow hardly moves an average.
        Assert.True(opening.rms > idle.rms * 1.2f, "opening the throttle is not heard over the idle");
        Assert.True(flatOut.rms > opening.rms * 1.1f, "the engine does not rise as the bike gathers speed");
        Assert.True(boosted.rms > flatOut.rms * 1.2f, "the boost is not heard");
        Assert.True(coast.rms < flatOut.rms, "letting go of the throttle does not quieten the engine");
        Assert.True(crash.peak > beforeCrash.peak * 1.5f, "the crash does not stand out");
        Assert.True(whole.peak < 0.9f, $"the mix reaches {whole.peak} of full scale");
    }

    void Hold(Key key, bool down) => runtime.Input.SetKey(key, down);

    void Press(Key key, float seconds)
    {
        Hold(key, true);
        host.RunSeconds(seconds);
        Hold(key, false);
        // One more frame with the key up, so the release is seen before anything else is pressed.
        host.Step();
    }

    /// <summary>The nearest good-sized rock on level ground, so a straight run at it cannot fly over it.</summary>
    Collider NearestRock(Vector3 from)
    {
        Collider? best = null;
        float bestDistance = float.MaxValue;
        Transform root = world.Root.Transform;
        foreach (SceneObject o in runtime.Objects)
        {
            if (o.IsDestroyed || o.Layer != RockFields.RockLayer || o.GetComponent<Collider>() is not Collider c) continue;
            Bounds b = c.WorldBounds;
            if (b.Extents.Y < 2f) continue;
            Vector3 at = root.InverseTransformPoint(b.Center);
            // Compares the ground at the rock with the ground where the run would start, using the
            // same offset along Z as the test. Only these two points are compared, not the ground
            // between them.
            float rise = world.Shape.HeightAt(at.X, at.Z) - world.Shape.HeightAt(at.X, at.Z - RunUp - b.Extents.Z);
            if (MathF.Abs(rise) > 1.5f) continue;
            float d = Vector3.Distance(b.Center, from);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return best ?? throw new InvalidOperationException("no rock on level ground in the world");
    }
}
