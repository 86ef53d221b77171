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

    static Runtime NewRuntime()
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
}
