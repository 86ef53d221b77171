/*
 * Builds the fixed landmarks under one root and returns references to those that other code works
 * with. Build is the one public way in, and nothing is kept between calls. Places come from
 * MasterLayout; heights come from PlanetShape.OnGround, except for the two markers, which use
 * their stored heights as they are. Fixed scenery is gathered into one batch for solid surfaces
 * and one for lights, while collision comes from separate box colliders. The gate's wings stay
 * objects of their own, so they can move while the frame stands still.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// What stands out on the planet: the great gate across the northern pass, its two wings each wider
/// than the hangar is long; a black monolith on the western badlands; the ten places a structure may
/// rise; the drones' spawn point; the parents that spawned pick-ups and enemies hang under; and the
/// wind that blows over all of it.
/// </summary>
public static class Landmarks
{
    /// <summary>
    /// The gate's parts are all measured from these: the wings meet at local x = 0 and end at ±212,
    /// where the pylons begin, and the lintel rests on the wing height of 150. Change a size here,
    /// not in a single box, or gaps open between them.
    /// </summary>
    const float WingWidth = 212f, WingHeight = 150f, WingDepth = 10f;
    const float PylonWidth = 32f, PylonHeight = 190f;

    static readonly Colour GateStone = Colour.FromSrgb("#4A4F57");
    static readonly Colour GateTrim = Colour.FromSrgb("#2C3036");
    static readonly Colour Obsidian = Colour.FromSrgb("#15161A");

    public static LandmarkSet Build(Runtime runtime, Transform root, PlanetShape shape)
    {
        var (gate, left, right, sound) = GreatGate(runtime, root, shape);
        Monolith(runtime, root, shape);

        SceneObject spawns = runtime.CreateObject("StructureSpawnPoints", root);
        // Child names count from 1 while the array counts from 0, so "StructureSpawn 1" stands at
        // entry 0, (-600, 1200). The Y of each Vector2 is the world's z.
        for (int i = 0; i < MasterLayout.StructureSpawns.Length; i++)
        {
            Vector2 at = MasterLayout.StructureSpawns[i];
            spawns.CreateChild($"StructureSpawn {i + 1}", shape.OnGround(at.X, at.Y));
        }

        SceneObject enemySpawn = runtime.CreateObject("EnemySpawnPoint", root);
        enemySpawn.Transform.Position = shape.OnGround(MasterLayout.EnemySpawn.X, MasterLayout.EnemySpawn.Y, MasterLayout.EnemySpawnHover);

        SceneObject wind = runtime.CreateObject("PlanetWind", root);
        AudioSource windSource = wind.AddComponent<AudioSource>();
        windSource.Clip = WorldSounds.PlanetWind();
        windSource.Loop = true;
        windSource.Volume = 0.35f;
        windSource.PlayOnAwake = true;

        return new LandmarkSet(gate, left, right, sound, windSource, spawns, enemySpawn,
            Enemies: runtime.CreateObject("Enemies", root),
            Resources: runtime.CreateObject("Resources", root),
            BlueprintTutorialPos: Marker(runtime, root, "BlueprintTutorialPos", MasterLayout.TutorialBlueprint),
            ShootCrystalPos: Marker(runtime, root, "ShootCrystalPos", MasterLayout.ShootCrystal));
    }

    /// <summary>
    /// The gate faces south, towards the base; turned about, its own +x points west, so the left wing
    /// (on the left of a player walking up to it) opens by moving along +x as the gate's code expects.
    /// </summary>
    static (SceneObject gate, SceneObject left, SceneObject right, AudioSource sound) GreatGate(Runtime runtime, Transform root, PlanetShape shape)
    {
        // The layout's Y for the gate (0) is not used; the ground gives the height, and every part
        // below is placed relative to this foot.
        Vector3 foot = shape.OnGround(MasterLayout.GreatGate.X, MasterLayout.GreatGate.Z);
        SceneObject gate = runtime.CreateObject("Great Gate", root);
        gate.Transform.Position = foot;
        gate.Transform.EulerAngles = new Vector3(0f, 180f, 0f);

        // One pair of meshes serves both wings, so a change to either mesh shows on both.
        Mesh wingMesh = WingMesh(out Mesh wingLights);
        SceneObject left = Wing(gate, "GateLeft", WingWidth * 0.5f, wingMesh, wingLights);
        SceneObject right = Wing(gate, "GateRight", -WingWidth * 0.5f, wingMesh, wingLights);

        var frame = new MeshBatch();
        var lights = new MeshBatch();
        // Distance from the gate's middle to a pylon's centre: 212 + 16 = 228, so a pylon covers
        // 212 to 244 and its inner face touches the closed wing's outer edge.
        float reach = WingWidth + PylonWidth * 0.5f;
        foreach (float side in (float[])[-1f, 1f])
        {
            // Lowering the centre by 10 sinks the pylon's foot: it runs from y = -10 to 180, which
            // hides its base where the ground is uneven.
            var pylon = new Vector3(side * reach, PylonHeight * 0.5f - 10f, 0f);
            frame.Box(pylon, new Vector3(PylonWidth, PylonHeight, 24f), GateStone);
            frame.Box(pylon + new Vector3(0f, PylonHeight * 0.5f + 4f, 0f), new Vector3(PylonWidth + 6f, 8f, 30f), GateTrim);
            lights.Box(pylon + new Vector3(0f, 0f, -12.1f), new Vector3(2.5f, PylonHeight - 30f, 0.2f), BasePalette.LightCyan);
            lights.Add(MeshBuilder.Sphere(3f, 12, 8, BasePalette.LightRed), pylon + new Vector3(0f, PylonHeight * 0.5f + 11f, 0f));
            // Walls from the pylons into the range's flanks, so the pass has no way round.
            var wall = new Vector3(side * (reach + PylonWidth * 0.5f + 70f), 70f, 6f);
            // Each wall starts at the pylon's outer face and covers x from 244 to 384 and y from
            // -15 to 155. Its size is written again in the Solid call below; keep the two equal,
            // or the collision parts from what is seen.
            frame.Box(wall, new Vector3(140f, 170f, 14f), GateTrim);
            // Negative local x is east here, because the gate is turned half round.
            Solid(gate, side < 0f ? "Gate Pylon East" : "Gate Pylon West", pylon, new Vector3(PylonWidth, PylonHeight, 24f));
            Solid(gate, side < 0f ? "Gate Wall East" : "Gate Wall West", wall, new Vector3(140f, 170f, 14f));
        }
        // The lintel's underside is at 164 - 14 = 150, level with the wings' tops, and its width
        // of 488 reaches the pylons' outer faces.
        frame.Box(new Vector3(0f, WingHeight + 14f, 0f), new Vector3(2f * reach + PylonWidth, 28f, 20f), GateStone);
        lights.Box(new Vector3(0f, WingHeight + 3f, -10.1f), new Vector3(2f * WingWidth, 1.5f, 0.2f), BasePalette.LightCyan);
        frame.Emit(runtime, gate.Transform, "Gate Frame", BasePalette.Metal());
        lights.Emit(runtime, gate.Transform, "Gate Lights", BasePalette.Lights());

        AudioSource sound = gate.CreateChild("GateSound").AddComponent<AudioSource>();
        sound.Clip = WorldSounds.GateRumble();
        sound.SpatialBlend = 1f;
        sound.MinDistance = 40f;
        sound.MaxDistance = 2500f;
        return (gate, left, right, sound);
    }

    static SceneObject Wing(SceneObject gate, string name, float x, Mesh mesh, Mesh lights)
    {
        // The wing's origin is its centre, so raising it by half its height puts its lower edge
        // level with the gate's foot. The lights and the collider belong to the wing and travel
        // with it.
        SceneObject wing = gate.CreateChild(name, new Vector3(x, WingHeight * 0.5f, 0f));
        wing.Tag = RockFields.ObstacleTag;
        wing.Layer = HomeBase.StructureLayer;
        MeshRenderer renderer = wing.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = BasePalette.Metal();
        SceneObject glow = wing.CreateChild(name + " Lights");
        MeshRenderer glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Mesh = lights;
        glowRenderer.Material = BasePalette.Lights();
        wing.AddComponent<BoxCollider>().Size = new Vector3(WingWidth, WingHeight, WingDepth);
        return wing;
    }

    /// <summary>A wing: a ribbed slab with a lit seam down its leading edge and half of the emblem ring.</summary>
    static Mesh WingMesh(out Mesh lights)
    {
        var slab = new MeshBatch();
        var glow = new MeshBatch();
        slab.Box(Vector3.Zero, new Vector3(WingWidth, WingHeight, WingDepth), GateStone);
        // Ribs at y = -63, -41 and so on up to 69, seven in all. They stand 1 proud of each face
        // and the uprights 0.7, so the crossing surfaces never share a plane and flicker.
        for (float y = -WingHeight * 0.5f + 12f; y < WingHeight * 0.5f; y += 22f)
            slab.Box(new Vector3(0f, y, 0f), new Vector3(WingWidth - 8f, 3f, WingDepth + 2f), GateTrim);
        for (float x = -WingWidth * 0.5f + 20f; x < WingWidth * 0.5f; x += 36f)
            slab.Box(new Vector3(x, 0f, 0f), new Vector3(4f, WingHeight - 6f, WingDepth + 1.4f), GateTrim);
        foreach (float face in (float[])[-1f, 1f])
        {
            // The strip's centre lies 6.05 from the middle and its outer face at 6.15, just clear
            // of the ribs at 6; any closer and the ribs would cut through the light.
            glow.Box(new Vector3(0f, -WingHeight * 0.5f + 4f, face * (WingDepth * 0.5f + 1.05f)), new Vector3(WingWidth - 10f, 1f, 0.2f), BasePalette.LightCyan);
            glow.Box(new Vector3(0f, 10f, face * (WingDepth * 0.5f + 1.05f)), new Vector3(WingWidth * 0.6f, 1.2f, 0.2f), BasePalette.LightCyan * 0.7f);
        }
        lights = glow.Bake("Gate Wing Lights");
        return slab.Bake("Gate Wing");
    }

    static void Monolith(Runtime runtime, Transform root, PlanetShape shape)
    {
        Vector3 foot = shape.OnGround(MasterLayout.Monolith.X, MasterLayout.Monolith.Y);
        // MapLayout looks this object up by name directly under the world root and throws if it is
        // missing, so keep the name and the parent. It is not part of the returned LandmarkSet.
        SceneObject monolith = runtime.CreateObject("Monolith", root);
        monolith.Transform.Position = foot;
        monolith.Transform.EulerAngles = new Vector3(3f, 28f, -2f);
        var body = new MeshBatch();
        var seams = new MeshBatch();
        var size = new Vector3(9f, 64f, 3.2f);
        // The slab runs from y = -6 to 58; the buried part keeps its tilted foot from showing a
        // gap.
        body.Box(new Vector3(0f, size.Y * 0.5f - 6f, 0f), size, Obsidian);
        foreach (float face in (float[])[-1f, 1f])
            for (int i = 0; i < 5; i++)
                seams.Box(new Vector3(-3.2f + i * 1.6f, 10f + i * 7f, face * 1.62f), new Vector3(0.15f, 14f + i * 4f, 0.05f), BasePalette.LightCyan);
        body.Emit(runtime, monolith.Transform, "Monolith Body", BasePalette.Metal());
        seams.Emit(runtime, monolith.Transform, "Monolith Seams", BasePalette.Lights());
        // Same centre and size as the drawn body, and a child of the monolith, so the collider
        // shares its tilt.
        Solid(monolith, "Monolith Slab", new Vector3(0f, size.Y * 0.5f - 6f, 0f), size);
    }

    /// <summary>
    /// Adds an unseen child that carries only collision, with the same tag and layer as the wings.
    /// The centre is in the parent's frame, so it can take the very vectors used for drawing.
    /// </summary>
    static void Solid(SceneObject parent, string name, Vector3 localCentre, Vector3 size)
    {
        SceneObject solid = parent.CreateChild(name, localCentre);
        solid.Tag = RockFields.ObstacleTag;
        solid.Layer = HomeBase.StructureLayer;
        solid.AddComponent<BoxCollider>().Size = size;
    }

    static Transform Marker(Runtime runtime, Transform root, string name, Vector3 position)
    {
        SceneObject marker = runtime.CreateObject(name, root);
        // The position is used as given, without a ground lookup, and is set as a world position:
        // it matches the layout's root-relative numbers because the root starts at the origin.
        marker.Transform.Position = position;
        return marker.Transform;
    }
}
