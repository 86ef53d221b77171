/*
 * Builds the hangar's four stations as scene objects under the base root and hands their parts
 * back for menus, bike and HUD to use. Build runs one builder per station, and each follows the
 * same path: Station places an empty root, static shapes are gathered into a lit and an unlit
 * batch, both are emitted as children, and Solid adds invisible box colliders. Parts that move or
 * glow by themselves, such as the core, lever, bolts and planets, stay separate objects with their
 * own transform or material. All offsets inside a builder are local to its station root, so moving
 * a position in MasterLayout carries the whole station along.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Effects;

namespace Nerith.Game.Content.World;

/// <summary>
/// The stations inside the hangar. Along the west wall: the energy generator, a caged reactor with its
/// power core glowing and turning inside, and the constructor, a fabricator with an arm over a lit bay.
/// At the back, beside the bike's lift: the upgrade station's console with its lever, and eight bolts
/// round the lift that glow while it raises the bike. On the east side: the table that projects the
/// planet hologram. Each station has its own camera, switched off until its menu opens.
/// </summary>
public static class BaseStations
{
    /// <summary>
    /// Set on the generator's root only; its collider children carry the obstacle tag instead.
    /// </summary>
    public const string GeneratorTag = "EnergyGenerator";

    /// <summary>
    /// Replaces the parking spot's own height when the lift's fittings are placed, so pylons and
    /// bolts stand level with the plateau.
    /// </summary>
    const float P = MasterLayout.PlateauHeight;

    /// <summary>
    /// Green and blue go above 1 on purpose of brightness: this is an emission strength, not a
    /// surface colour.
    /// </summary>
    static readonly Colour CoreGlow = new(0.25f, 1.5f, 1.8f);
    static readonly Colour BoltGlow = new(0.3f, 1.6f, 2f);
    /// <summary>
    /// The alpha of 0.55 takes effect together with the Transparent flag that Holo sets.
    /// </summary>
    static readonly Colour HoloCyan = new(0.2f, 0.75f, 1f, 0.55f);

    /// <summary>
    /// Creates new objects on every call, so a second call under the same root would leave two of
    /// each station.
    /// </summary>
    public static StationSet Build(Runtime runtime, Transform baseRoot)
    {
        var (generator, core, generatorCam, generatorIcon) = Generator(runtime, baseRoot);
        var (constructor, constructorCam, constructorIcon) = Constructor(runtime, baseRoot);
        var (station, stationCam, stationIcon, lever, bolts, up, down) = UpgradeStation(runtime, baseRoot);
        var (display, holograms, planets) = HologramTable(runtime, baseRoot);
        // StationSet is filled by position and many neighbours share the type SceneObject, so two
        // swapped arguments would still compile. Keep this order in step with the record.
        return new StationSet(generator, core, generatorCam, generatorIcon, constructor, constructorCam, constructorIcon,
            station, stationCam, stationIcon, lever, bolts, up, down, display, holograms, planets);
    }

    // ---- energy generator -------------------------------------------------------------------------

    static (SceneObject station, SceneObject core, SceneObject cam, Transform icon) Generator(Runtime runtime, Transform baseRoot)
    {
        SceneObject station = Station(runtime, baseRoot, "Energy Generator", MasterLayout.Generator);
        station.Tag = GeneratorTag;
        // Static shapes are sorted by shader, not by part: paint goes to the lit batch, lamps and
        // strips to the unlit one. Their colours sit in the vertices, so one material per batch is
        // enough.
        var metal = new MeshBatch();
        var lights = new MeshBatch();
        // Shapes are centred on their position, so heights stack by halves: this foot covers 0 to
        // 0.5, the drum above it 0.5 to 1.3, and the cap further down 4.3 to 5.0.
        metal.Add(MeshBuilder.Cylinder(2.7f, 0.5f, 24, BasePalette.Steel), new Vector3(0f, 0.25f, 0f));
        metal.Add(MeshBuilder.Cylinder(2.2f, 0.8f, 24, BasePalette.Panel), new Vector3(0f, 0.9f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // The half step puts the posts on the diagonals, at 45, 135, 225 and 315 degrees,
            // which leaves the four straight views of the core open.
            float a = MathF.Tau * (i + 0.5f) / 4f;
            // Multiplying by 57.3 turns radians into degrees, so each square post has a side
            // facing the axis. At 3.6 high and centred on 2.6, a post runs from 0.8 to 4.4 and
            // sinks into both drum and cap, leaving no gap.
            metal.Box(new Vector3(MathF.Cos(a) * 1.95f, 2.6f, MathF.Sin(a) * 1.95f), new Vector3(0.4f, 3.6f, 0.4f), new Vector3(0f, -a * 57.3f, 0f), BasePalette.Hull);
        }
        // Both hoops use the posts' own distance of 1.95 as radius, so they run through the posts
        // and tie the cage together. Change the two values together.
        metal.Add(MeshBuilder.Torus(1.95f, 0.16f, 32, 8, BasePalette.Accent), new Vector3(0f, 1.45f, 0f));
        metal.Add(MeshBuilder.Torus(1.95f, 0.16f, 32, 8, BasePalette.Accent), new Vector3(0f, 3.7f, 0f));
        metal.Add(MeshBuilder.Cylinder(2.3f, 0.7f, 24, BasePalette.Panel), new Vector3(0f, 4.65f, 0f));
        metal.Add(MeshBuilder.Cone(1.4f, 0.9f, 24, BasePalette.Steel), new Vector3(0f, 5.45f, 0f));
        // Conduits into the wall behind.
        foreach (float z in (float[])[-1.1f, 1.1f])
            metal.Add(MeshBuilder.Cylinder(0.22f, 4f, 10, BasePalette.Steel), new Vector3(-3.6f, 4.3f, z), new Vector3(0f, 0f, 90f));
        // Slightly wider than the drum's 2.2, so the light shows around its rim rather than being
        // buried in it; the upper ring does the same for the cap's 2.3.
        lights.Add(MeshBuilder.Torus(2.22f, 0.05f, 32, 4, BasePalette.LightCyan), new Vector3(0f, 1.32f, 0f));
        lights.Add(MeshBuilder.Torus(2.32f, 0.05f, 32, 4, BasePalette.LightCyan), new Vector3(0f, 4.3f, 0f));
        Pedestal(metal, lights, new Vector3(3.3f, 0f, 0.4f), yaw: 90f);
        metal.Emit(runtime, station.Transform, "Generator Housing", BasePalette.Metal());
        lights.Emit(runtime, station.Transform, "Generator Lights", BasePalette.Lights());
        // One box stands in for the round body: 5.4 is twice the foot's radius of 2.7. The corners
        // therefore block a little more floor than the visible foot covers.
        Solid(station, "Generator Body", new Vector3(0f, 2.7f, 0f), new Vector3(5.4f, 5.4f, 5.4f));
        Solid(station, "Generator Console", new Vector3(3.3f, 0.6f, 0.4f), new Vector3(1.3f, 1.2f, 1.6f));

        // The core glows on its own material, so its pulse lights nothing else.
        SceneObject core = station.CreateChild("PowerCore", new Vector3(0f, 2.6f, 0f));
        MeshRenderer coreRenderer = core.AddComponent<MeshRenderer>();
        // The stretch of 1.6 makes the outer crystal reach 0.85 × 1.6 = 1.36 above and below its
        // centre, which nearly fills the space between drum and cap.
        coreRenderer.Mesh = MeshBuilder.Combine(
            (MeshBuilder.Octahedron(0.85f, Colour.White), Matrix4x4.CreateScale(1f, 1.6f, 1f)),
            (MeshBuilder.Octahedron(0.5f, Colour.White), Matrix4x4.CreateScale(1f, 1.6f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 4f)));
        coreRenderer.Material = new Material("powerCore", ShaderKind.Lit, new Colour(0.35f, 0.85f, 0.9f)) { Emission = CoreGlow };
        core.AddComponent<SimpleRotation>().rotationAxis = new Vector3(0f, 35f, 0f);
        // A child of the core, so it shares the core's place and turning.
        SceneObject shell = core.CreateChild("CoreHalo");
        MeshRenderer halo = shell.AddComponent<MeshRenderer>();
        halo.Mesh = MeshBuilder.Sphere(1.35f, 20, 12, Colour.White);
        halo.Material = new Material("coreHalo", ShaderKind.Hologram, new Colour(0.3f, 0.9f, 1f, 0.35f)) { Emission = new Colour(0.2f, 0.7f, 0.9f), Transparent = true };

        SceneObject cam = StationCamera(station, "EnergyGeneratorCam", new Vector3(6.8f, 3.2f, 4.6f), new Vector3(0f, 2.3f, 0f));
        // At 6.6 the mark clears the cone, whose tip is at 5.45 + 0.45 = 5.9.
        return (station, core, cam, Icon(station, "GeneratorIconPos", new Vector3(0f, 6.6f, 0f)));
    }

    // ---- constructor ------------------------------------------------------------------------------

    static (SceneObject station, SceneObject cam, Transform icon) Constructor(Runtime runtime, Transform baseRoot)
    {
        SceneObject station = Station(runtime, baseRoot, "Constructor", MasterLayout.Constructor);
        var metal = new MeshBatch();
        var lights = new MeshBatch();
        metal.Box(new Vector3(0f, 0.3f, 0f), new Vector3(4.6f, 0.6f, 5.4f), BasePalette.Steel);
        // The body's front face lies at x = -1 + 1.3 = 0.3. The side panels start there and reach
        // 2.1, which forms the open bay between them.
        metal.Box(new Vector3(-1f, 2.1f, 0f), new Vector3(2.6f, 3f, 5f), BasePalette.Hull);
        metal.Box(new Vector3(-0.4f, 3.85f, 0f), new Vector3(3.8f, 0.5f, 5.2f), BasePalette.Accent);
        foreach (float z in (float[])[-2.3f, 2.3f])
            metal.Box(new Vector3(1.2f, 2.1f, z), new Vector3(1.8f, 3f, 0.4f), BasePalette.Panel);
        // The build bay: a platform under a ring of light, and the arm that reaches over it.
        metal.Add(MeshBuilder.Cylinder(1.1f, 0.35f, 20, BasePalette.Steel), new Vector3(1.2f, 0.78f, 0f));
        lights.Add(MeshBuilder.Torus(1f, 0.06f, 28, 4, BasePalette.LightCyan), new Vector3(1.2f, 0.98f, 0f));
        metal.Add(MeshBuilder.Cylinder(0.18f, 1.2f, 10, BasePalette.Steel), new Vector3(0.2f, 3.4f, 0f), new Vector3(0f, 0f, 35f));
        metal.Add(MeshBuilder.Cylinder(0.14f, 1.1f, 10, BasePalette.Steel), new Vector3(0.85f, 3.1f, 0f), new Vector3(0f, 0f, -60f));
        // The half turn points the cone downwards, with its tip at 2.55 - 0.3 = 2.25, where the
        // small amber lamp sits.
        metal.Add(MeshBuilder.Cone(0.22f, 0.6f, 10, BasePalette.Accent), new Vector3(1.25f, 2.55f, 0f), new Vector3(0f, 0f, 180f));
        lights.Add(MeshBuilder.Sphere(0.09f, 8, 5, BasePalette.LightAmber), new Vector3(1.25f, 2.22f, 0f));
        // The bay's lit back wall: its centre at 0.31 lets it stand 0.03 proud of the body's face
        // at 0.3. Placed flush, the two surfaces would flicker against each other.
        lights.Box(new Vector3(0.31f, 2.4f, 0f), new Vector3(0.04f, 1.4f, 3.6f), BasePalette.LightCyan * 0.35f);
        Pedestal(metal, lights, new Vector3(2.9f, 0f, 2.6f), yaw: 90f);
        metal.Emit(runtime, station.Transform, "Constructor Body", BasePalette.Metal());
        lights.Emit(runtime, station.Transform, "Constructor Lights", BasePalette.Lights());
        // Runs from x = -2.5 to 2.1 and so fills the bay as well: nothing that collides with
        // structures can enter it.
        Solid(station, "Constructor Body", new Vector3(-0.2f, 2f, 0f), new Vector3(4.6f, 4f, 5.4f));
        Solid(station, "Constructor Console", new Vector3(2.9f, 0.6f, 2.6f), new Vector3(1.3f, 1.2f, 1.6f));

        SceneObject cam = StationCamera(station, "ConstructorCam", new Vector3(6.8f, 3f, -3.8f), new Vector3(0.6f, 1.8f, 0f));
        return (station, cam, Icon(station, "ConstructorIconPos", new Vector3(0f, 5f, 0f)));
    }

    // ---- upgrade station --------------------------------------------------------------------------

    static (SceneObject station, SceneObject cam, Transform icon, SceneObject lever, SceneObject[] bolts, Transform up, Transform down)
        UpgradeStation(Runtime runtime, Transform baseRoot)
    {
        SceneObject station = Station(runtime, baseRoot, "Upgrade Station", MasterLayout.UpgradeConsole);
        var metal = new MeshBatch();
        var lights = new MeshBatch();
        Pedestal(metal, lights, Vector3.Zero, yaw: 0f, wide: true);
        // The station's origin is the console, so the lift is expressed as an offset from it.
        // Subtracting two layout positions gives a valid local offset only while the station is
        // neither turned nor scaled.
        Vector3 lift = MasterLayout.BikeParking with { Y = P } - MasterLayout.UpgradeConsole;
        // Pylons either side of the lift with their field emitters facing in.
        foreach (float side in (float[])[-1f, 1f])
        {
            // Half of the 5.2 height, so a pylon stands with its foot at the lift's level.
            var pylon = lift + new Vector3(side * 4.4f, 2.6f, 0f);
            metal.Box(pylon, new Vector3(0.7f, 5.2f, 1.4f), BasePalette.Hull);
            metal.Box(pylon + new Vector3(0f, 2.75f, 0f), new Vector3(0.9f, 0.3f, 1.6f), BasePalette.Accent);
            // The minus sign puts the strip on the side facing the lift: the left pylon (side -1)
            // gets +0.36, the right one -0.36. Half the pylon's width is 0.35, so the strip just
            // stands out.
            lights.Box(pylon + new Vector3(-side * 0.36f, 0f, 0f), new Vector3(0.03f, 4.4f, 0.3f), BasePalette.LightCyan);
        }
        metal.Emit(runtime, station.Transform, "Upgrade Station Body", BasePalette.Metal());
        lights.Emit(runtime, station.Transform, "Upgrade Station Lights", BasePalette.Lights());
        Solid(station, "Upgrade Console", new Vector3(0f, 0.6f, 0f), new Vector3(2.6f, 1.2f, 1.6f));
        // Repeats the pylons' centre and size from above; a change to one must be made to the
        // other.
        foreach (float side in (float[])[-1f, 1f])
            Solid(station, "Lift Pylon", lift + new Vector3(side * 4.4f, 2.6f, 0f), new Vector3(0.7f, 5.2f, 1.4f));

        // The lever on the console's flank: thrown up (0°) while the lift is raised, down (180°) at rest.
        SceneObject lever = station.CreateChild("Lever", new Vector3(1.38f, 0.95f, 0f));
        // Starts in the rest position, matching a lift that is down.
        lever.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        MeshRenderer leverRenderer = lever.AddComponent<MeshRenderer>();
        // The arm begins at the object's origin and extends to 0.7, so a turn about local x swings
        // it round the axle instead of about its middle. The first cylinder is laid along x to
        // form that axle.
        leverRenderer.Mesh = MeshBuilder.Combine(
            (MeshBuilder.Cylinder(0.12f, 0.2f, 10, BasePalette.Steel), Matrix4x4.CreateRotationZ(MathF.PI / 2f)),
            (MeshBuilder.Cylinder(0.045f, 0.7f, 8, BasePalette.Panel), Matrix4x4.CreateTranslation(0.1f, 0.35f, 0f)),
            (MeshBuilder.Sphere(0.11f, 10, 6, BasePalette.LightRed), Matrix4x4.CreateTranslation(0.1f, 0.72f, 0f)));
        leverRenderer.Material = BasePalette.Metal();

        // Eight bolts round the lift, each with its own glow.
        Mesh boltMesh = MeshBuilder.Combine(
            (MeshBuilder.Cylinder(0.22f, 0.12f, 12, BasePalette.Steel), Matrix4x4.Identity),
            (MeshBuilder.Cylinder(0.13f, 0.18f, 10, Colour.White), Matrix4x4.CreateTranslation(0f, 0.1f, 0f)));
        var bolts = new SceneObject[8];
        // Even indices go left and odd ones right, and i / 2 drops the remainder to give the row.
        // For i = 5, x is 2.9 and z is -3.9 + 2 × 2.6 = 1.3, on the object named "Bolt 6".
        for (int i = 0; i < bolts.Length; i++)
        {
            float bx = i % 2 == 0 ? -2.9f : 2.9f;
            float bz = -3.9f + (i / 2) * 2.6f;
            SceneObject bolt = station.CreateChild($"Bolt {i + 1}", lift + new Vector3(bx, 0.2f, bz));
            MeshRenderer renderer = bolt.AddComponent<MeshRenderer>();
            renderer.Mesh = boltMesh;
            // Created inside the loop so each bolt has a material of its own, while the mesh is
            // shared by all eight.
            renderer.Material = new Material("liftBolt", ShaderKind.Lit, new Colour(0.55f, 0.75f, 0.85f));
            var glow = bolt.AddComponent<EmmisionPulsing>();
            glow.color1 = BoltGlow;
            glow.color2 = BoltGlow * 0.35f;
            glow.color3 = Colour.Black;
            bolts[i] = bolt;
        }

        // Marks for the bike's raised and lowered places. Unlike the bolts and pylons, they keep
        // the layout's own heights, since the height is what differs between them.
        Transform up = Icon(station, "BikeUpPos", MasterLayout.BikeLifted - MasterLayout.UpgradeConsole);
        Transform down = Icon(station, "BikeDownPos", MasterLayout.BikeParking - MasterLayout.UpgradeConsole);
        // The aim follows the lift if the layout changes, but the camera's own place is fixed
        // relative to the console, so check the framing after moving either.
        SceneObject cam = StationCamera(station, "RepairStationCam", new Vector3(3.2f, 4.2f, 11.5f), lift + new Vector3(0f, 1.8f, 0f));
        return (station, cam, Icon(station, "StationIconPos", new Vector3(0f, 3.4f, 0f)), lever, bolts, up, down);
    }

    // ---- planet hologram --------------------------------------------------------------------------

    static (SceneObject display, SceneObject holograms, SceneObject[] planets) HologramTable(Runtime runtime, Transform baseRoot)
    {
        SceneObject display = Station(runtime, baseRoot, "Hologram Display", MasterLayout.HologramTable);
        var metal = new MeshBatch();
        var lights = new MeshBatch();
        metal.Add(MeshBuilder.Cylinder(1.9f, 0.25f, 28, BasePalette.Steel), new Vector3(0f, 0.125f, 0f));
        metal.Add(MeshBuilder.Cylinder(1.2f, 0.7f, 28, BasePalette.Panel), new Vector3(0f, 0.6f, 0f));
        metal.Add(MeshBuilder.Cylinder(1.8f, 0.2f, 28, BasePalette.Hull), new Vector3(0f, 1.05f, 0f));
        lights.Add(MeshBuilder.Cylinder(1.35f, 0.04f, 28, BasePalette.LightCyan * 0.8f), new Vector3(0f, 1.17f, 0f));
        lights.Add(MeshBuilder.Torus(1.62f, 0.05f, 32, 4, BasePalette.LightCyan), new Vector3(0f, 1.16f, 0f));
        metal.Emit(runtime, display.Transform, "Hologram Table", BasePalette.Metal());
        lights.Emit(runtime, display.Transform, "Hologram Emitter", BasePalette.Lights());
        // Sized to the table top, 2 × 1.8 = 3.6, so the foot's radius of 1.9 sticks out by 0.1.
        Solid(display, "Hologram Table", new Vector3(0f, 0.6f, 0f), new Vector3(3.6f, 1.2f, 3.6f));

        // A small system over the table: a ringed world, a moon and a far planet on their orbits.
        SceneObject holograms = display.CreateChild("Holograms", new Vector3(0f, 2.7f, 0f));
        SceneObject planet1 = HoloPlanet(holograms, "Planet 1", 0.6f, Vector3.Zero);
        HoloRing(planet1, 1f);
        // The planet sits off-centre on a turning pivot, which carries it round in a circle. At 40
        // degrees per second a lap takes 9 seconds; the third planet's -18 takes 20 seconds the
        // other way.
        SceneObject orbit2 = Orbit(holograms, "Orbit 2", 40f);
        SceneObject planet2 = HoloPlanet(orbit2, "Planet 2", 0.22f, new Vector3(1.25f, 0.1f, 0f));
        SceneObject orbit3 = Orbit(holograms, "Orbit 3", -18f);
        SceneObject planet3 = HoloPlanet(orbit3, "Planet 3", 0.32f, new Vector3(0f, -0.15f, 1.75f));
        // Holds the planets themselves, in order and without their pivots, so hiding or scaling an
        // entry leaves its orbit running.
        return (display, holograms, [planet1, planet2, planet3]);
    }

    static SceneObject HoloPlanet(SceneObject parent, string name, float radius, Vector3 at)
    {
        SceneObject planet = parent.CreateChild(name, at);
        MeshRenderer renderer = planet.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(radius, 20, 12, Colour.White);
        renderer.Material = Holo(name);
        var spin = planet.AddComponent<Hologram>();
        spin.rotate = true;
        spin.rotateAxis = Vector3.UnitY;
        spin.rotateSpeed = 0.4f;
        return planet;
    }

    static void HoloRing(SceneObject planet, float radius)
    {
        SceneObject ring = planet.CreateChild("Ring");
        ring.Transform.LocalEulerAngles = new Vector3(18f, 0f, 12f);
        MeshRenderer renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Torus(radius, 0.05f, 40, 4, Colour.White);
        renderer.Material = Holo("Ring");
    }

    /// <summary>
    /// An empty pivot at the parent's centre; a child's distance from it becomes the orbit's
    /// radius.
    /// </summary>
    static SceneObject Orbit(SceneObject parent, string name, float degreesPerSecond)
    {
        SceneObject orbit = parent.CreateChild(name);
        orbit.AddComponent<SimpleRotation>().rotationAxis = new Vector3(0f, degreesPerSecond, 0f);
        return orbit;
    }

    /// <summary>
    /// Makes a new material per call, so each planet and the ring can be tinted or faded
    /// separately.
    /// </summary>
    static Material Holo(string name) => new($"hologram {name}", ShaderKind.Hologram, HoloCyan) { Emission = new Colour(0.05f, 0.25f, 0.35f), Transparent = true };

    // ---- shared pieces ----------------------------------------------------------------------------

    static SceneObject Station(Runtime runtime, Transform baseRoot, string name, Vector3 position)
    {
        SceneObject station = runtime.CreateObject(name, baseRoot);
        // Only the position is set after parenting; the rotation is left alone, which the lift's
        // offsets in UpgradeStation rely on.
        station.Transform.Position = position;
        return station;
    }

    /// <summary>A pedestal with a tilted screen, facing along +z turned by <paramref name="yaw"/>.</summary>
    static void Pedestal(MeshBatch metal, MeshBatch lights, Vector3 at, float yaw, bool wide = false)
    {
        float width = wide ? 2.6f : 1.3f;
        Matrix4x4 place = MeshBatch.Place(at, new Vector3(0f, yaw, 0f));
        // With these matrices the left factor applies first: each piece is placed within an
        // unturned pedestal, then the whole is turned and moved. Swapping the factors would swing
        // the pieces around the station's origin.
        metal.Add(MeshBuilder.Box(new Vector3(width, 1.1f, 1.2f), BasePalette.Steel), Matrix4x4.CreateTranslation(0f, 0.55f, 0f) * place);
        metal.Add(MeshBuilder.Box(new Vector3(width + 0.1f, 0.12f, 1.1f), BasePalette.Panel), MeshBatch.Place(new Vector3(0f, 1.2f, 0.05f), new Vector3(-30f, 0f, 0f)) * place);
        // Shares the panel's tilt of -30 degrees so that the screen lies parallel to it; change
        // both angles together.
        lights.Add(MeshBuilder.Box(new Vector3(width - 0.2f, 0.02f, 0.75f), BasePalette.LightCyan), MeshBatch.Place(new Vector3(0f, 1.27f, 0.08f), new Vector3(-30f, 0f, 0f)) * place);
        lights.Add(MeshBuilder.Box(new Vector3(width, 0.05f, 0.05f), BasePalette.LightAmber), Matrix4x4.CreateTranslation(0f, 0.15f, 0.61f) * place);
    }

    /// <summary>
    /// Adds a collider without a renderer, on a child of its own, so the obstacle tag and structure
    /// layer do not replace those of the station's root.
    /// </summary>
    static void Solid(SceneObject station, string name, Vector3 localCentre, Vector3 size)
    {
        SceneObject solid = station.CreateChild(name, localCentre);
        solid.Tag = HomeBase.ObstacleTag;
        solid.Layer = HomeBase.StructureLayer;
        solid.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A station's camera, aimed at a point of the station and off until its menu opens.</summary>
    static SceneObject StationCamera(SceneObject station, string name, Vector3 localPosition, Vector3 localTarget)
    {
        SceneObject cam = station.CreateChild(name, localPosition);
        // LookAt is given a world point, so the local target is converted first; the station must
        // already be in its final place.
        cam.Transform.LookAt(station.Transform.TransformPoint(localTarget));
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.NearClip = 0.1f;
        camera.FarClip = 2000f;
        // Switched off last, once aim and lens are set, so whoever opens the menu only has to
        // activate it.
        cam.SetActive(false);
        return cam;
    }

    /// <summary>
    /// An empty child that serves as a position mark, used for the lift's two stops as well as for
    /// icons.
    /// </summary>
    static Transform Icon(SceneObject station, string name, Vector3 localPosition) => station.CreateChild(name, localPosition).Transform;
}
