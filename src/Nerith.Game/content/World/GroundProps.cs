using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;

namespace Nerith.Game.Content.World;

/// <summary>
/// Pebbles, sand ripples and dry plants strewn around the player, one baked mesh (one draw) per square
/// cell of ground, in a square of cells that follows the player: cells left behind are rebuilt ahead, a few
/// per frame, with <see cref="PropScatter"/>'s seeded rule, so the same ground always carries the same
/// props. Lives in the world root's frame, so the floating origin carries it. Off when the quality says so.
/// </summary>
public sealed class GroundProps : Behaviour
{
    public int seed = 1;
    public Transform? follow;                 // whom the props gather round: the "Player" when not set
    public float cellSize = 48f;
    public int radius = 1;                    // cells on each side of the player's: a 3 × 3 square, 48 to 96 m out
    public int groundMask = 1 << 8;
    public int rockMask = (1 << 11) | (1 << 13);
    /// <summary>Paved ground in this object's frame, as (min x, min z, max x, max z): nothing is strewn on it.</summary>
    public readonly List<Vector4> bareAreas = new(2);
    const int BuildsPerFrame = 2;
    const float ProbeHeight = 600f;

    static readonly Colour Pebble = Colour.FromSrgb("#7A5A4A");
    static readonly Colour Ripple = Colour.FromSrgb("#D49769");
    static readonly Colour RippleLee = Colour.FromSrgb("#BE8259");
    static readonly Colour Plant = Colour.FromSrgb("#9C8A5A");
    static Mesh? pebble, ripple, plant;

    readonly List<PropPlacement> placed = new(PropScatter.CandidatesPerCell);
    readonly List<(Mesh, Matrix4x4)> parts = new(PropScatter.CandidatesPerCell);
    readonly List<Collider> overlaps = new(4);
    Slot[] slots = [];
    Transform? player;
    internal BikeControls? rider;          // the player's riding switch, looked up with the player
    Material? material;
    PropScatter.GroundProbe? probe;
    Func<Vector3, bool>? insideRock;
    float probeTop;

    sealed class Slot
    {
        public required MeshRenderer Renderer;
        public int X, Z;
        public bool Built;
    }

    /// <summary>A props object in <paramref name="parent"/>'s frame (the world root), strewn by <paramref name="seed"/>.</summary>
    public static GroundProps Build(Runtime runtime, Transform? parent, int seed, Transform? follow = null)
    {
        GroundProps props = runtime.CreateObject("GroundProps", parent).AddComponent<GroundProps>();
        props.seed = seed;
        props.follow = follow;
        return props;
    }

    protected override void Start()
    {
        material = new Material("groundProps", ShaderKind.Lit, Colour.White);
        probe = Probe;
        insideRock = InsideRock;
        int side = 2 * radius + 1;
        slots = new Slot[side * side];
        for (int i = 0; i < slots.Length; i++)
        {
            SceneObject cell = SceneObject.CreateChild("PropCell", Vector3.Zero);
            MeshRenderer renderer = cell.AddComponent<MeshRenderer>();
            renderer.Material = material;
            renderer.Enabled = false;
            slots[i] = new Slot { Renderer = renderer };
        }
    }

    protected override void Update()
    {
        if (player == null)
        {
            player = follow ?? Runtime.FindWithTag("Player")?.Transform;
            rider = player?.SceneObject.GetComponent<BikeControls>();
        }
        if (player == null || slots.Length == 0) return;
        // Indoors the props would only be glimpsed through the door: not worth their draws. At riding speed they
        // are a blur, and the square would be rebuilt (and allocated) every few frames: they are for walking.
        bool wanted = Runtime.Render.GroundProps && rider is not { bikeMounted: true }
            && !OcclusionRoom.AnyContains(Runtime.Tracked<OcclusionRoom>(), player.Position);
        Vector3 local = Transform.InverseTransformPoint(player.Position);
        probeTop = local.Y + ProbeHeight;
        int px = (int)MathF.Floor(local.X / cellSize), pz = (int)MathF.Floor(local.Z / cellSize);
        int builds = 0;
        foreach (Slot slot in slots)
        {
            if (slot.Built && (Math.Abs(slot.X - px) > radius || Math.Abs(slot.Z - pz) > radius)) slot.Built = false;
            slot.Renderer.Enabled = wanted && slot.Built;
        }
        if (!wanted) return;
        // Each cell of the square the player stands in that no slot holds takes a free slot.
        for (int dz = -radius; dz <= radius && builds < BuildsPerFrame; dz++)
            for (int dx = -radius; dx <= radius && builds < BuildsPerFrame; dx++)
            {
                int cx = px + dx, cz = pz + dz;
                if (Holds(cx, cz)) continue;
                Slot? free = FreeSlot();
                if (free == null) return;
                Build(free, cx, cz);
                builds++;
            }
    }

