using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Content.World;

/// <summary>
/// The planet's obstacles: boulder fields and hoodoo pillars scattered where a noise says the ground is
/// rocky, and a few natural arches to ride under. Each kind sits in named groups by map square
/// ("Boulders D5", "Pillars F2": columns A to H from the west, rows 1 to 8 from the south) so a crash
/// names where it happened; every group's rocks are one mesh, every rock is one simple collider.
/// </summary>
public static class RockFields
{
    public const string ObstacleTag = "Obstacle";
    public const int RockLayer = 11;
    public const int PillarLayer = 13;

    const float Square = 1024f;
    const int Squares = 8;
    const float CandidateSpacing = 56f;

    static readonly Material RockMaterial = new("rock", ShaderKind.Lit, Colour.White);

    // A group's rocks are baked by tiles of its map square, so a frame leaves out the tiles out of sight instead
    // of drawing every rock of the square (a thousand metres across) whenever one of them shows.
    const int TilesPerSide = 4;
    const float Tile = Square / TilesPerSide;

    sealed class Group(string name)
    {
        public readonly string Name = name;
        public readonly MeshBatch[] Tiles = new MeshBatch[TilesPerSide * TilesPerSide];
        public readonly List<(Vector3 position, float yaw, Vector3 size)> Solids = new();

        /// <summary>The tile of a place in the square; a heap's boulders go with the place it grew from, even past the tile's edge.</summary>
        public MeshBatch TileAt(float x, float z)
        {
            int col = Math.Clamp(CellAlong(x, Tile) % TilesPerSide, 0, TilesPerSide - 1);
            int row = Math.Clamp(CellAlong(z, Tile) % TilesPerSide, 0, TilesPerSide - 1);
            return Tiles[row * TilesPerSide + col] ??= new MeshBatch();
        }
    }

