/*
 * Checks the debug overlay, which shows the latest log lines, the level of the newest one and the
 * player's state. Tests write to the static Log or move the player, step the HudWorld so that the
 * HUD picks the change up, then read UIManager's logs and texts. They run in the log collection
 * because lines from other tests would land in the same view.
 */
using Nerith.Engine.Diagnostics;
using static Nerith.Game.Bike.PlayerManager;

namespace Nerith.Game.Tests.Hud;

[Collection(LogCollection.Name)]
public class DebugOverlayTests
{
    [Fact]
    public void The_log_view_keeps_the_last_four_lines_oldest_first_with_the_newest_level()
    {
        var world = new HudWorld(dev: true);
        world.Step();
        for (int i = 1; i <= 6; i++) Log.Info("line " + i);
        Log.Warning("line 7");

        world.Step();

        Assert.Equal(new[] { "line 4", "line 5", "line 6", "line 7" }, world.UI.logs);
        Assert.Equal("line 4\nline 5\nline 6\nline 7\n", world.UI.debugLogText!.Value);
        Assert.Equal("Warning", world.UI.debugStackText!.Value);
    }

    [Fact]
    public void Lines_logged_from_another_thread_reach_the_view_on_the_main_loop()
    {
        var world = new HudWorld(dev: true);
        var writer = new Thread(() => Log.Error("from elsewhere"));
        writer.Start();
        // Join makes sure the line is written before the step, so the result does not hang on
        // thread timing.
        writer.Join();

        world.Step();

        Assert.Equal("from elsewhere", world.UI.logs[^1]);
        Assert.Equal("Error", world.UI.debugStackText!.Value);
    }

    [Fact]
    public void The_state_lines_follow_the_player()
    {
        var world = new HudWorld(dev: true);
        world.Locate(PlayerState.Walking, PlayerLocation.Base);
        world.Step();
        Assert.Equal(("PlayerState: Walking", "PlayerLocation: Base"), (world.UI.debugLine1!.Value, world.UI.debugLine2!.Value));

        world.Locate(PlayerState.Mounted, PlayerLocation.World);
        world.Step();
        Assert.Equal(("PlayerState: Mounted", "PlayerLocation: World"), (world.UI.debugLine1.Value, world.UI.debugLine2.Value));
    }

    [Fact]
    public void With_the_overlay_off_its_texts_are_hidden_and_log_lines_are_ignored()
    {
        var world = new HudWorld(dev: false);
        Log.Info("not for the overlay");
        world.Step();

        Assert.Empty(world.UI.logs);
        Assert.False(world.UI.debugLine1!.SceneObject.ActiveSelf);
        Assert.False(world.UI.debugLogText!.SceneObject.ActiveSelf);
        Assert.Equal("", world.UI.debugLine1.Value);
    }

    [Fact]
    public void A_hud_that_is_gone_no_longer_listens_to_the_log()
    {
        var world = new HudWorld(dev: true);
        world.UI.SceneObject.SetActive(false);
        Log.Info("after");
        // The HUD is switched on and stepped again so that a line wrongly kept while it was off
        // would have the chance to show up.
        world.UI.SceneObject.SetActive(true);
        world.Step();

        Assert.DoesNotContain("after", world.UI.logs);
    }
}
