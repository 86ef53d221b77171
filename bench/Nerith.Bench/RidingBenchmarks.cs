using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Bench;

/// <summary>
/// One headless frame with the player riding at full speed: the bike test terrain under a world root,
/// the real player rig, HUD and riding rig started by the hub, W held and the stick a little right, so
/// the bike circles over open ground with the controls, the motion model, the cockpit dial, the floating
/// origin, the prompts and the HUD's pointers all running.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RidingBenchmarks
{
    Runtime runtime = null!;

    /// <summary>The riding world, for benchmarks that measure something on top of its frame.</summary>
    public Runtime Runtime => runtime;

    [GlobalSetup]
    public void Setup()
    {
        Director.Reset();
        SavingManager.Reset();
        LaunchSettings.Reset();
        InteractionObject.ResetEvents();
        PlayerTouchInput.ResetEvents();
        MoveToOrigin.ResetEvents();
        BikeControls.ResetEvents();
        Nerith.Game.Bike.Bike.ResetEvents();
        Director.curScene = Director.GameScene.World;
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(runtime);
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), 1);

        RidingRig.Parts parts = null!;
        SceneObject player = null!;
        runtime.Build(() =>
        {
            SceneObject root = runtime.CreateObject("World");
            BikeTestScene.BuildTerrain(runtime).Transform.SetParent(root.Transform);
            // Open rolling ground in the north-east, clear of rocks, cliffs and the edge walls.
            Vector3 parking = BikeTestScene.OnGround(1500f, 1300f, 0.5f);
            Transform Mark(string name, Vector3 at) => root.CreateChild(name, at).Transform;
            SceneObject Volume(string name, Vector3 at)
            {
                SceneObject volume = root.CreateChild(name, at);
                volume.AddComponent<BoxCollider>().IsTrigger = true;
                return volume;
            }

            SceneObject bike = runtime.Instantiate(BikeTemplate.Create("EvaBike", () => new BikePlayer()), parking, Quaternion.Identity, root.Transform);
            bike.Tag = "Bike";
            SceneObject managers = runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            managers.AddComponent<GeneralDataManager>();
            managers.AddComponent<InventoryManager>();
            HudReferences hud = HudLayout.Build(runtime, managers, PlayerManager.InputType.Keyboard);
            UIInteractionManager prompt = managers.AddComponent<UIInteractionManager>();
            prompt.interactionButton = hud.InteractionButton;
            prompt.buttonLabel = hud.InteractionLabel;
            player = PlayerRig.Build(runtime, root.Transform, managers, bike, hud);
            hud.UI.bike = bike.Transform;
            // The base's volumes and path lie far off the riding circle.
            var places = new RidingRig.Places(Mark("BikeDefaultPos", parking), Mark("PlayerDefaultPos", parking + new Vector3(-3f, 1f, 0f)),
                Mark("PlayerTutorialPos", parking + new Vector3(3f, 1f, 0f)), [Mark("Waypoint", BikeTestScene.OnGround(0f, -2300f, 0.5f))],
                Volume("BaseTrigger", BikeTestScene.OnGround(0f, -2350f)), Volume("LiftoffTrigger", BikeTestScene.OnGround(0f, -2250f)));
            parts = RidingRig.Build(runtime, managers, player, bike, hud, places);
        });
        for (int i = 0; i < 3; i++) runtime.Step(1f / 60f);

        player.RequireComponent<PlayerManager>().curPlayerLocation = PlayerManager.PlayerLocation.World;
        parts.Mount.Activate();
        if (player.RequireComponent<PlayerManager>().curPlayerState != PlayerManager.PlayerState.Mounted)
            throw new InvalidOperationException("the rider did not mount");
        runtime.Input.SetKey(Key.W, true);
        runtime.Input.SetAxis("LeftStickX", 0.4f);
        // Up to top speed and into a steady circle before measuring.
        for (int i = 0; i < 900; i++) runtime.Step(1f / 60f);
        float speed = parts.Bike.LocalVelocity.Z;
        if (speed < 150f) throw new InvalidOperationException($"the bike is not at full speed ({speed})");
    }

    [Benchmark]
    public void RidingFrame() => runtime.Step(1f / 60f);
}
