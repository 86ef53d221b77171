using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using static Nerith.Game.Bike.PlayerManager;
using static Nerith.Game.Hud.MissionLogManager;

namespace Nerith.Game.Tests.Hud;

/// <summary>The edge arrow's place: on the screen, turned towards its target, and never over the HUD's own panels and buttons.</summary>
[Collection("Director")]
public class EdgePointerTests
{
    static readonly Vector2 Screen = new(1920f, 1080f);
    const float Inset = 130f, Clearance = 48f;

    // A panel high on the left and a column of buttons high on the right (y up, as the camera projects).
    static readonly Rect[] Hud = [new(32f, 900f, 700f, 148f), new(1660f, 780f, 228f, 268f)];

    [Theory]
    [InlineData(960f, 540f, false, false)]     // in the middle of the view: over the target
    [InlineData(300f, 960f, false, true)]      // in view, but under the panel: stopped short of it
    [InlineData(-2000f, 2500f, false, true)]   // off the screen up and left, where the panel is
    [InlineData(4000f, 2000f, false, true)]    // off up and right, where the buttons are
    [InlineData(960f, 4000f, false, true)]     // straight up: the top edge is clear there
    [InlineData(5000f, 540f, false, true)]     // off to the right, below the buttons
    [InlineData(1800f, 700f, true, true)]      // behind the camera, mirrored to the lower left
    public void The_edge_arrow_faces_its_target_and_stays_off_the_hud(float x, float y, bool behind, bool onEdge)
    {
        var projected = new Vector2(x, y);
        EdgePointer.Placement place = EdgePointer.Place(projected, behind, Screen, Inset, Hud, Clearance);

        Assert.Equal(onEdge, place.OnEdge);
        foreach (Rect rect in Hud)
        {
            var grown = new Rect(rect.X - Clearance + 0.5f, rect.Y - Clearance + 0.5f, rect.Width + 2f * Clearance - 1f, rect.Height + 2f * Clearance - 1f);
            Assert.False(grown.Contains(place.At), $"the pointer at {place.At} covers the HUD's {rect}");
        }
        Assert.InRange(place.At.X, Inset - 0.5f, Screen.X - Inset + 0.5f);
        Assert.InRange(place.At.Y, Inset - 0.5f, Screen.Y - Inset + 0.5f);
        if (!onEdge)
        {
            Assert.Equal(projected, place.At);
            return;
        }
        // Turned the way the target lies from the middle of the screen, and sitting on that line.
        Vector2 way = Vector2.Normalize((behind ? -1f : 1f) * (projected - Screen / 2f));
        Assert.Equal(way.X, MathF.Cos(place.Angle), 0.01f);
        Assert.Equal(way.Y, MathF.Sin(place.Angle), 0.01f);
        Vector2 along = Vector2.Normalize(place.At - Screen / 2f);
        Assert.Equal(1f, Vector2.Dot(along, way), 0.001f);
    }

    [Fact]
    public void With_nothing_in_its_way_the_arrow_sits_on_the_inset_edge()
    {
        EdgePointer.Placement free = EdgePointer.Place(new Vector2(5000f, 540f), false, Screen, Inset);
        EdgePointer.Placement kept = EdgePointer.Place(new Vector2(5000f, 540f), false, Screen, Inset, Hud, Clearance);
        Assert.Equal(new Vector2(Screen.X - Inset, 540f), free.At);
        Assert.Equal(free, kept);
    }

    static readonly string[] HudParts = ["Shields", "Zone", "Generator", "ButtonPause", "Key ESC", "ButtonInventory", "Key TAB", "HelpHint", "RidingHints"];

    static Nerith.Engine.Core.Transform? Find(Nerith.Engine.Core.Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Nerith.Engine.Core.Transform child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            if (Find(child, name) is Nerith.Engine.Core.Transform found) return found;
        }
        return null;
    }

    /// <summary>The HUD's own parts in the world's layout: the badge, the shields, the energy, the buttons with their key caps and the strip.</summary>
    [Theory]
    [InlineData(-300f, 300f, 20f)]   // up and left: the shields and the zone badge
    [InlineData(-120f, 300f, 20f)]   // up, a little left: the zone badge
    [InlineData(300f, 300f, 20f)]    // up and right: the pause, inventory and map buttons
    [InlineData(300f, 120f, 20f)]    // right, a little up: the map button and its key cap
    [InlineData(0f, 300f, 20f)]      // straight up: the mission line
    [InlineData(-300f, 60f, 20f)]    // left, a little up: the energy chip
    [InlineData(0f, -300f, 20f)]     // straight down: the help key cap
    [InlineData(300f, -130f, 20f, true)]  // riding, down and right: the keys that ride
    public void In_the_world_the_edge_arrow_and_its_distance_cover_no_part_of_the_hud(float x, float y, float z, bool riding = false)
    {
        var world = new HudWorld();
        world.Locate(riding ? PlayerState.Mounted : PlayerState.Walking, riding ? PlayerLocation.World : PlayerLocation.Base);
        world.UI.bikeUI!.SetActive(riding);
        Director.isTutorial = true;
        Director.missionState = MissionStates.CrystalArrow;
        world.UI.tutorial_CrystalArrowPos!.Position = new Vector3(x, y, z);
        world.Runtime.Widgets.Layout(world.Input.ScreenSize);

        world.Step();
        world.Runtime.Widgets.Layout(world.Input.ScreenSize);

        Assert.True(world.UI.tutorialEdge!.ActiveSelf);
        // The arrow at the top of its pulse, unturned, and the distance beside it.
        Vector2 middle = world.UI.tutorialEdgeArrow!.SceneObject.RequireComponent<Widget>().ScreenRect.Center;
        Rect arrow = new(middle - new Vector2(TutorialPointer.EdgeClearance), new Vector2(2f * TutorialPointer.EdgeClearance));
        Rect distance = world.UI.tutorialEdgeDistance!.SceneObject.RequireComponent<Widget>().ScreenRect;
        int parts = 0;
        foreach (string name in HudParts)
        {
            if (Find(world.UI.uiParent!.Transform, name)?.SceneObject.GetComponent<Widget>() is not Widget part || !part.SceneObject.ActiveInHierarchy) continue;
            parts++;
            Assert.False(part.ScreenRect.Overlaps(arrow), $"the edge arrow {arrow} covers {part.SceneObject.Name} {part.ScreenRect}");
            Assert.False(part.ScreenRect.Overlaps(distance), $"the distance {distance} covers {part.SceneObject.Name} {part.ScreenRect}");
        }
        Assert.True(parts >= 6, $"only {parts} parts of the HUD were on the screen");
        // Still turned towards the target.
        Vector2 way = Vector2.Normalize(new Vector2(x, y));
        EdgePointer.Placement place = world.UI.TutorialPointer;
        Assert.True(Vector2.Dot(new Vector2(MathF.Cos(place.Angle), MathF.Sin(place.Angle)), way) > 0.9f, $"the arrow faces {place.Angle} for a target at {way}");
    }
}
