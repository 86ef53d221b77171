using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Bench;

/// <summary>
/// The world scene "Master": building all of it (2049² terrain samples, colliders, rocks, the base, the
/// HUD), and one headless frame with the player walking circles in the hangar past the generator's prompt.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldBenchmarks
{
    Runtime frameRuntime = null!;
    Runtime ridingRuntime = null!;

    public static Runtime NewRuntime()
    {
        Director.Reset();
        LaunchSettings.Reset();
        InteractionObject.ResetEvents();
        MoveToOrigin.ResetEvents();
        Nerith.Game.Bike.Bike.ResetEvents();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(runtime);
        return runtime;
    }

    /// <summary>The scene load as the program does it, with the terrain collider's acceleration built by a first probe.</summary>
    [Benchmark]
    public bool BuildWorld()
    {
        // The planet's heights are kept for the run once sampled; the build as a cold start samples them.
        PlanetSample.Reset();
        Runtime runtime = NewRuntime();
        runtime.Scenes.LoadNow(MasterScene.Name);
        bool hit = runtime.Physics.Raycast(new Vector3(0f, 2000f, 300f), -Vector3.UnitY, out _, 4000f, 1 << 8);
        // The HUD listens to the process-wide log; let this world go.
        runtime.FindWithTag(MasterScene.ManagersTag)!.SetActive(false);
        return hit;
    }

    [GlobalSetup(Target = nameof(WalkingFrame))]
    public void SetupWalking()
    {
        frameRuntime = NewRuntime();
        frameRuntime.Scenes.LoadNow(MasterScene.Name);
        frameRuntime.Input.SetKey(Key.W, true);
        frameRuntime.Input.SetAxis("Mouse X", -0.5f);
        for (int i = 0; i < 600; i++) frameRuntime.Step(1f / 60f);
    }

    [Benchmark]
    public void WalkingFrame() => frameRuntime.Step(1f / 60f);

    /// <summary>Mounted through the prompt in the hangar, lifted off, then riding full throttle in wide circles on the plain.</summary>
    [GlobalSetup(Target = nameof(RidingFrame))]
    public void SetupRiding() => ridingRuntime = StartRiding();

    /// <summary>A "Master" world whose rider has mounted through the prompt, lifted off and ridden ten seconds of circles.</summary>
    public static Runtime StartRiding(Action<Runtime>? beforeLoad = null)
    {
        Runtime ridingRuntime = NewRuntime();
        ridingRuntime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);
        beforeLoad?.Invoke(ridingRuntime);
        ridingRuntime.Scenes.LoadNow(MasterScene.Name);
        for (int i = 0; i < 3; i++) ridingRuntime.Step(1f / 60f);
        SceneObject player = ridingRuntime.FindWithTag("Player")!;
        SceneObject bike = ridingRuntime.FindWithTag(MasterScene.BikeTag)!;
        Vector3 parked = bike.Transform.Position;
        player.Transform.Position = new Vector3(parked.X + 2.5f, parked.Y + 0.5f, parked.Z);
        player.RequireComponent<PlayerManager>().cam!.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        for (int i = 0; i < 3; i++) ridingRuntime.Step(1f / 60f);
        ridingRuntime.Input.SetKey(Key.E, true);
        ridingRuntime.Step(1f / 60f);
        ridingRuntime.Input.SetKey(Key.E, false);
        for (int i = 0; i < 60 * 20 && (Director.introSequence || Director.disabledInput); i++) ridingRuntime.Step(1f / 60f);
        ridingRuntime.Input.SetKey(Key.W, true);
        ridingRuntime.Input.SetKey(Key.D, true);
        for (int i = 0; i < 600; i++) ridingRuntime.Step(1f / 60f);
        if (player.RequireComponent<PlayerManager>().curPlayerState != PlayerManager.PlayerState.Mounted)
            throw new InvalidOperationException("the benchmark's rider never got on the bike");
        return ridingRuntime;
    }

    [Benchmark]
    public void RidingFrame() => ridingRuntime.Step(1f / 60f);
}