    public static void Build(Runtime runtime, Transform root, PlanetShape shape, int seed)
    {
        Mesh[] boulders = [RockMeshes.Boulder(seed), RockMeshes.Boulder(seed + 1, 0.4f), RockMeshes.Boulder(seed + 2, 0.24f), RockMeshes.Boulder(seed + 3)];
        Mesh[] hoodoos = [RockMeshes.Hoodoo(seed + 4), RockMeshes.Hoodoo(seed + 5)];
        var noise = new Noise(seed + 99);
        var random = new RandomSource(seed);
        var rocks = new Group?[Squares * Squares];
        var pillars = new Group?[Squares * Squares];

        int cells = (int)(MasterLayout.HalfSize * 2f / CandidateSpacing);
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                float x = -MasterLayout.HalfSize + (i + random.Value) * CandidateSpacing;
                float z = -MasterLayout.HalfSize + (j + random.Value) * CandidateSpacing;
                float roll = random.Value, kind = random.Value, scale = random.Value, yaw = random.Range(0f, 360f), pick = random.Value;
                if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) > 3650f || MasterLayout.IsKeptClear(x, z, 10f) || shape.OnMesa(x, z)) continue;
                // Rocky everywhere the noise says so, and always round the base, so its outlook is not bare.
                float outskirts = 0.6f * (1f - MathX.InverseLerp(450f, 1000f, MathF.Sqrt(x * x + z * z)));
                float rockiness = MathX.Clamp01(MathX.InverseLerp(0.05f, 0.5f, noise.Fractal(x / 900f, z / 900f, 3)) + outskirts);
                if (roll > rockiness * 0.5f) continue;
                Vector3 normal = shape.NormalAt(x, z);
                if (normal.Y < 0.84f) continue;
                Vector3 ground = shape.OnGround(x, z);
                int square = SquareOf(x, z);
                if (kind < 0.13f)
                {
                    Group group = pillars[square] ??= new Group($"Pillars {SquareName(x, z)}");
                    float radius = 1.8f + scale * 2.4f, height = 14f + scale * 22f;
                    group.TileAt(x, z).Add(hoodoos[(int)(pick * hoodoos.Length) % hoodoos.Length],
                        MeshBatch.Place(ground - new Vector3(0f, 1.5f, 0f), new Vector3(0f, yaw, 0f), new Vector3(radius, height, radius)));
                    group.Solids.Add((ground + new Vector3(0f, height * 0.5f - 1.5f, 0f), yaw, new Vector3(radius * 1.4f, height, radius * 1.4f)));
                }
                else
                {
                    Group group = rocks[square] ??= new Group($"Boulders {SquareName(x, z)}");
                    float size = scale < 0.9f ? 1.2f + scale * 3f : 5f + (scale - 0.9f) * 40f;
                    MeshBatch tile = group.TileAt(x, z);
                    Boulder(group, tile, boulders[(int)(pick * boulders.Length) % boulders.Length], ground, yaw,
                        new Vector3(size * (0.9f + 0.4f * pick), size * (0.55f + 0.3f * roll), size));
                    // Where the ground is rockiest, boulders lie in heaps rather than alone.
                    int heap = roll < rockiness * 0.2f ? 2 + (int)(pick * 3f) : 0;
                    for (int k = 0; k < heap; k++)
                    {
                        float angle = random.Range(0f, MathF.Tau), distance = size + random.Range(1f, 5f);
                        float bx = x + MathF.Cos(angle) * distance, bz = z + MathF.Sin(angle) * distance;
                        float small = size * random.Range(0.35f, 0.7f);
                        Boulder(group, tile, boulders[k % boulders.Length], shape.OnGround(bx, bz), random.Range(0f, 360f), new Vector3(small, small * 0.7f, small * 0.9f));
                    }
                }
            }

        SceneObject parent = runtime.CreateObject("Rocks", root);
        foreach (Group? group in rocks) if (group != null) Emit(runtime, parent.Transform, group, "Boulder", RockLayer, capsule: false);
        foreach (Group? group in pillars) if (group != null) Emit(runtime, parent.Transform, group, "Pillar", PillarLayer, capsule: true);
        Arches(runtime, parent.Transform, shape, boulders, random);
    }

    /// <summary>A boulder sitting in the ground, and the box a little inside its lumps that the bike hits.</summary>
    static void Boulder(Group group, MeshBatch tile, Mesh mesh, Vector3 ground, float yaw, Vector3 stretch)
    {
        tile.Add(mesh, MeshBatch.Place(ground + new Vector3(0f, stretch.Y * 0.35f, 0f), new Vector3(0f, yaw, 0f), stretch));
        group.Solids.Add((ground + new Vector3(0f, stretch.Y * 0.3f, 0f), yaw, stretch * 1.5f));
    }

    static void Emit(Runtime runtime, Transform parent, Group group, string solidName, int layer, bool capsule)
    {
        SceneObject groupObject = runtime.CreateObject(group.Name, parent);
        for (int tile = 0; tile < group.Tiles.Length; tile++)
            group.Tiles[tile]?.Emit(runtime, groupObject.Transform, $"{group.Name} Mesh {tile + 1}", RockMaterial);
        foreach (var (position, yaw, size) in group.Solids)
        {
            SceneObject solid = Obstacle(groupObject, solidName, layer, position, yaw);
            if (capsule)
            {
                CapsuleCollider c = solid.AddComponent<CapsuleCollider>();
                c.Radius = size.X * 0.5f;
                c.Height = size.Y;
            }
            else solid.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>Rings of stones bent over the plain, wide and tall enough to ride under at speed.</summary>
    static void Arches(Runtime runtime, Transform parent, PlanetShape shape, Mesh[] stones, RandomSource random)
    {
        Vector2[] spots = [new(-420f, 300f), new(1650f, 1550f), new(-600f, -2300f), new(2600f, -900f), new(-2900f, -1700f)];
        for (int a = 0; a < spots.Length; a++)
        {
            Vector2 spot = spots[a];
            float yaw = random.Range(0f, 180f);
            float span = random.Range(22f, 34f), thickness = random.Range(6f, 9f);
            Quaternion turn = Rotations.Euler(0f, yaw, 0f);
            // Both feet stand on the ground; the crown rises from the lower one.
            Vector3 across = Vector3.Transform(new Vector3(span, 0f, 0f), turn);
            Vector3 left = shape.OnGround(spot.X - across.X, spot.Y - across.Z);
            Vector3 right = shape.OnGround(spot.X + across.X, spot.Y + across.Z);
            float baseY = MathF.Min(left.Y, right.Y) - 3f;
            var group = new Group($"Arch {a + 1}");
            MeshBatch tile = group.TileAt(spot.X, spot.Y);
            const int Stones = 15;
            for (int s = 0; s <= Stones; s++)
            {
                float angle = MathF.PI * s / Stones;
                float up = MathF.Sin(angle) * span * 1.15f;
                Vector3 local = across * -MathF.Cos(angle);
                float ground = shape.HeightAt(spot.X + local.X, spot.Y + local.Z);
                float y = MathF.Max(baseY + up, ground - 2f) + thickness * 0.3f;
                var centre = new Vector3(spot.X + local.X, y, spot.Y + local.Z);
                float bulk = thickness * (s == 0 || s == Stones ? 1.35f : 1f) * (0.9f + 0.2f * random.Value);
                var size = new Vector3(bulk * 0.9f, bulk * 0.75f, bulk);
                tile.Add(stones[s % stones.Length], MeshBatch.Place(centre, new Vector3(random.Range(-15f, 15f), yaw + random.Range(-20f, 20f), angle * 57.3f - 90f), size));
                group.Solids.Add((centre, yaw, size * 1.2f));
            }
            // The legs reach down into the ground so no gap shows on a slope.
            foreach (Vector3 foot in (Vector3[])[left, right])
            {
                var size = new Vector3(thickness * 1.3f, thickness * 1.6f, thickness * 1.3f);
                tile.Add(stones[0], MeshBatch.Place(foot, new Vector3(0f, yaw, 0f), size));
                group.Solids.Add((foot + new Vector3(0f, size.Y * 0.2f, 0f), yaw, size));
            }
            Emit(runtime, parent, group, "Arch Stone", PillarLayer, capsule: false);
        }
    }

    static SceneObject Obstacle(SceneObject group, string name, int layer, Vector3 position, float yaw)
    {
        SceneObject obstacle = group.CreateChild(name, position);
        obstacle.Tag = ObstacleTag;
        obstacle.Layer = layer;
        obstacle.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return obstacle;
    }

    static int SquareOf(float x, float z)
    {
        int col = Math.Clamp(CellAlong(x, Square), 0, Squares - 1);
        int row = Math.Clamp(CellAlong(z, Square), 0, Squares - 1);
        return row * Squares + col;
    }

    // Which cell of that size a map coordinate falls in, counted from the map's west or south edge.
    static int CellAlong(float coordinate, float cellSize) => (int)MathF.Floor((coordinate + MasterLayout.HalfSize) / cellSize);

    /// <summary>The map square of a point: a column letter from the west and a row number from the south.</summary>
    public static string SquareName(float x, float z)
    {
        int square = SquareOf(x, z);
        return $"{(char)('A' + square % Squares)}{square / Squares + 1}";
    }
}
