/*
 * Starts "Master" from a mission state already stored in the preferences and checks where the
 * player stands a few frames later. One test builds the world directly through MasterWorldFixture,
 * the other clicks through the menu and waits for the scene to change. In both, the preference is
 * written before the world is built, since the start is chosen from it. Both switch the managers
 * off in a finally block, so that a failed check does not leave them listening to process-wide
 * state.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.World;

/// <summary>Where a run that was left in the tutorial starts again.</summary>
[Collection("Director")]
public class TutorialResumeTests
{
    [Fact]
    public void A_run_resumed_at_the_first_crystal_starts_at_the_tutorial_point_facing_the_crystal_made_again()
    {
        const MissionLogManager.MissionStates stored = MissionLogManager.MissionStates.CrystalArrow;
        // Director.missionState is static, so a value left by an earlier test could otherwise pass
        // for the resumed one.
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), (int)stored);
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: false);
        try
        {
            new HeadlessHost(runtime, 1f / 60f).Run(3);
            Assert.Equal(stored, Director.missionState);
            Vector3 player = world.Player.Transform.Position, start = world.Base.PlayerTutorialPos.Position;
            // Only the distance on the ground plane counts; the height is left out.
            Assert.True(new Vector2(player.X - start.X, player.Z - start.Z).Length() < 0.1f, $"the player starts at {player}, not at the tutorial point {start}");
            Vector3 view = world.Player.RequireComponent<PlayerManager>().cam!.Transform.Forward;
            // The crystal's height is flattened away. A dot product above 0.9 allows about 25
            // degrees between the view and the crystal.
            Vector3 toCrystal = Vector3.Normalize((world.Base.CrystalPos.Position - player) with { Y = 0f });
            Assert.True(Vector3.Dot(view, toCrystal) > 0.9f, "the player does not face the first crystal");
            // None would mean the crystal was not made again, two that it was made twice.
            Assert.Equal(1, CrystalsNear(runtime, world.Base.CrystalPos.Position));
        }
        finally { world.Managers.SetActive(false); }
    }

    /// <summary>
    /// Counts live crystals within 1.5 of the point, so that others of the same name elsewhere in
    /// the world do not matter.
    /// </summary>
    static int CrystalsNear(Runtime runtime, Vector3 point)
    {
        int count = 0;
        foreach (SceneObject o in runtime.Objects)
            if (!o.IsDestroyed && o.Name == "Resource_EnergyCrystal" && Vector3.Distance(o.Transform.Position, point) < 1.5f) count++;
        return count;
    }

    [Fact]
    public void A_run_resumed_through_the_menu_starts_at_the_tutorial_point()
    {
        var menu = new Nerith.Game.Tests.Menu.MenuWorld(before: r => r.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), 1));
        menu.Click("PanelMain/ButtonStart");
        Assert.InRange(menu.Host.RunUntil(() => menu.Runtime.Scenes.Current == MasterScene.Name, 2000), 1, 2000);
        menu.Step(3);
        // This way in hands back no MasterWorld, so the player and the manager are looked up in
        // the runtime, which works only once the scene has changed.
        SceneObject player = menu.Runtime.FindWithTag("Player")!;
        Manager hub = menu.Runtime.FindComponent<Manager>()!;
        try
        {
            Vector3 at = player.Transform.Position, start = hub.playerTutorialPos!.Position;
            Assert.True(new Vector2(at.X - start.X, at.Z - start.Z).Length() < 0.1f, $"the player starts at {at}, not at the tutorial point {start}; default {hub.playerDefaultPos!.Position}");
        }
        finally { hub.SceneObject.SetActive(false); }
    }
}
