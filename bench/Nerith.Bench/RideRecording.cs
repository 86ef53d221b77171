using System.Globalization;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Bench;

/// <summary>
/// Records a ride on "Master" headless, for the game to replay in its window when the renderer is
/// measured while riding: the player walks to the parked bike, mounts it and, once the lift-off is
/// over, rides at full throttle in a wide circle over the dunes of the first zone. Made by this build each
/// time, so the recording never belongs to an older game. Prints the frame the ride starts at.
/// </summary>
static class RideRecording
{
    const int Seed = 15;
    const float Step = 1f / 60f;
    /// <summary>Degrees a second: at the bike's top speed a circle of about 800 m.</summary>
    const float TurnRate = 18f;
    /// <summary>The bike's shield is filled up from the energy carried when it falls below this.</summary>
    const float RechargeBelow = 10f;
    /// <summary>Energy carried: a point of shield each, a point a second lost in the first zone.</summary>
    const int EnergyStacks = 16, EnergyPerStack = 100;

    enum Stage { WalkToBike, LiftOff, Ride }

    public static int Record(string[] args)
    {
        if (args.Length < 1 || args.Length > 2)
        {
            Console.Error.WriteLine("usage: ride-recording FILE.rec [riding seconds, default 60]");
            return 2;
        }
        string path = Path.GetFullPath(args[0]);
        float ridingSeconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f;
        string folder = Directory.CreateTempSubdirectory("nerith-ride-").FullName;
        PrepareDataFolder(folder);

        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, Seed = Seed, Replayable = true });
        GameContent.Register(runtime);
        GameSettings.ApplyStored(runtime);
        string version = GameVersion.Current;
        using var tape = new RunTape(InputRecorder.Open(path, new RecordingHeader(version, Seed, MasterScene.Name, DataFolderSnapshot.Read(folder))), null);
        runtime.Scenes.LoadNow(MasterScene.Name);
        var host = new HeadlessHost(runtime, Step);
        SceneObject bike = runtime.FindWithTag(MasterScene.BikeTag) ?? throw new InvalidOperationException("Master has no bike");
        PlayerManager walker = runtime.FindComponent<PlayerManager>() ?? throw new InvalidOperationException("Master has no player");
        ShieldManager shields = runtime.FindComponent<ShieldManager>() ?? throw new InvalidOperationException("Master has no shields");
        bool recharging = false;

        Stage stage = Stage.WalkToBike;
        int frame = 0, rideFrom = 0, ridingFrames = (int)(ridingSeconds / Step);
        float stageTime = 0f;
        float rideHeading = 0f, travelled = 0f;
        Vector3 last = bike.Transform.Position;
        // Two minutes to get on the bike, then the asked ride.
        for (; stage == Stage.Ride ? frame < rideFrom + ridingFrames : frame < 60 * 120; frame++)
        {
            InputState input = runtime.Input;
            input.SetKey(Key.E, false);
            input.SetKey(Key.Alpha2, false);
            input.SetAxis("Mouse X", 0f);
            stageTime += Step;
            switch (stage)
            {
                case Stage.WalkToBike:
                    float aim = AngleTo(walker.cam!.Transform, bike.Transform.Position);
                    input.SetAxis("Mouse X", Math.Clamp(aim * 0.02f, -1f, 1f));
                    bool near = Flat(bike.Transform.Position - walker.Transform.Position).Length() < 3f;
                    input.SetKey(Key.W, !near && MathF.Abs(aim) < 30f);
                    if (near && stageTime > 0.5f)
                    {
                        input.SetKey(Key.E, true);
                        stage = Stage.LiftOff;
                        stageTime = 0f;
                    }
                    break;
                case Stage.LiftOff:
                    input.SetKey(Key.W, false);
                    if (stageTime > 1f && !Director.introSequence && walker.curPlayerState == PlayerManager.PlayerState.Mounted)
                    {
                        stage = Stage.Ride;
                        rideFrom = frame;
                        rideHeading = Heading(bike.Transform);
                        stageTime = 0f;
                    }
                    break;
                default:
                    // A wide right-hand circle: straight on, the bike would reach the planet's edge in
                    // seconds; the circle keeps it over the open ground of the first zone.
                    float error = MathF.IEEERemainder(rideHeading + TurnRate * stageTime - Heading(bike.Transform), 360f);
                    input.SetKey(Key.D, error > 2f);
                    input.SetKey(Key.A, error < -2f);
                    input.SetKey(Key.W, true);
                    // The radiation empties the bike's shield in a minute: it is filled from the energy
                    // carried before it runs out, as a player would, so a long ride stays a ride.
                    recharging = shields.curBikeShield < (recharging ? shields.BikeShieldMax - 1f : RechargeBelow);
                    input.SetKey(Key.Alpha2, recharging);
                    break;
            }
            float step = Step;
            tape.NextFrame(runtime, ref step);
            host.FrameTime = step;
            host.Step();
            // The floating origin moves everything back now and then: such a jump is no distance ridden.
            float moved = Vector3.Distance(bike.Transform.Position, last);
            if (stage == Stage.Ride && moved < 50f) travelled += moved;
            last = bike.Transform.Position;
        }
        // Ends as the game ends a run, so the game's replay of it ends in the recorded state.
        runtime.RaiseApplicationPause(true);
        runtime.Shutdown();
        tape.Finish(runtime, out _);
        if (stage != Stage.Ride)
        {
            Console.Error.WriteLine($"ride-recording: the player never got on the bike ({stage} after {frame} frames)");
            return 1;
        }
        Console.WriteLine($"ride-recording: {path}: {frame} frames, riding from frame {rideFrom}, {travelled:F0} m in {ridingSeconds:F0} s ({travelled / ridingSeconds:F0} m/s on average)");
        Console.WriteLine($"ride-from={rideFrom}");
        return 0;
    }

    /// <summary>
    /// A player past the tutorial with both shields charged (the first zone's radiation takes a minute to
    /// empty the bike's) and energy for more than ten minutes of riding.
    /// </summary>
    static void PrepareDataFolder(string folder)
    {
        using var preferences = new PreferenceStore(folder);
        preferences.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        preferences.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), 60f);
        preferences.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), 40f);
        preferences.Flush();
        SavingManager.Bind(folder, preferences);
        var energy = new List<SaveObject_InventoryItem>(EnergyStacks);
        for (int slot = 0; slot < EnergyStacks; slot++) energy.Add(new SaveObject_InventoryItem(ItemObject.ItemName.Energy, slot, EnergyPerStack));
        SavingManager.SaveInventoryItems(energy);
        SavingManager.Bind(null, preferences);
    }

    /// <summary>Signed degrees to turn right to face the target, on the ground plane.</summary>
    static float AngleTo(Transform from, Vector3 target)
    {
        Vector3 forward = Flat(from.Forward), to = Flat(target - from.Position);
        if (forward.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return 0f;
        float angle = MathF.IEEERemainder(MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z), 2f * MathF.PI);
        return angle * 180f / MathF.PI;
    }

    static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
