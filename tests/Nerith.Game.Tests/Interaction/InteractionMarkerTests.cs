/*
 * Checks the marker that points at an interactable object by carrying its place in the player's
 * view over to a separate interface camera. Rig builds a world with both cameras, one marker and
 * two structures that compete for it. The tests move the structures, call Enable for them, and
 * read who holds the marker, where it sits and whether its visual shows.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Items;
using Nerith.Game.Tests.Players;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Interaction;

[Collection("Director")]
public class InteractionMarkerTests
{
    /// <summary>
    /// One world with the marker and its two rivals. Near and Far are only starting roles, as a
    /// test may swap their distances.
    /// </summary>
    sealed class Rig
    {
        public readonly WalkingWorld World;
        public interactionUI Marker = null!;
        public Camera UiCamera = null!;
        public Structure Near = null!, Far = null!;

        public Rig()
        {
            World = new WalkingWorld(scenery: (w, rt) =>
            {
                SceneObject ui = rt.CreateObject("InterfaceCamera");
                // Far from the walking world, so a marker placed in front of the wrong camera
                // misses the expected point by hundreds of units.
                ui.Transform.Position = new Vector3(500f, 0f, 0f);
                UiCamera = ui.AddComponent<Camera>();
                SceneObject marker = rt.CreateObject("Marker");
                Marker = marker.AddComponent<interactionUI>();
                Marker.uiCamera = UiCamera;
                Marker.visual = marker.CreateChild("Visual", Vector3.Zero);
                Near = rt.CreateObject("Near", w.Root.Transform).AddComponent<Structure>();
                Far = rt.CreateObject("Far", w.Root.Transform).AddComponent<Structure>();
            });
            // Linked once World is assigned, and before the two frames below that let the marker
            // step with both cameras.
            Marker.userCamera = World.Walker.cam!.RequireComponent<Camera>();
            World.Run(2);
        }

        /// <summary>
        /// Measured along the camera's own forward, so the distance is also the depth in view.
        /// </summary>
        public Vector3 Ahead(float distance) => World.Camera.Position + World.Camera.Forward * distance;
    }

    [Fact]
    public void The_marker_starts_hidden_and_nothing_enables_it()
    {
        var rig = new Rig();
        Assert.False(rig.Marker.visual!.ActiveSelf);
        Assert.False(rig.Marker.active);
        // The rig never sets player, so the marker must have found it by itself.
        Assert.Same(rig.World.Player, rig.Marker.player);
    }

    [Fact]
    public void An_enabled_marker_sits_at_the_targets_view_point_on_the_interface_camera_and_shows_only_ahead()
    {
        var rig = new Rig();
        rig.Near.Transform.Position = rig.Ahead(10f);
        // Enable shows and places the marker within the call; no frame is run before the position
        // is checked.
        Assert.True(rig.Marker.Enable(true, rig.Near.SceneObject, "Use", 0, rig.Near));
        Assert.True(rig.Marker.visual!.ActiveSelf);

        // Straight ahead of the user's view: straight ahead of the interface camera at the same depth.
        Vector3 expected = rig.UiCamera.Transform.Position + rig.UiCamera.Transform.Forward * 10f;
        Assert.True(Vector3.Distance(expected, rig.Marker.Transform.Position) < 1e-2f, $"marker at {rig.Marker.Transform.Position}, expected {expected}");

        // Well off to the side (about 60 degrees): the marker hides.
        rig.Near.Transform.Position = rig.World.Camera.Position + rig.World.Camera.Forward * 5f + rig.World.Camera.Right * 9f;
        // Moving the target does nothing by itself. The marker tests the direction in its own
        // step, so it needs this frame.
        rig.World.Run(1);
        Assert.False(rig.Marker.visual.ActiveSelf);
    }

    [Fact]
    public void A_nearer_holder_keeps_the_marker_and_a_farther_one_gives_it_up()
    {
        var rig = new Rig();
        rig.Near.Transform.Position = rig.Ahead(5f);
        rig.Far.Transform.Position = rig.Ahead(20f);

        Assert.True(rig.Marker.Enable(true, rig.Near.SceneObject, "Use", 0, rig.Near));
        // Refused because the holder is 5 units away and the newcomer 20. With the holder moved to
        // 30, the same call succeeds below, so distances are compared afresh at each call.
        Assert.False(rig.Marker.Enable(true, rig.Far.SceneObject, "Use", 0, rig.Far));
        Assert.Same(rig.Near, rig.Marker.activeObject);

        rig.Near.Transform.Position = rig.Ahead(30f);
        Assert.True(rig.Marker.Enable(true, rig.Far.SceneObject, "Use", 0, rig.Far));
        Assert.Same(rig.Far, rig.Marker.activeObject);

        // A false first argument releases the marker whoever holds it, needs no target, and hides
        // the visual without waiting for a frame.
        Assert.True(rig.Marker.Enable(false, null, "", 0, null));
        Assert.False(rig.Marker.active);
        Assert.False(rig.Marker.visual!.ActiveSelf);
    }
}