    bool Holds(int cx, int cz)
    {
        foreach (Slot slot in slots)
            if (slot.Built && slot.X == cx && slot.Z == cz) return true;
        return false;
    }

    Slot? FreeSlot()
    {
        foreach (Slot slot in slots)
            if (!slot.Built) return slot;
        return null;
    }

    void Build(Slot slot, int cx, int cz)
    {
        PropScatter.Place(seed, cx, cz, cellSize, probe!, insideRock!, placed);
        var origin = new Vector3(cx * cellSize, 0f, cz * cellSize);
        parts.Clear();
        foreach (PropPlacement p in placed)
        {
            Mesh mesh = p.Kind switch { PropKind.Pebble => pebble ??= PebbleMesh(), PropKind.Ripple => ripple ??= RippleMesh(), _ => plant ??= PlantMesh() };
            parts.Add((mesh, Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateRotationY(p.Yaw * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position - origin)));
        }
        slot.X = cx;
        slot.Z = cz;
        slot.Built = true;
        slot.Renderer.Transform.LocalPosition = origin;
        slot.Renderer.Mesh = parts.Count > 0 ? MeshBuilder.Combine(parts.ToArray()) : null;
    }

    bool Probe(float x, float z, out float height, out Vector3 normal)
    {
        height = 0f;
        normal = Vector3.UnitY;
        foreach (Vector4 area in bareAreas)
            if (x >= area.X && x <= area.Z && z >= area.Y && z <= area.W) return false;
        Vector3 from = Transform.TransformPoint(new Vector3(x, probeTop, z));
        // Only the open terrain: floors and ramps of the base share its layer but carry no pebbles.
        if (Runtime.Physics.Raycast(from, -Vector3.UnitY, out RaycastHit hit, ProbeHeight * 3f, groundMask, hitTriggers: false)
            && hit.Collider is TerrainCollider)
        {
            height = Transform.InverseTransformPoint(hit.Point).Y;
            normal = hit.Normal;
            return true;
        }
        return false;
    }

    bool InsideRock(Vector3 local) =>
        Runtime.Physics.OverlapSphere(Transform.TransformPoint(local), 0.8f, overlaps, rockMask, hitTriggers: false) > 0;

    static Mesh PebbleMesh() =>
        MeshBuilder.Combine((MeshBuilder.Octahedron(0.22f, Pebble), Matrix4x4.CreateScale(1.3f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0f)));

    // A few wind-laid crests side by side, each a long low bank with a gentle windward slope and a steep
    // lee: the slopes take the light unlike the flat ground, so they read as ripples, not as a pale slab.
    static Mesh RippleMesh()
    {
        Mesh crest = MeshBuilder.Extrude([new Vector2(-0.3f, 0f), new Vector2(0.12f, 0.07f), new Vector2(0.2f, 0f)], 2.4f, Ripple);
        // The windward slope in the sand's own colour, so from afar the crests sink into the ground; only the
        // lee (facing +x) is darker, a thin line up close.
        var colours = new Colour[crest.Positions.Length];
        for (int i = 0; i < colours.Length; i++) colours[i] = crest.Normals[i].X > 0.3f ? RippleLee : Ripple;
        crest.Colours = colours;
        crest.MarkChanged();
        return MeshBuilder.Combine(
            (crest, Matrix4x4.CreateTranslation(-0.55f, 0f, 0.1f)),
            (crest, Matrix4x4.CreateScale(1f, 1.2f, 0.9f)),
            (crest, Matrix4x4.CreateScale(1f, 0.8f, 0.75f) * Matrix4x4.CreateTranslation(0.55f, 0f, -0.15f)));
    }

    // A few dry stalks leaning out from one root.
    static Mesh PlantMesh()
    {
        Mesh stalk = MeshBuilder.Cone(0.04f, 0.8f, 4, Plant);
        return MeshBuilder.Combine(
            (stalk, Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-0.1f, 0.35f, 0f)),
            (stalk, Matrix4x4.CreateRotationZ(-0.3f) * Matrix4x4.CreateTranslation(0.1f, 0.3f, 0.05f)),
            (stalk, Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(0f, 0.32f, 0.1f)),
            (stalk, Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0f, 0.25f, -0.08f)));
    }
}
