using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class RoomCullingTests
{
    // A 20 × 10 × 40 room from z = 0 to 40, moved 100 m along x by its parent (as the floating origin
    // does): an opening 8 m wide and 6 m high in the north wall (z = 40), a shuttered door in the south one.
    static readonly Vector3 Shift = new(100f, 0f, 0f);

    sealed class Fixture
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        public readonly SceneObject Panel;
        public readonly RoomCulling Culling = new();

        public Fixture()
        {
            SceneObject root = Runtime.CreateObject("root");
            root.Transform.Position = Shift;
            SceneObject hall = root.CreateChild("hall");
            OcclusionRoom room = hall.AddComponent<OcclusionRoom>();
            room.InteriorMin = new Vector3(-10f, 0f, 0f);
            room.InteriorMax = new Vector3(10f, 10f, 40f);
            room.AddPortal(new Vector3(0f, 3f, 40f), new Vector3(4f, 0f, 0f), new Vector3(0f, 3f, 0f));
            OcclusionPortal door = room.AddPortal(new Vector3(0f, 3f, 0f), new Vector3(3f, 0f, 0f), new Vector3(0f, 3f, 0f));
            Panel = hall.CreateChild("panel", new Vector3(0f, 3f, 0.2f));
            door.AddShutter(Panel.Transform);
        }

        public bool Sees(Vector3 eye, Vector3 centre, float half = 1f)
        {
            Culling.Begin(eye + Shift, Runtime.Tracked<OcclusionRoom>());
            return Culling.Visible(centre + Shift - new Vector3(half), centre + Shift + new Vector3(half));
        }
    }

    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        // Straight out through the opening, and things the side walls hide.
        { "ahead through the opening", new(0f, 2f, 20f), new(0f, 2f, 80f), true },
        { "far beyond the opening", new(0f, 2f, 20f), new(0f, 5f, 900f), true },
        { "outside past the east wall", new(0f, 2f, 20f), new(40f, 2f, 20f), false },
        { "beside the opening, behind the wall", new(0f, 2f, 20f), new(30f, 2f, 45f), false },
        { "above the roof", new(0f, 2f, 20f), new(0f, 30f, 20f), false },
        { "under the floor", new(0f, 2f, 20f), new(0f, -20f, 20f), false },
        // Behind the shut door; inside the room itself always.
        { "behind the shut door", new(0f, 2f, 20f), new(0f, 2f, -30f), false },
        { "inside the room", new(0f, 2f, 20f), new(8f, 8f, 2f), true },
        { "a box reaching into the room", new(0f, 2f, 20f), new(10.5f, 2f, 20f), true },
        // Outside the room nothing is held back.
        { "eye outside the room", new(40f, 2f, 20f), new(80f, 2f, 20f), true },
        // Standing in the opening's plane the walls no longer frame the view.
        { "eye in the opening", new(0f, 2f, 39.9f), new(60f, 2f, 60f), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outside_boxes_are_seen_only_through_open_portals(string what, Vector3 eye, Vector3 box, bool seen)
    {
        var fixture = new Fixture();
        Assert.True(seen == fixture.Sees(eye, box), what);
    }

    [Fact]
    public void A_door_opens_its_portal_once_a_panel_moves()
    {
        var fixture = new Fixture();
        Vector3 eye = new(0f, 2f, 20f), behind = new(0f, 2f, -30f);
        Assert.False(fixture.Sees(eye, behind));
        fixture.Panel.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        Assert.True(fixture.Sees(eye, behind));
        // Through the door only what lies in its line of sight.
        Assert.False(fixture.Sees(eye, new Vector3(-30f, 2f, -5f)));
    }

    [Fact]
    public void Culling_follows_the_camera_out_of_the_room()
    {
        var fixture = new Fixture();
        Assert.False(fixture.Sees(new Vector3(0f, 2f, 20f), new Vector3(40f, 2f, 20f)));
        Assert.True(fixture.Culling.Inside);
        Assert.True(fixture.Sees(new Vector3(0f, 2f, 60f), new Vector3(40f, 2f, 20f)));
        Assert.False(fixture.Culling.Inside);
    }
}
