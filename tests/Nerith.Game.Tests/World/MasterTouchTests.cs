/*
 * Starts the world with touch as its input type and checks the on-screen walking stick and the
 * wording of the inventory hint. The constructor sets the static launch settings and the screen
 * size before it creates the world, and Dispose resets those settings for later tests. Touches are
 * fed to the engine one frame at a time.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.World;

/// <summary>"Master" started on the touch path, played with touches in the engine's input state.</summary>
[Collection("Director")]
public class MasterTouchTests : IDisposable
{
    readonly Runtime runtime;
    readonly HeadlessHost host;
    readonly MasterWorld world;

    public MasterTouchTests()
    {
        MasterWorldFixture.ResetStatics();
        // Set after the reset, which could otherwise undo it, and before Create, so the world
        // starts up on the touch path.
        LaunchSettings.InputType = PlayerManager.InputType.Touch;
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        runtime.Input.ScreenSize = new Vector2(1280f, 720f);
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(3);
    }

    public void Dispose()
    {
        world.Managers.SetActive(false);
        // The settings are static, so without this a later test could start with touch input.
        LaunchSettings.Reset();
    }

    /// <summary>
    /// Shows one finger for a single step and then clears it. No step runs in between, so two calls
    /// in a row reach the game on consecutive frames.
    /// </summary>
    void Touch(Vector2 at, TouchPhase phase)
    {
        runtime.Input.SetTouches([new Touch(0, at, Vector2.Zero, phase)]);
        host.Step();
        runtime.Input.ClearTouches();
    }

    [Fact]
    public void The_walking_stick_comes_to_the_finger_and_its_knob_follows_it()
    {
        Widget stick = world.Hud.JoystickVisualWalk.RequireComponent<Widget>();
        Widget knob = stick.Transform.Find("Knob")!.SceneObject.RequireComponent<Widget>();
        Vector2 down = new(300f, 220f);

        Touch(down, TouchPhase.Began);
        // Lays the widgets out again, so that ScreenRect reflects the place the stick has just
        // moved to.
        runtime.Widgets.Layout(runtime.Input.ScreenSize);
        Assert.True(Vector2.Distance(down, stick.ScreenRect.Center) < 1f, $"the stick stands at {stick.ScreenRect.Center}, the finger at {down}");

        Touch(down + new Vector2(30f, 20f), TouchPhase.Moved);
        // Only the direction is checked: the finger moved by (30, 20), so both offsets must be
        // positive, whatever limit the knob has.
        Assert.True(knob.AnchoredPosition.X > 0f && knob.AnchoredPosition.Y > 0f, $"the knob is at {knob.AnchoredPosition}");
    }

    [Fact]
    public void The_inventory_hint_speaks_of_tapping_where_a_desktop_one_speaks_of_clicking()
    {
        Text hint = world.Hud.UI.inventoryUI!.RequireComponent<InventoryPanelView>().infoHint!.RequireComponent<Text>();
        Assert.Equal(InventoryPanel.HintFor(PlayerManager.InputType.Touch), hint.Value);
        Assert.StartsWith("Tap an item", hint.Value);
        Assert.StartsWith("Click an item", InventoryPanel.HintFor(PlayerManager.InputType.Keyboard));
    }
}
