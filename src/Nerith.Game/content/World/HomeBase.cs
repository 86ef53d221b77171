/*
 * Builds the base's geometry, colliders, triggers and marker transforms in one pass, and hands the
 * objects that other systems need back in a BaseSite. Build is the entry point: the part methods
 * add boxes and meshes to two shared batches, one for lit metal and one for unlit lights, and
 * Build emits both after the hangar, the apron and the grounds. Drawing and collision are
 * separate, so a shape stops the bike only where a collider is made for it as well. Positions are
 * absolute layout coordinates, with heights counted from the plateau's top.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// The home base on its plateau. A long hangar opens north onto an apron and the exit ramp at the cliff's
/// edge; the bike parks on the lift at the back, facing the ramp. Behind the hangar a door with two
/// sliding panels lets the bike in from the access road, which climbs the east flank from the entrance
/// on the plain, where the base trigger waits. Around the hangar: a comms mast, a fuel depot, a solar
/// array and a landing pad, and lights along the rim.
/// </summary>
public static class HomeBase
{
    /// <summary>
    /// Short names for the layout's numbers: P is the height that the base's parts stand on, and W
    /// is measured to the inner face of the side walls, whose thickness is added outside it.
    /// </summary>
    const float P = MasterLayout.PlateauHeight;
    const float W = MasterLayout.HangarHalfWidth;
    /// <summary>
    /// Front is the larger z, so Front - Back is the hangar's inner length; the back wall and the
    /// portal both stand outside this span.
    /// </summary>
    const float Front = MasterLayout.HangarFront, Back = MasterLayout.HangarBack, Height = MasterLayout.HangarHeight;
    const float Wall = 1.2f;
    /// <summary>
    /// Half the width and the full height of the two openings. The wall pieces beside and above
    /// them are sized by subtraction, so W + Wall must stay above 15 and Height above 11, or the
    /// portal's posts or lintel get a zero or negative size.
    /// </summary>
    const float DoorHalfWidth = 7f, DoorHeight = 8f;
    const float PortalHalfWidth = 15f, PortalHeight = 11f;

    /// <summary>How far the back door's panels rise to clear the opening.</summary>
    public const float BackDoorTravel = DoorHeight + 0.4f;

    /// <summary>
    /// Tag and layer that SolidOnly gives its colliders. GroundProps has bit 13 written into its
    /// rock mask, which keeps pebbles out of these boxes, so a new layer number must be changed
    /// there too.
    /// </summary>
    public const string ObstacleTag = "Obstacle";
    public const int StructureLayer = 13;

    /// <summary>
    /// The order matters in two ways: geometry added before an Emit goes out under that group's
    /// parent, and Occlusion needs the panels that BackDoor returns. Layout numbers are used as
    /// local positions by CreateChild and as world positions by the helpers at the end of the
    /// class, so the two agree only while root stands unrotated at the origin.
    /// </summary>
    public static BaseSite Build(Runtime runtime, Transform root, PlanetShape shape)
    {
        SceneObject site = runtime.CreateObject("Base", root);
        var metal = new MeshBatch();
        var lights = new MeshBatch();

        // First group. The four calls only fill the batches and add colliders; the hangar's shell
        // becomes visible through the two Emit calls after them.
        SceneObject hangar = site.CreateChild("Hangar");
        Floor(metal, lights);
        Walls(hangar, metal, lights);
        Roof(hangar, metal, lights);
        Cargo(hangar, metal);
        metal.Emit(runtime, hangar.Transform, "Hangar Shell", BasePalette.Metal());
        lights.Emit(runtime, hangar.Transform, "Hangar Lights", BasePalette.Lights());

        SceneObject apron = site.CreateChild("Apron");
        SceneObject ramp = Apron(apron, metal, lights);
        metal.Emit(runtime, apron.Transform, "Apron Deck", BasePalette.Metal());
        lights.Emit(runtime, apron.Transform, "Apron Lights", BasePalette.Lights());

        // Third group. The landing pad and the rim lamps take no parent object because they are
        // only drawn, while the other calls also create colliders under Grounds or need the
        // terrain's shape.
        SceneObject outside = site.CreateChild("Grounds");
        CommsMast(outside, metal, lights);
        FuelDepot(outside, metal, lights);
        SolarArray(outside, metal, lights);
        LandingPad(metal, lights);
        RimLights(lights);
        Road(outside, shape, metal, lights);
        metal.Emit(runtime, outside.Transform, "Grounds Structures", BasePalette.Metal());
        lights.Emit(runtime, outside.Transform, "Grounds Lights", BasePalette.Lights());

        // The door comes after the hangar's batches have gone out, as its panels must be objects
        // of their own to move.
        var (door, left, right, sensor) = BackDoor(hangar);
        Occlusion(hangar, left, right);

        // The trigger spans x from RoadFootX + 7 to RoadFootX + 19, starting where the entrance
        // pylons end. In height it runs from 5 m below the road's foot to 21 m above it, which
        // leaves room for uneven ground.
        float footHeight = shape.HeightAt(MasterLayout.RoadFootX, MasterLayout.RoadZ);
        SceneObject baseTrigger = Trigger(site, "BaseTrigger",
            new Vector3(MasterLayout.RoadFootX + 13f, footHeight + 8f, MasterLayout.RoadZ), new Vector3(12f, 26f, MasterLayout.RoadHalfWidth * 2f + 16f));
        // Past the ramp's lip, tall enough that every launch flies through it.
        SceneObject liftoffTrigger = Trigger(site, "LiftoffTrigger",
            new Vector3(0f, P, MasterLayout.RampEnd + 15f), new Vector3(60f, 90f, 8f));

        // The route is taken in the layout's order and ends at the parking spot. That last point
        // uses BikeParking itself, because the spot belongs to the hangar's lift; the earlier
        // points are dropped onto the terrain with a 0.5 m lift. The x and z of the layout's last
        // entry are therefore ignored.
        SceneObject waypoints = site.CreateChild("BaseWaypoints");
        var path = new Transform[MasterLayout.BaseWaypoints.Length];
        for (int i = 0; i < path.Length; i++)
        {
            Vector2 at = MasterLayout.BaseWaypoints[i];
            Vector3 position = i == path.Length - 1 ? MasterLayout.BikeParking : shape.OnGround(at.X, at.Y, 0.5f);
            path[i] = waypoints.CreateChild($"Waypoint {i + 1}", position).Transform;
        }

        return new BaseSite(
            site,
            BikeDefaultPos: Marker(site, "BikeDefaultPos", MasterLayout.BikeParking),
            PlayerDefaultPos: Marker(site, "PlayerDefaultPos", MasterLayout.PlayerDefault),
            PlayerTutorialPos: Marker(site, "PlayerTutorialPos", MasterLayout.PlayerTutorial),
            CrystalPos: Marker(site, "TutorialCrystalPos", MasterLayout.TutorialCrystal),
            HomeIconPos: Marker(site, "HomeIconPos", new Vector3(0f, P + Height + 8f, (Front + Back) * 0.5f)),
            BaseWaypoints: path,
            BaseTrigger: baseTrigger,
            LiftoffTrigger: liftoffTrigger,
            ExitRamp: ramp,
            BackDoor: door,
            BackDoorLeft: left,
            BackDoorRight: right,
            BackDoorSensor: sensor);
    }

    // ---- the hangar -------------------------------------------------------------------------------

    static void Floor(MeshBatch metal, MeshBatch lights)
    {
        // Deck plates in a checker of two greys, a hand's breadth over the plateau.
        const int Columns = 6, Rows = 10;
        // Plate sizes are derived from the hangar's inner size, so the 6 by 10 grid still fills
        // the floor when the layout changes. The 0.08 m taken off both sides leaves the seams, and
        // the plates' top lies at P + 0.06. Only drawn: no collider is made for the deck.
        float plateW = 2f * W / Columns, plateD = (Front - Back) / Rows;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                // The half steps give plate centres: column 0 sits half a plate in from -W and
                // column 5 half a plate in from +W.
                var centre = new Vector3(-W + (c + 0.5f) * plateW, P + 0.03f, Back + (r + 0.5f) * plateD);
                metal.Box(centre, new Vector3(plateW - 0.08f, 0.06f, plateD - 0.08f), (r + c) % 2 == 0 ? BasePalette.Deck : BasePalette.DeckLight);
            }

        // The lift under the parked bike, ringed by hazard stripes.
        Vector3 lift = MasterLayout.BikeParking with { Y = P };
        // The top of the lift is at P + 0.14, just above the stripes at P + 0.12 and the deck at P
        // + 0.06; the differing heights keep the overlapping faces from flickering.
        metal.Box(lift + new Vector3(0f, 0.09f, 0f), new Vector3(6.4f, 0.1f, 8.4f), BasePalette.Steel);
        // Eighteen half-metre blocks, centred from -4.25 to 4.25, make a 9 m run down the two long
        // sides of the lift, with the colours swapping at each step.
        for (int i = 0; i < 18; i++)
        {
            Colour stripe = i % 2 == 0 ? BasePalette.Hazard : BasePalette.HazardDark;
            float t = -4.25f + i * 0.5f;
            metal.Box(lift + new Vector3(-3.6f, 0.08f, t), new Vector3(0.5f, 0.08f, 0.5f), stripe);
            metal.Box(lift + new Vector3(3.6f, 0.08f, t), new Vector3(0.5f, 0.08f, 0.5f), stripe);
        }

        // Guide lines from the lift out through the portal.
        foreach (float x in (float[])[-3.2f, 3.2f])
            lights.Box(new Vector3(x, P + 0.07f, (lift.Z + 5f + Front) * 0.5f), new Vector3(0.18f, 0.02f, Front - lift.Z - 5f), BasePalette.LightCyan);
        // The cross bars start 3 m beyond the start of the guide lines and repeat every 6 m up to
        // the portal. Both rest on the plates' top at P + 0.06.
        for (float z = lift.Z + 8f; z < Front; z += 6f)
            lights.Box(new Vector3(0f, P + 0.07f, z), new Vector3(1.4f, 0.02f, 0.25f), BasePalette.LightCyan);
    }

    /// <summary>
    /// Builds side walls, back wall and portal from boxes. Pieces made with Solid also stop the
    /// bike and the walker; ribs, trims, frames and lamps are added to the batches alone and have
    /// no collider.
    /// </summary>
    static void Walls(SceneObject hangar, MeshBatch metal, MeshBatch lights)
    {
        float depth = Front - Back;
        float midZ = (Front + Back) * 0.5f;
        foreach (float side in (float[])[-1f, 1f])
        {
            // The centre is pushed out by half the wall's thickness, so the inner face lies
            // exactly on W.
            Solid(hangar, side < 0f ? "West Wall" : "East Wall", metal,
                new Vector3(side * (W + Wall * 0.5f), P + Height * 0.5f, midZ), new Vector3(Wall, Height, depth), BasePalette.Hull);
            // Ribs inside and out every 8 m, a trim band and a lamp on each inner rib.
            for (float z = Back + 4f; z < Front; z += 8f)
            {
                metal.Box(new Vector3(side * (W - 0.3f), P + Height * 0.5f, z), new Vector3(0.6f, Height, 0.9f), BasePalette.Panel);
                metal.Box(new Vector3(side * (W + Wall + 0.25f), P + Height * 0.5f, z), new Vector3(0.5f, Height, 0.8f), BasePalette.Panel);
                // The lamp is centred 2 cm beyond the rib's face at W - 0.6, so 5 cm of it stands
                // clear.
                lights.Box(new Vector3(side * (W - 0.62f), P + 6f, z), new Vector3(0.06f, 1.2f, 0.4f), BasePalette.LightWhite);
            }
            metal.Box(new Vector3(side * (W - 0.15f), P + 3f, midZ), new Vector3(0.3f, 0.5f, depth), BasePalette.Accent);
            metal.Box(new Vector3(side * (W - 0.1f), P + 0.6f, midZ), new Vector3(0.2f, 1.2f, depth), BasePalette.Steel);
        }

        // The back wall, with the door opening in its middle.
        float backZ = Back - Wall * 0.5f;
        // The width left from the door's edge to the outer face of the side wall. The back wall
        // thus covers the ends of the side walls and closes the corners.
        float pier = W + Wall - DoorHalfWidth;
        Solid(hangar, "Back Wall West", metal, new Vector3(-(DoorHalfWidth + pier * 0.5f), P + Height * 0.5f, backZ), new Vector3(pier, Height, Wall), BasePalette.Hull);
        Solid(hangar, "Back Wall East", metal, new Vector3(DoorHalfWidth + pier * 0.5f, P + Height * 0.5f, backZ), new Vector3(pier, Height, Wall), BasePalette.Hull);
        // Fills the gap above the door: centred halfway between DoorHeight and Height, and exactly
        // as tall as the difference, so its underside is the top of the opening.
        Solid(hangar, "Back Door Lintel", metal, new Vector3(0f, P + (Height + DoorHeight) * 0.5f, backZ), new Vector3(DoorHalfWidth * 2f, Height - DoorHeight, Wall), BasePalette.Hull);
        foreach (float side in (float[])[-1f, 1f])
        {
            metal.Box(new Vector3(side * (DoorHalfWidth + 0.4f), P + DoorHeight * 0.5f, backZ), new Vector3(0.8f, DoorHeight, Wall + 0.6f), BasePalette.Steel);
            lights.Box(new Vector3(side * (DoorHalfWidth + 0.4f), P + DoorHeight + 0.5f, backZ + 0.7f), new Vector3(0.6f, 0.4f, 0.1f), BasePalette.LightGreen);
            lights.Box(new Vector3(side * (DoorHalfWidth + 0.4f), P + DoorHeight + 0.5f, backZ - 0.7f), new Vector3(0.6f, 0.4f, 0.1f), BasePalette.LightGreen);
        }
        metal.Box(new Vector3(0f, P + DoorHeight + 0.3f, backZ), new Vector3(DoorHalfWidth * 2f + 1.6f, 0.6f, Wall + 0.6f), BasePalette.Steel);

        // The portal: two deep posts and a lintel framing a 30 m by 11 m opening, edged with amber.
        float portalZ = Front + 1.2f;
        // The same subtraction as for the back wall's piers. The posts are 2.4 m deep and begin at
        // Front, so they butt against the ends of the side walls; the roof and ApronArea repeat
        // that 2.4 and must change with it.
        float post = W + Wall - PortalHalfWidth;
        foreach (float side in (float[])[-1f, 1f])
        {
            Solid(hangar, side < 0f ? "Portal West" : "Portal East", metal,
                new Vector3(side * (PortalHalfWidth + post * 0.5f), P + Height * 0.5f, portalZ), new Vector3(post, Height + 0.6f, 2.4f), BasePalette.Hull);
            // The strip is centred 1.21 m from the portal's middle, while the post's face is at
            // 1.2 m, so it shows in front of the face instead of sharing its plane.
            lights.Box(new Vector3(side * (PortalHalfWidth + 0.05f), P + PortalHeight * 0.5f, portalZ + 1.21f), new Vector3(0.3f, PortalHeight, 0.05f), BasePalette.LightAmber);
            for (int i = 0; i < 5; i++)
                metal.Box(new Vector3(side * (PortalHalfWidth + post * 0.5f), P + 1f + i * 2.6f, portalZ + 1.25f), new Vector3(post - 0.6f, 1.2f, 0.1f),
                    i % 2 == 0 ? BasePalette.Hazard : BasePalette.HazardDark);
        }
        // The extra 0.3 m on the centre and 0.6 m on the height cancel at the bottom: the
        // underside stays at P + PortalHeight, and only the top grows, 0.6 m into the roof slab.
        Solid(hangar, "Portal Lintel", metal, new Vector3(0f, P + (Height + PortalHeight) * 0.5f + 0.3f, portalZ), new Vector3(PortalHalfWidth * 2f, Height - PortalHeight + 0.6f, 2.4f), BasePalette.Hull);
        lights.Box(new Vector3(0f, P + PortalHeight + 0.1f, portalZ + 1.21f), new Vector3(PortalHalfWidth * 2f, 0.3f, 0.05f), BasePalette.LightAmber);
        lights.Box(new Vector3(0f, P + PortalHeight - 0.1f, portalZ - 1.21f), new Vector3(PortalHalfWidth * 2f, 0.2f, 0.05f), BasePalette.LightAmber);
    }

    static void Roof(SceneObject hangar, MeshBatch metal, MeshBatch lights)
    {
        // The slab runs from the outer face of the back wall, Back - Wall, to the portal's front
        // at Front + 2.4; depth is the distance between these ends and midZ their middle.
        float depth = Front + 2.4f - Back + Wall;
        float midZ = (Front + 2.4f + Back - Wall) * 0.5f;
        Solid(hangar, "Roof", metal, new Vector3(0f, P + Height + 0.6f, midZ), new Vector3(2f * (W + Wall) + 1f, 1.2f, depth), BasePalette.Panel);
        // A shallow gable over the slab, so the hangar reads as a building from the plain.
        Vector2[] gable = [new(-(W + Wall) - 0.5f, 0f), new(W + Wall + 0.5f, 0f), new(0f, 3.5f)];
        // The gable's base rests on top of the slab and its ridge is 3.5 m higher. It has no
        // collider; the roof's solid part is the slab.
        metal.Add(MeshBuilder.Extrude(gable, depth, BasePalette.Hull), new Vector3(0f, P + Height + 1.2f, midZ));
        // Same start and step as the ribs in Walls, so a beam meets a pair of ribs. The lamp strip
        // hangs directly under the beam, whose bottom is at Height - 1.
        for (float z = Back + 4f; z < Front; z += 8f)
        {
            metal.Box(new Vector3(0f, P + Height - 0.6f, z), new Vector3(2f * W, 0.8f, 0.5f), BasePalette.Steel);
            lights.Box(new Vector3(0f, P + Height - 1.05f, z), new Vector3(2f * W - 12f, 0.1f, 0.35f), BasePalette.LightWhite);
        }
    }

    /// <summary>Crates and drums stacked in the corners, clear of the stations and the bike's run.</summary>
    static void Cargo(SceneObject hangar, MeshBatch metal)
    {
        (Vector3 at, Vector3 size, Colour colour)[] crates =
        [
            (new(-18.5f, P + 1f, 13f), new(2.4f, 2f, 2.4f), BasePalette.Accent),
            (new(-18.2f, P + 3f, 13.2f), new(2f, 2f, 2f), BasePalette.Panel),
            (new(-15.6f, P + 0.8f, 14f), new(2f, 1.6f, 2f), BasePalette.Accent),
            (new(18.5f, P + 1f, -57.5f), new(2.4f, 2f, 2.4f), BasePalette.Panel),
            (new(15.8f, P + 1f, -58f), new(2.4f, 2f, 2.4f), BasePalette.Accent),
            (new(18.4f, P + 3f, -57.2f), new(2f, 2f, 2f), BasePalette.Accent),
        ];
        // Positions are box centres, so a crate on the floor has half its height over P, and one
        // at P + 3 stands on a 2 m crate. They are fixed numbers, not derived from W, Front or
        // Back, and have to be moved by hand if the hangar changes size.
        for (int i = 0; i < crates.Length; i++)
        {
            var (at, size, colour) = crates[i];
            Solid(hangar, "Crate", metal, at, size, colour);
            metal.Box(at + new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f), BasePalette.Steel);
        }
        // The remainder and the whole-number division turn i into a 2 by 2 grid: i = 3 gives
        // column 1, row 1, at x = -17.5 and z = -51.3.
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(-18.8f + (i % 2) * 1.3f, P + 0.7f, -50f - (i / 2) * 1.3f);
            metal.Add(MeshBuilder.Cylinder(0.55f, 1.4f, 12, i == 2 ? BasePalette.Hazard : BasePalette.Steel), at);
        }
        // One box stands in for the four drums. They reach 1.2 m from the shared middle and the
        // box 1.25 m, so it must move with them.
        SolidOnly(hangar, "Drums", new Vector3(-18.15f, P + 0.7f, -50.65f), new Vector3(2.5f, 1.4f, 2.5f));
    }

    /// <summary>
    /// The hangar's shell hides the world from anyone inside, except through the portal and the open back
    /// door. The interior reaches a metre under the deck: the ground shows through the seams between its plates.
    /// </summary>
    static void Occlusion(SceneObject hangar, SceneObject doorLeft, SceneObject doorRight)
    {
        // The room's box has a second use: GroundProps hides its props while the player is inside
        // an OcclusionRoom.
        OcclusionRoom room = hangar.AddComponent<OcclusionRoom>();
        room.InteriorMin = new Vector3(-W, P - 1f, Back);
        room.InteriorMax = new Vector3(W, P + Height, Front);
        // An opening is given by its centre and two half extents, across and up, so the portal's
        // 30 by 11 m become 15 and 5.5. Both openings lie on the end faces of the interior box.
        room.AddPortal(new Vector3(0f, P + PortalHeight * 0.5f, Front), new Vector3(PortalHalfWidth, 0f, 0f), new Vector3(0f, PortalHeight * 0.5f, 0f));
        OcclusionPortal door = room.AddPortal(new Vector3(0f, P + DoorHeight * 0.5f, Back), new Vector3(DoorHalfWidth, 0f, 0f), new Vector3(0f, DoorHeight * 0.5f, 0f));
        // The panels count as shutters of this opening, so their transforms must be the ones that
        // actually move.
        door.AddShutter(doorLeft.Transform);
        door.AddShutter(doorRight.Transform);
    }

    /// <summary>The sliding door in the back wall: two panels under a pair, and the sensor volume across both sides.</summary>
    static (SceneObject door, SceneObject left, SceneObject right, SceneObject sensor) BackDoor(SceneObject hangar)
    {
        // One mesh serves both panels. It is DoorHalfWidth wide, so two of them centred at -3.5
        // and 3.5 close the 14 m opening. It is 0.2 m taller than the opening and reaches 0.1 m
        // past it at top and bottom; raised by BackDoorTravel, its lower edge stands at P + 8.3,
        // clear of the 8 m opening.
        Mesh panel = MeshBuilder.Combine(
            (MeshBuilder.Box(new Vector3(DoorHalfWidth, DoorHeight + 0.2f, 0.4f), BasePalette.Panel), Matrix4x4.Identity),
            (MeshBuilder.Box(new Vector3(DoorHalfWidth - 0.6f, 0.5f, 0.5f), BasePalette.Hazard), Matrix4x4.CreateTranslation(0f, -DoorHeight * 0.5f + 0.6f, 0f)),
            (MeshBuilder.Box(new Vector3(0.3f, DoorHeight - 1.5f, 0.46f), BasePalette.Steel), Matrix4x4.CreateTranslation(0f, 0.3f, 0f)));
        Material material = BasePalette.Metal();
        // The panels ride just inside the wall; their local height is what opens and closes them.
        SceneObject door = hangar.CreateChild("Back Door", new Vector3(0f, P + DoorHeight * 0.5f, Back + 0.25f));
        SceneObject left = DoorPanel(door, "Back Door West", -DoorHalfWidth * 0.5f, panel, material);
        SceneObject right = DoorPanel(door, "Back Door East", DoorHalfWidth * 0.5f, panel, material);
        // Centred on the wall and 26 m deep, so it reaches 13 m to either side and notices the
        // bike well before it meets the panels. It is only a volume; DoorSensor is the kind of
        // behaviour that turns entries and exits into opening and closing.
        SceneObject sensor = Trigger(hangar, "Back Door Sensor", new Vector3(0f, P + DoorHeight * 0.5f, Back - Wall * 0.5f), new Vector3(DoorHalfWidth * 2f + 4f, DoorHeight, 26f));
        return (door, left, right, sensor);
    }

    /// <summary>
    /// The position is local to the door pair, at height 0 when closed. The collider sits on the
    /// moving panel and rises with it; its size repeats the panel's main plate, so change both
    /// together.
    /// </summary>
    static SceneObject DoorPanel(SceneObject door, string name, float x, Mesh mesh, Material material)
    {
        SceneObject panel = door.CreateChild(name, new Vector3(x, 0f, 0f));
        panel.Layer = StructureLayer;
        MeshRenderer renderer = panel.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        panel.AddComponent<BoxCollider>().Size = new Vector3(DoorHalfWidth, DoorHeight + 0.2f, 0.4f);
        return panel;
    }

    // ---- outside ----------------------------------------------------------------------------------

    /// <summary>
    /// The apron's concrete as (min x, min z, max x, max z): bare of the sand's ripples and pebbles, which
    /// would poke through it like boards left lying on it.
    /// </summary>
    public static readonly Vector4 ApronArea = new(-32f, Front + 2.4f, 32f, MasterLayout.RampStart);

    /// <summary>The concrete apron before the portal and the ramp that throws the bike off the cliff.</summary>
    static SceneObject Apron(SceneObject apron, MeshBatch metal, MeshBatch lights)
    {
        // In ApronArea, Y and W are the z bounds, and X and Z the x bounds. Drawing from the same
        // value that marks the bare ground keeps the two from drifting apart.
        float start = ApronArea.Y, end = ApronArea.W;
        // The concrete's top is at P + 0.05 and the painted marks reach P + 0.065, so they show
        // without z-fighting. A dash is 4 m long, and stopping 2 m before the end keeps the last
        // one on the concrete.
        metal.Box(new Vector3(0f, P + 0.025f, (start + end) * 0.5f), new Vector3(ApronArea.Z - ApronArea.X, 0.05f, end - start), BasePalette.Concrete);
        for (float z = start + 3f; z < end - 2f; z += 8f)
            metal.Box(new Vector3(0f, P + 0.055f, z), new Vector3(0.5f, 0.02f, 4f), BasePalette.Hazard);
        foreach (float side in (float[])[-1f, 1f])
        {
            // LightWhite goes into the metal batch here, so the line is shaded like paint and does
            // not glow.
            metal.Box(new Vector3(side * 10f, P + 0.055f, (start + end) * 0.5f), new Vector3(0.3f, 0.02f, end - start), BasePalette.LightWhite);
            for (float z = start + 4f; z < end; z += 10f)
            {
                metal.Box(new Vector3(side * 33f, P + 0.4f, z), new Vector3(0.3f, 0.8f, 0.3f), BasePalette.Steel);
                lights.Box(new Vector3(side * 33f, P + 0.9f, z), new Vector3(0.36f, 0.2f, 0.36f), BasePalette.LightAmber);
            }
        }

        // The ramp is solid ground to the bike: a tilted slab on the ground layer.
        float run = MasterLayout.RampEnd - MasterLayout.RampStart;
        // The slope vector gives the ramp both its direction and its length: a rise of 3 over a
        // run of 4 would make a slab 5 m long.
        var slope = new Vector3(0f, MasterLayout.RampRise, run);
        Quaternion tilt = Rotations.LookRotation(slope);
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        var topMiddle = new Vector3(0f, P + MasterLayout.RampRise * 0.5f, (MasterLayout.RampStart + MasterLayout.RampEnd) * 0.5f);
        // topMiddle is the middle of the driving surface. The box is 1 m thick, so its centre lies
        // half a metre below that along the tilted normal, not straight down; otherwise the
        // surface would miss the apron's height at RampStart.
        Vector3 centre = topMiddle - up * 0.5f;
        var size = new Vector3(MasterLayout.RampHalfWidth * 2f, 1f, slope.Length());
        SceneObject ramp = apron.CreateChild("ExitRamp", centre);
        // Tag and layer are those of the terrain, not of obstacles, so ground masks built from
        // PlanetTerrain.Layer include the ramp. GroundProps still leaves it bare, since it accepts
        // only a TerrainCollider.
        ramp.Tag = PlanetTerrain.Tag;
        ramp.Layer = PlanetTerrain.Layer;
        ramp.Transform.Rotation = tilt;
        ramp.AddComponent<BoxCollider>().Size = size;

        // Takes a part from the ramp's own frame to its place: with these row-vector matrices the
        // left factor applies first, so a part's own offset goes before onRamp. In that frame the
        // driving surface is at y = 0.5.
        Matrix4x4 onRamp = Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(centre);
        metal.Add(MeshBuilder.Box(size, BasePalette.Steel), onRamp);
        for (int i = 0; i < 5; i++)
        {
            // Five pairs of marks at 5 m steps, the first 3 m from the low end and the last 23 m
            // from it, so a ramp shorter than that would leave marks in the air.
            float along = -size.Z * 0.5f + 3f + i * 5f;
            foreach (float side in (float[])[-1f, 1f])
                lights.Add(MeshBuilder.Box(new Vector3(3.2f, 0.04f, 0.5f), BasePalette.LightAmber),
                    MeshBatch.Place(new Vector3(side * 1.8f, 0.52f, along), new Vector3(0f, side * 40f, 0f)) * onRamp);
        }
        foreach (float side in (float[])[-1f, 1f])
        {
            // The side rails and their light strips are drawn only; the ramp's collider ends at
            // RampHalfWidth.
            metal.Add(MeshBuilder.Box(new Vector3(0.4f, 0.9f, size.Z), BasePalette.Hazard), Matrix4x4.CreateTranslation(side * (MasterLayout.RampHalfWidth + 0.2f), 0.7f, 0f) * onRamp);
            lights.Add(MeshBuilder.Box(new Vector3(0.45f, 0.12f, size.Z), BasePalette.LightAmber), Matrix4x4.CreateTranslation(side * (MasterLayout.RampHalfWidth + 0.2f), 1.2f, 0f) * onRamp);
            // Struts under the raised end.
            for (float z = MasterLayout.RampEnd - 8f; z <= MasterLayout.RampEnd - 1f; z += 3.5f)
            {
                // Height of the driving surface at this z, less the slab's thickness. With a run
                // of 24 and a rise of 6, a strut 8 m before the end gets 16 / 24 * 6 - 1 = 3 m.
                // Near the low end the result would turn negative, which is why struts stand only
                // under the last 8 m.
                float top = P + (z - MasterLayout.RampStart) / run * MasterLayout.RampRise - 1f;
                metal.Box(new Vector3(side * (MasterLayout.RampHalfWidth - 1f), (P + top) * 0.5f, z), new Vector3(0.6f, top - P, 0.6f), BasePalette.Panel);
            }
        }
        return ramp;
    }

    static void CommsMast(SceneObject grounds, MeshBatch metal, MeshBatch lights)
    {
        // The mast's parts are offsets from this foot, so moving it takes the collider along.
        var foot = new Vector3(55f, P, 55f);
        metal.Box(foot + new Vector3(0f, 0.5f, 0f), new Vector3(5f, 1f, 5f), BasePalette.Steel);
        foreach (var (dx, dz) in ((float, float)[])[(-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f)])
            metal.Box(foot + new Vector3(dx * 0.7f, 15f, dz * 0.7f), new Vector3(0.3f, 28f, 0.3f), new Vector3(dz * 2f, 0f, -dx * 2f), BasePalette.Panel);
        // Rungs narrow with height, from 2.44 m at y = 4 to 1.48 m at y = 28.
        for (float y = 4f; y < 29f; y += 4f)
            metal.Box(foot + new Vector3(0f, y, 0f), new Vector3(2.6f - y * 0.04f, 0.2f, 2.6f - y * 0.04f), BasePalette.Steel);
        metal.Add(MeshBuilder.Cylinder(3.2f, 0.3f, 20, BasePalette.Hull), foot + new Vector3(0f, 22f, 1.5f), new Vector3(-60f, 30f, 0f));
        metal.Add(MeshBuilder.Cone(0.6f, 1.6f, 10, BasePalette.Steel), foot + new Vector3(0.9f, 22.6f, 2.8f), new Vector3(-60f, 30f, 0f));
        lights.Add(MeshBuilder.Sphere(0.45f, 10, 6, BasePalette.LightRed), foot + new Vector3(0f, 30.2f, 0f));
        // A single upright box covers the lattice, so nothing passes between the legs; the dish
        // and the wider foot plate reach outside it.
        SolidOnly(grounds, "Comms Mast", foot + new Vector3(0f, 15f, 0f), new Vector3(3f, 30f, 3f));

        // A second, slimmer mast on the hangar roof.
        var roof = new Vector3(-12f, P + Height + 1.2f, -40f);
        // Starts on the roof slab, so its lowest part is hidden in the gable. It has no collider.
        metal.Add(MeshBuilder.Cylinder(0.2f, 9f, 8, BasePalette.Panel), roof + new Vector3(0f, 4.5f, 0f));
        metal.Add(MeshBuilder.Cylinder(1.6f, 0.2f, 16, BasePalette.Hull), roof + new Vector3(0f, 6f, 0.6f), new Vector3(-70f, 0f, 0f));
        lights.Add(MeshBuilder.Sphere(0.3f, 8, 5, BasePalette.LightRed), roof + new Vector3(0f, 9.2f, 0f));
    }

    static void FuelDepot(SceneObject grounds, MeshBatch metal, MeshBatch lights)
    {
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(44f, P + 2.4f, -14f - i * 7f);
            // The quarter turn about z lays the upright capsule along x. Its underside is then 0.2
            // m over the ground, held by the two saddles.
            metal.Add(MeshBuilder.Capsule(2.2f, 14f, 16, i == 1 ? BasePalette.Accent : BasePalette.Hull), at, new Vector3(0f, 0f, 90f));
            foreach (float dx in (float[])[-4.5f, 4.5f])
                metal.Box(at + new Vector3(dx, -1.6f, 0f), new Vector3(0.8f, 1.6f, 4.2f), BasePalette.Steel);
            lights.Box(at + new Vector3(0f, 0f, 2.21f), new Vector3(3f, 0.25f, 0.05f), BasePalette.LightCyan);
        }
        // The pipe runs along x from 21 to 43, from the hangar's side into the middle tank. It is
        // not solid.
        metal.Add(MeshBuilder.Cylinder(0.35f, 22f, 8, BasePalette.Steel), new Vector3(32f, P + 2.4f, -21f), new Vector3(0f, 0f, 90f));
        // One box around the three tanks: centred on the middle one at z = -21 and 19 m deep, it
        // reaches 0.3 m beyond the outer two. Adding or moving a tank means resizing it by hand.
        SolidOnly(grounds, "Fuel Depot", new Vector3(44f, P + 2.4f, -21f), new Vector3(14.5f, 4.8f, 19f));
    }

    static void SolarArray(SceneObject grounds, MeshBatch metal, MeshBatch lights)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                var at = new Vector3(-62f + col * 7.5f, P + 1.8f, -70f - row * 9f);
                metal.Box(at + new Vector3(0f, -0.9f, 0f), new Vector3(0.3f, 1.8f, 0.3f), BasePalette.Steel);
                metal.Box(at + new Vector3(0f, 0.3f, 0f), new Vector3(6.6f, 0.15f, 4.2f), new Vector3(-25f, 0f, 0f), BasePalette.SolarBlue);
                lights.Box(at + new Vector3(0f, 0.42f, 0f), new Vector3(6.4f, 0.03f, 0.08f), new Vector3(-25f, 0f, 0f), BasePalette.LightCyan * 0.6f);
            }
        // The centre is the middle of the grid: columns from -62 to -39.5 average -50.75, and rows
        // from -70 to -88 average -79. The box also closes the lanes between the panels.
        SolidOnly(grounds, "Solar Array", new Vector3(-50.75f, P + 1.5f, -79f), new Vector3(30f, 3f, 23f));
    }

    static void LandingPad(MeshBatch metal, MeshBatch lights)
    {
        var pad = new Vector3(-52f, P, 45f);
        metal.Add(MeshBuilder.Cylinder(13f, 0.2f, 32, BasePalette.Concrete), pad + new Vector3(0f, 0.1f, 0f));
        metal.Add(MeshBuilder.Torus(10.5f, 0.3f, 40, 4, BasePalette.Hazard), pad + new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, 0f));
        // Two long bars and a cross bar that exactly fills the 4 m between them. They use the
        // metal batch, so they look painted; the twelve lamps stand 30 degrees apart inside the
        // pad's edge.
        metal.Box(pad + new Vector3(-2.5f, 0.22f, 0f), new Vector3(1f, 0.04f, 8f), BasePalette.LightWhite);
        metal.Box(pad + new Vector3(2.5f, 0.22f, 0f), new Vector3(1f, 0.04f, 8f), BasePalette.LightWhite);
        metal.Box(pad + new Vector3(0f, 0.22f, 0f), new Vector3(4f, 0.04f, 1f), BasePalette.LightWhite);
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            lights.Box(pad + new Vector3(MathF.Cos(a) * 12.2f, 0.35f, MathF.Sin(a) * 12.2f), new Vector3(0.4f, 0.3f, 0.4f), BasePalette.LightCyan);
        }
    }

    /// <summary>Small lamps around the plateau's edge, so the base reads from the plain.</summary>
    static void RimLights(MeshBatch lights)
    {
        // Fixed numbers that must follow the plateau's outline. The width of 162 m is nine steps
        // of 18, so the last lamp of a row falls exactly on MaxX.
        const float MinX = -76f, MaxX = 86f, MinZ = -121f, MaxZ = 124f;
        for (float x = MinX; x <= MaxX; x += 18f)
        {
            Lamp(lights, new Vector3(x, P, MinZ));
            // Leaves a gap for the ramp, 6 m wider on both sides than its half width.
            if (MathF.Abs(x) > MasterLayout.RampHalfWidth + 6f) Lamp(lights, new Vector3(x, P, MaxZ));
        }
        // Starts one step in because the row along MinZ has already lit the corners. The east side
        // skips the lamps where the access road comes up.
        for (float z = MinZ + 18f; z < MaxZ; z += 18f)
        {
            Lamp(lights, new Vector3(MinX, P, z));
            if (MathF.Abs(z - MasterLayout.RoadZ) > MasterLayout.RoadHalfWidth + 3f) Lamp(lights, new Vector3(MaxX, P, z));
        }
    }

    static void Lamp(MeshBatch lights, Vector3 at) => lights.Box(at + new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 1f, 0.35f), BasePalette.LightAmber);

    /// <summary>Marker posts down both sides of the access road, and the entrance arch at its foot.</summary>
    static void Road(SceneObject grounds, PlanetShape shape, MeshBatch metal, MeshBatch lights)
    {
        float edge = MasterLayout.RoadHalfWidth + 0.8f;
        for (float x = MasterLayout.RoadTopX; x <= MasterLayout.RoadFootX; x += 12.5f)
            foreach (float side in (float[])[-1f, 1f])
            {
                // Each post takes its own ground height, so the row follows the road's climb. The
                // lamps are red on the lower z side and green on the other.
                Vector3 foot = shape.OnGround(x, MasterLayout.RoadZ + side * edge);
                metal.Box(foot + new Vector3(0f, 0.6f, 0f), new Vector3(0.25f, 1.2f, 0.25f), BasePalette.Steel);
                lights.Box(foot + new Vector3(0f, 1.25f, 0f), new Vector3(0.3f, 0.15f, 0.3f), side < 0f ? BasePalette.LightRed : BasePalette.LightGreen);
            }

        Vector3 arch = shape.OnGround(MasterLayout.RoadFootX + 6f, MasterLayout.RoadZ);
        foreach (float side in (float[])[-1f, 1f])
        {
            // Both pylons use the ground height at the road's middle, which keeps them level for
            // the beam. Their inner faces stand 1 m outside the road's edges.
            Vector3 pylon = arch + new Vector3(0f, 6f, side * (MasterLayout.RoadHalfWidth + 2f));
            Solid(grounds, "Entrance Pylon", metal, pylon, new Vector3(2f, 12f, 2f), BasePalette.Hull);
            lights.Box(pylon + new Vector3(1.02f, 0f, 0f), new Vector3(0.05f, 10f, 0.4f), BasePalette.LightAmber);
        }
        // The beam's underside is at 12 m, right on top of the pylons, and its ends are flush with
        // their outer faces. It is drawn only.
        metal.Box(arch + new Vector3(0f, 12.6f, 0f), new Vector3(2.4f, 1.2f, MasterLayout.RoadHalfWidth * 2f + 6f), BasePalette.Hull);
        lights.Box(arch + new Vector3(1.22f, 12.6f, 0f), new Vector3(0.05f, 0.4f, MasterLayout.RoadHalfWidth * 2f + 4f), BasePalette.LightCyan);
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>A box that is both drawn (in the batch) and solid: an obstacle under <paramref name="parent"/>.</summary>
    static void Solid(SceneObject parent, string name, MeshBatch batch, Vector3 centre, Vector3 size, Colour colour)
    {
        batch.Box(centre, size, colour);
        SolidOnly(parent, name, centre, size);
    }

    /// <summary>
    /// Makes an invisible, upright box obstacle. The position is set in world space after
    /// parenting, so centre is not relative to the parent. Tilted parts need their own collider, as
    /// the ramp has.
    /// </summary>
    static void SolidOnly(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        SceneObject solid = parent.Runtime.CreateObject(name, parent.Transform);
        solid.Transform.Position = centre;
        solid.Tag = ObstacleTag;
        solid.Layer = StructureLayer;
        solid.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Like SolidOnly in placement, but the collider is a trigger, and tag and layer are left
    /// alone: things pass through it, and a behaviour on the object can receive the enter and exit
    /// calls.
    /// </summary>
    static SceneObject Trigger(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        SceneObject volume = parent.Runtime.CreateObject(name, parent.Transform);
        volume.Transform.Position = centre;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    /// <summary>
    /// An empty object that holds only a place. Returning its transform, not a vector, lets the
    /// place follow the root when that moves.
    /// </summary>
    static Transform Marker(SceneObject parent, string name, Vector3 position)
    {
        SceneObject marker = parent.Runtime.CreateObject(name, parent.Transform);
        marker.Transform.Position = position;
        return marker.Transform;
    }
}
