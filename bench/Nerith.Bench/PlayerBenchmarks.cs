/*
 * Setup assembles a small world by hand: ground, a bare HUD, the managers, the player and the
 * things that can be used. It then initialises the managers and the player, holds down the walking
 * input and lets the walk settle. The benchmark steps that same runtime, so each measured frame
 * carries on from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Bench;

/// <summary>
/// One headless frame with the player walking in circles (W held, the mouse turning) on a 1 km hilly
/// terrain, past three stations, a gate and forty usable structures that all check the prompt each frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerBenchmarks
{
    Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Static game state outlives a runtime, so it is cleared before the new one is built.
        Director.Reset();
        LaunchSettings.Reset();
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // Assigned inside the Build callback and used after it, so they cannot be declared in
        // there.
        SceneObject managers = null!, player = null!;
        runtime.Build(() =>
        {
            SceneObject root = runtime.CreateObject("World");
            // 257 heights at 4 m span 1,024 m, and the offset of -512 centres them on the origin.
            SceneObject ground = root.CreateChild("Ground", new Vector3(-512f, 0f, -512f));
            ground.Tag = "Ground";
            ground.Layer = 8;
            ground.AddComponent<TerrainCollider>().Heightfield =
                Heightfield.FromFunction(257, 257, 4f, (x, z) => 20f + 6f * MathF.Sin(x * 0.01f) * MathF.Cos(z * 0.013f));

            managers = runtime.CreateObject("Managers");
            managers.Tag = "Managers";
            SceneObject hud = runtime.CreateObject("Hud");
            Canvas canvas = hud.AddComponent<Canvas>();
            hud.AddComponent<Widget>();
            SceneObject walkUI = hud.CreateChild("WalkUI");
            walkUI.AddComponent<Widget>().StretchToParent();
            SceneObject button = walkUI.CreateChild("InteractionButton");
            button.AddComponent<Widget>();
            button.AddComponent<Image>();
            SceneObject label = button.CreateChild("Label");
            label.AddComponent<Widget>();

            UIManager ui = managers.AddComponent<UIManager>();
            ui.canvas = canvas;
            ui.walkUI = walkUI;
            ui.debugOn = false;
            UIInteractionManager prompt = managers.AddComponent<UIInteractionManager>();
            prompt.interactionButton = button;
            prompt.buttonLabel = label.AddComponent<Text>();
            BaseUIManager stations = managers.AddComponent<BaseUIManager>();

            // The rig is given the managers object, so the UI components are already on it by now;
            // the references back to the player can be filled in only afterwards.
            player = PlayerRig.Build(runtime, root.Transform, managers);
            ui.playerManager = player.GetComponent<PlayerManager>();
            stations.playerGO = player;

            for (int i = 0; i < 3; i++)
            {
                SceneObject station = runtime.CreateObject($"Station{i}", root.Transform);
                station.Transform.Position = new Vector3(8f * (i - 1), 24f, 6f);
                // The three stations take the menu values 1, 2 and 3; value 0 is not used.
                station.AddComponent<BaseInterfaceInteraction>().menuType = (BaseUIManager.MenuTypes)(i + 1);
            }
            SceneObject gate = runtime.CreateObject("Gate", root.Transform);
            gate.Transform.Position = new Vector3(0f, 24f, -12f);
            gate.AddComponent<Gates>();
            for (int i = 0; i < 40; i++)
            {
                SceneObject structure = runtime.CreateObject($"Structure{i}", root.Transform);
                // Forty structures stand 9 degrees apart on a circle of radius 14 around the
                // player's start.
                float a = i * MathF.Tau / 40f;
                structure.Transform.Position = new Vector3(MathF.Cos(a) * 14f, 24f, MathF.Sin(a) * 14f);
                structure.AddComponent<Structure>();
            }
        });
        // Init comes after Build, once the canvas, prompt and player references are set, and the
        // UI's runs before the player's.
        managers.RequireComponent<UIManager>().Init();
        PlayerManager walker = player.RequireComponent<PlayerManager>();
        walker.Init();
        walker.SetPlayer(false, 0f);
        // The ground peaks at 20 + 6 = 26, so a start at 27 is above it wherever the waves fall.
        player.Transform.Position = new Vector3(0f, 27f, 0f);

        // Set once and not released, so the warm-up and the measured frames share the same input.
        runtime.Input.SetKey(Key.W, true);
        runtime.Input.SetAxis("Mouse X", 0.5f);
        // Four simulated seconds, so the drop to the ground is not measured.
        for (int i = 0; i < 240; i++) runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void WalkingFrame() => runtime.Step(1f / 60f);
}
