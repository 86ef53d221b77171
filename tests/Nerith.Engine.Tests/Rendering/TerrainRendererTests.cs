/*
 * Exercises the terrain renderer on small random heightfields: how it cuts a field into chunks,
 * builds a mesh for each level of detail, hides the cracks between levels with skirts, and joins
 * distant chunks into far blocks. Most tests get their terrain from NewTerrain and read the meshes
 * directly, without drawing. Tests about age, reuse and background work also run a HeadlessHost,
 * because idle times and finished builds are counted in frames. Several compare array identity or
 * allocated bytes, so the order of building, running frames and releasing matters in them.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Engine.Tests.Storage;

namespace Nerith.Engine.Tests.Rendering;

public class TerrainRendererTests
{
    /// <summary>
    /// Sample i lies at i × 2 along its axis, so dividing a vertex position by this gives back its
    /// sample index.
    /// </summary>
    const float Cell = 2f;

    // Rough on purpose: each level of detail then meets its neighbours along a different polyline.
    static Heightfield Rough(int samplesX, int samplesZ, int seed = 5)
    {
        // The fixed seed gives the same heights on each run. They are stored row by row, with
        // sample (x, z) at z * samplesX + x.
        var random = new Random(seed);
        var heights = new float[samplesX * samplesZ];
        for (int i = 0; i < heights.Length; i++) heights[i] = (float)random.NextDouble() * 30f;
        return new Heightfield(samplesX, samplesZ, Cell, heights);
    }

    static TerrainRenderer NewTerrain(Heightfield field, out Runtime runtime)
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        var terrain = runtime.CreateObject("terrain").AddComponent<TerrainRenderer>();
        terrain.Heightfield = field;
        return terrain;
    }

    /// <summary>
    /// A chunk spans at most 64 cells and n samples make n - 1 cells. So 65 samples fit one chunk,
    /// 66 need a second of a single cell, and 200 need four.
    /// </summary>
    [Theory]
    [InlineData(65, 65, 1, 1)]
    [InlineData(66, 65, 2, 1)]
    [InlineData(129, 200, 2, 4)]
    public void Chunks_cover_the_field_and_share_their_border_samples(int samplesX, int samplesZ, int chunksX, int chunksZ)
    {
        TerrainRenderer terrain = NewTerrain(Rough(samplesX, samplesZ), out _);
        Assert.Equal((chunksX, chunksZ), (terrain.ChunksX, terrain.ChunksZ));
        for (int z = 0; z < chunksZ; z++)
            for (int x = 0; x < chunksX; x++)
            {
                TerrainChunk chunk = terrain.GetChunk(x, z);
                // Neighbours must both hold the border sample; starting one sample later would
                // leave a strip one cell wide without surface.
                Assert.Equal(x == 0 ? 0 : terrain.GetChunk(x - 1, z).LastSampleX, chunk.FirstSampleX);
                Assert.Equal(z == 0 ? 0 : terrain.GetChunk(x, z - 1).LastSampleZ, chunk.FirstSampleZ);
                Assert.InRange(chunk.LastSampleX - chunk.FirstSampleX, 1, TerrainRenderer.ChunkCells);
            }
        Assert.Equal(samplesX - 1, terrain.GetChunk(chunksX - 1, 0).LastSampleX);
        Assert.Equal(samplesZ - 1, terrain.GetChunk(0, chunksZ - 1).LastSampleZ);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Surface_vertices_sit_on_the_samples_of_their_level_and_skirts_hang_below(int lod)
    {
        // 140 samples make three chunks a side, so chunk (1, 1) is a full one with a neighbour on
        // all four sides.
        Heightfield field = Rough(140, 140);
        TerrainRenderer terrain = NewTerrain(field, out _);
        int step = TerrainRenderer.LodStep(lod);
        Mesh mesh = terrain.GetChunkMesh(1, 1, lod);
        TerrainChunk chunk = terrain.GetChunk(1, 1);
        int surface = 0;
        foreach (Vector3 p in mesh.Positions)
        {
            int i = (int)MathF.Round(p.X / Cell), j = (int)MathF.Round(p.Z / Cell);
            Assert.Equal(i * Cell, p.X, 4);
            Assert.Equal(j * Cell, p.Z, 4);
            // The last column and row are allowed whatever the step, since a chunk has to end on
            // the border it shares with its neighbour.
            Assert.True((i - chunk.FirstSampleX) % step == 0 || i == chunk.LastSampleX, $"column {i} is not sampled at step {step}");
            Assert.True((j - chunk.FirstSampleZ) % step == 0 || j == chunk.LastSampleZ, $"row {j} is not sampled at step {step}");
            // Exact equality works because surface vertices carry the sample's height unchanged. A
            // skirt vertex has the same x and z as a sample but lies lower, so height alone tells
            // them apart.
            if (p.Y == field[i, j]) surface++;
            else Assert.True(p.Y < field[i, j], "only skirt vertices leave the surface, and only downwards");
        }
        // Division rounded up counts the intervals, and one more gives the vertices: 64 cells at
        // step 1 give 65 a side, or 4225 in all.
        int perSide = (chunk.LastSampleX - chunk.FirstSampleX + step - 1) / step + 1;
        Assert.Equal(perSide * perSide, surface);
        // The infinities make these one-sided checks: the chunk's height range must enclose the
        // mesh, skirts included, or culling by it could drop visible triangles.
        Assert.InRange(chunk.BoundsMin.Y, float.NegativeInfinity, mesh.BoundsMin.Y);
        Assert.InRange(chunk.BoundsMax.Y, mesh.BoundsMax.Y, float.PositiveInfinity);
    }

    [Fact]
    public void Full_detail_triangles_split_cells_like_the_height_query()
    {
        Heightfield field = Rough(65, 65);
        Mesh mesh = NewTerrain(field, out _).GetChunkMesh(0, 0, 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A vertical wall has a normal without a y part, whereas a surface triangle here
            // covers half of a 2 × 2 cell and gives a y of 4, far from the threshold.
            if (MathF.Abs(face.Y) < 1e-4f) continue; // skirt wall
            Assert.True(face.Y > 0f, "surface triangles face up");
            // The centroid lies inside the triangle and on its plane. On rough ground the height
            // query agrees there only if it splits the cell along the same diagonal.
            Vector3 centre = (a + b + c) / 3f;
            Assert.Equal(field.HeightAt(centre.X, centre.Z), centre.Y, 1e-3f);
        }
    }

    /// <summary>
    /// Both orders of each pair are listed, so the finer mesh is tested on either side of the
    /// border.
    /// </summary>
    public static TheoryData<int, int> LodPairs()
    {
        var pairs = new TheoryData<int, int>();
        for (int a = 0; a < TerrainRenderer.LodCount; a++)
            for (int b = 0; b < TerrainRenderer.LodCount; b++)
                if (a != b) pairs.Add(a, b);
        return pairs;
    }

    // Along the border of two chunks at different levels, wherever one surface is higher, its skirt must reach
    // down to the other surface and face it: then no gap between them can be seen from either side.
    [Theory]
    [MemberData(nameof(LodPairs))]
    public void Neighbours_at_different_levels_leave_no_crack(int lodNear, int lodFar)
    {
        // 129 by 65 samples make exactly two chunks, which meet at x = 128.
        Heightfield field = Rough(129, 65);
        TerrainRenderer terrain = NewTerrain(field, out _);
        float border = terrain.GetChunk(0, 0).LastSampleX * Cell;
        Mesh near = terrain.GetChunkMesh(0, 0, lodNear);
        Mesh far = terrain.GetChunkMesh(1, 0, lodFar);
        var nearEdge = BorderProfile(near, field, border, out var nearSkirt, +1f);
        var farEdge = BorderProfile(far, field, border, out var farSkirt, -1f);

        // Quarter-cell steps also look between the samples, where edges of different levels run
        // along different straight lines and cracks would open.
        for (float z = 0f; z <= field.SizeZ; z += Cell / 4f)
        {
            float hNear = Interpolate(nearEdge, z), hFar = Interpolate(farEdge, z);
            // Only the higher side can show a gap, so only its skirt has to reach down to the
            // other edge.
            if (hNear > hFar) Assert.True(Interpolate(nearSkirt, z) <= hFar + 1e-3f, $"gap under the near chunk at z={z}");
            if (hFar > hNear) Assert.True(Interpolate(farSkirt, z) <= hNear + 1e-3f, $"gap under the far chunk at z={z}");
        }
    }

    // The heights along x = border of a chunk's surface edge and of its skirt bottom, checking the skirt faces `outward` (+x or −x).
    static List<(float z, float y)> BorderProfile(Mesh mesh, Heightfield field, float border, out List<(float z, float y)> skirt, float outward)
    {
        var top = new List<(float, float)>();
        var bottom = new List<(float, float)>();
        foreach (Vector3 p in mesh.Positions)
        {
            if (MathF.Abs(p.X - border) > 1e-3f) continue;
            // The same exact height comparison as for whole meshes sorts the border's vertices
            // into surface edge and skirt bottom.
            bool onSurface = p.Y == field[(int)MathF.Round(p.X / Cell), (int)MathF.Round(p.Z / Cell)];
            (onSurface ? top : bottom).Add((p.Z, p.Y));
        }
        Assert.NotEmpty(bottom);
        int walls = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // A surface triangle has at least one corner off the border, so those with all three
            // on it are skirt walls.
            if (MathF.Abs(a.X - border) > 1e-3f || MathF.Abs(b.X - border) > 1e-3f || MathF.Abs(c.X - border) > 1e-3f) continue;
            // The sign of the normal's x gives the side the wall is seen from. Facing the wrong
            // way it would be culled and the crack would show.
            Assert.True(Vector3.Cross(b - a, c - a).X * outward > 0f, "the skirt faces its neighbour");
            walls++;
        }
        Assert.True(walls > 0);
        // Tuples sort by z first, and Interpolate needs its points in rising z.
        top.Sort();
        bottom.Sort();
        skirt = bottom;
        return top;
    }

    /// <summary>
    /// Expects at least one point and rising z; past the last point it returns that point's height.
    /// Between (0, 10) and (8, 20), z = 2 gives 12.5.
    /// </summary>
    static float Interpolate(List<(float z, float y)> polyline, float z)
    {
        for (int k = 0; k + 1 < polyline.Count; k++)
        {
            var (z0, y0) = polyline[k];
            var (z1, y1) = polyline[k + 1];
            if (z >= z0 && z <= z1) return y0 + (y1 - y0) * (z - z0) / (z1 - z0);
        }
        return polyline[^1].y;
    }

    [Fact]
    public void Meshes_are_cached_until_the_heightfield_changes()
    {
        Heightfield field = Rough(65, 65);
        TerrainRenderer terrain = NewTerrain(field, out _);
        Mesh first = terrain.GetChunkMesh(0, 0, 1);
        // The number is copied out because a rebuild may fill the same Mesh object, and then the
        // old version could no longer be read from it.
        int version = first.Version;
        Assert.Same(first, terrain.GetChunkMesh(0, 0, 1));
        Assert.Equal(version, first.Version);
        Assert.True(terrain.HasChunkMesh(0, 0, 1));
        Assert.False(terrain.HasChunkMesh(0, 0, 0));

        // The heights are written straight into the array, so RecomputeRange has to follow; after
        // it the cached mesh no longer counts as present. Sample 0 is a chunk corner, which each
        // level includes.
        field.Heights[0] = 500f;
        field.RecomputeRange();
        Assert.False(terrain.HasChunkMesh(0, 0, 1));
        Mesh rebuilt = terrain.GetChunkMesh(0, 0, 1);
        Assert.True(rebuilt.Version > version, "the renderer must see a new version to re-upload");
        Assert.Contains(rebuilt.Positions, p => p.Y == 500f);
        Assert.Equal(500f, terrain.GetChunk(0, 0).BoundsMax.Y);
    }

    [Fact]
    public void Vertex_colours_come_from_the_colour_function_given_position_and_normal()
    {
        Heightfield field = Rough(65, 65);
        TerrainRenderer terrain = NewTerrain(field, out _);
        // Red encodes the position and green the normal, so a wrong argument for any vertex,
        // skirts included, shows up in its colour.
        terrain.ColourAt = (p, n) => new Colour(p.X / field.SizeX, n.Y, 0f);
        Mesh mesh = terrain.GetChunkMesh(0, 0, 2);
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            Assert.Equal(mesh.Positions[v].X / field.SizeX, mesh.Colours[v].r, 5);
            Assert.Equal(mesh.Normals[v].Y, mesh.Colours[v].g, 5);
        }
    }

    [Fact]
    public void Meshes_not_asked_for_are_released_after_the_idle_frames()
    {
        TerrainRenderer terrain = NewTerrain(Rough(129, 65), out Runtime runtime);
        var host = new HeadlessHost(runtime);
        terrain.GetChunkMesh(0, 0, 0);
        terrain.GetChunkMesh(1, 0, 3);
        // After both runs the first mesh has been idle for 20 frames but the second, asked for
        // again halfway, for only 10. A limit of 15 falls between them.
        host.Run(10);
        terrain.GetChunkMesh(1, 0, 3);
        host.Run(10);
        Assert.Equal(1, terrain.ReleaseIdleMeshes(15));
        Assert.False(terrain.HasChunkMesh(0, 0, 0));
        Assert.True(terrain.HasChunkMesh(1, 0, 3));
    }

    [Fact]
    public void Detail_falls_with_distance_and_a_higher_bias_keeps_it_further_out()
    {
        TerrainRenderer terrain = NewTerrain(Rough(65, 65), out _);
        int previous = 0;
        for (float d = 0f; d < terrain.ChunkSize * 8f; d += terrain.ChunkSize / 8f)
        {
            int lod = terrain.LodForDistance(d, 1f);
            // Using the previous level as the lower bound makes the loop prove that detail never
            // rises again with distance.
            Assert.InRange(lod, previous, TerrainRenderer.LodCount - 1);
            Assert.True(terrain.LodForDistance(d, 2f) <= lod);
            previous = lod;
        }
        Assert.Equal(0, terrain.LodForDistance(0f, 1f));
        Assert.Equal(TerrainRenderer.LodCount - 1, previous);
    }

    [Fact]
    public void A_far_block_joins_the_chosen_chunks_coarsest_meshes_and_rebuilds_when_the_choice_changes()
    {
        TerrainRenderer terrain = NewTerrain(Rough(300, 200), out _);
        // 300 by 200 samples make 5 by 4 chunks. A block takes up to 4 by 4, so the second block
        // holds only the column with index 4.
        Assert.Equal((2, 1), (terrain.FarBlocksX, terrain.FarBlocksZ));
        TerrainFarBlock block = terrain.GetFarBlock(0, 0);
        Assert.Equal((0, 3, 0, 3), (block.FirstChunkX, block.LastChunkX, block.FirstChunkZ, block.LastChunkZ));
        TerrainFarBlock edge = terrain.GetFarBlock(1, 0);
        Assert.Equal((4, 4, 0, 3), (edge.FirstChunkX, edge.LastChunkX, edge.FirstChunkZ, edge.LastChunkZ));

        // The mask has one bit per chosen chunk, and ChunkBit takes chunk coordinates counted over
        // the whole field, not within the block.
        int mask = block.ChunkBit(0, 0) | block.ChunkBit(2, 1);
        Mesh joined = terrain.GetFarBlockMesh(0, 0, mask);
        Mesh a = terrain.GetChunkMesh(0, 0, TerrainRenderer.LodCount - 1), b = terrain.GetChunkMesh(2, 1, TerrainRenderer.LodCount - 1);
        int vertices = a.Positions.Length + b.Positions.Length, indices = a.Indices.Length + b.Indices.Length;
        Assert.Equal(a.Positions.Concat(b.Positions), joined.Positions.Take(vertices));
        Assert.Equal(a.Colours.Concat(b.Colours), joined.Colours.Take(vertices));
        // The second chunk's indices are shifted by the first one's vertex count, since both now
        // share one vertex array.
        Assert.Equal(a.Indices.Concat(b.Indices.Select(i => i + a.Positions.Length)), joined.Indices.Take(indices));
        // The room of the chunks left out: collapsed triangles over copies of the first vertex.
        Assert.All(joined.Positions.Skip(vertices), p => Assert.Equal(a.Positions[0], p));
        Assert.All(joined.Indices.Skip(indices), i => Assert.Equal(0, i));
        Assert.Equal(Vector3.Min(a.BoundsMin, b.BoundsMin), joined.BoundsMin);
        Assert.Equal(Vector3.Max(a.BoundsMax, b.BoundsMax), joined.BoundsMax);
        // Copying the block's own y into the expected value leaves only x and z to compare: the
        // block spans from its first chunk to its last.
        Assert.Equal(terrain.GetChunk(0, 0).BoundsMin with { Y = block.BoundsMin.Y }, block.BoundsMin);
        Assert.Equal(terrain.GetChunk(3, 3).BoundsMax with { Y = block.BoundsMax.Y }, block.BoundsMax);

        int version = joined.Version;
        // Asking again with the same mask must leave the version alone, or the mesh would be
        // uploaded for nothing.
        Assert.Equal(version, terrain.GetFarBlockMesh(0, 0, mask).Version);
        Mesh fewer = terrain.GetFarBlockMesh(0, 0, block.ChunkBit(2, 1));
        Assert.True(fewer.Version > version, "a new choice must be uploaded again");
        Assert.Equal(b.Positions, fewer.Positions.Take(b.Positions.Length));
        Assert.Equal(b.Indices, fewer.Indices.Take(b.Indices.Length));
        Assert.All(fewer.Indices.Skip(b.Indices.Length), i => Assert.Equal(0, i));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_chunks_size_is_known_before_it_is_built_and_its_triangles_lie_quarter_by_quarter_within_each_quarters_bounds(int lod)
    {
        // 3 × 3 chunks, the last row and column narrower (21 samples: quarters of unequal width): corners,
        // edges and the middle each skirt differently.
        Heightfield field = Rough(150, 150);
        // 149 cells a side split into 64, 64 and 21.
        TerrainRenderer terrain = NewTerrain(field, out _);
        for (int z = 0; z < terrain.ChunksZ; z++)
            for (int x = 0; x < terrain.ChunksX; x++)
            {
                Mesh mesh = terrain.GetChunkMesh(x, z, lod);
                TerrainChunk chunk = terrain.GetChunk(x, z);
                // The size worked out in advance must match exactly, skirts included, because it
                // counts the room for the arrays.
                Assert.Equal((mesh.Positions.Length, mesh.Indices.Length), TerrainChunkBuilder.Size(field, chunk, TerrainRenderer.LodStep(lod)));
                int next = 0, withTriangles = 0;
                for (int quarter = 0; quarter < TerrainChunk.Quarters; quarter++)
                {
                    (int first, int count) = chunk.QuarterIndices(lod, quarter);
                    // Each quarter has to start where the one before ended, so that a quarter can
                    // be drawn as one run of indices. Together with the closing check on the total
                    // this rules out gaps and overlaps.
                    Assert.Equal(next, first);
                    Assert.Equal(0, count % 3);
                    next = first + count;
                    if (count > 0) withTriangles++;
                    chunk.QuarterBounds(quarter, out Vector3 min, out Vector3 max);
                    for (int i = first; i < first + count; i++)
                    {
                        Vector3 p = mesh.Positions[mesh.Indices[i]];
                        Assert.True(p.X >= min.X - 1e-3f && p.X <= max.X + 1e-3f && p.Z >= min.Z - 1e-3f && p.Z <= max.Z + 1e-3f
                            && p.Y >= min.Y - 1e-3f && p.Y <= max.Y + 1e-3f, $"chunk {x},{z} quarter {quarter}: {p} outside {min}..{max}");
                    }
                }
                // The quarters take every index once, and a chunk of several cells a side has triangles in each.
                Assert.Equal(mesh.Indices.Length, next);
                Assert.Equal(4, withTriangles);
            }
    }

    [Fact]
    public void Rebuilding_a_full_detail_chunk_reuses_its_arrays_and_a_released_chunk_lends_its_mesh_to_the_next()
    {
        Heightfield field = Rough(200, 130);
        TerrainRenderer terrain = NewTerrain(field, out Runtime runtime);
        var host = new HeadlessHost(runtime);
        Mesh first = terrain.GetChunkMesh(1, 1, 0);
        Vector3[] positions = first.Positions;

        // Sample (70, 70) lies inside chunk (1, 1), which covers samples 64 to 128 on both axes,
        // so this edit forces that mesh to be rebuilt.
        field.Heights[70 * 200 + 70] += 3f;
        field.RecomputeRange();
        // The counter covers the current thread only, so it is read directly around the build and
        // nothing else falls into the measure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Mesh rebuilt = terrain.GetChunkMesh(1, 1, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(positions, rebuilt.Positions);
        Assert.Contains(rebuilt.Positions, p => p.Y == field[70, 70]);
        // A full-detail chunk's arrays alone are over 300 KB; a reused build leaves only small change behind.
        Assert.InRange(allocated, 0, 4096);

        host.Run(5);
        // Five idle frames exceed the limit of two, so the mesh is released and becomes a spare
        // for the next chunk built.
        Assert.Equal(1, terrain.ReleaseIdleMeshes(2));
        Mesh next = terrain.GetChunkMesh(1, 0, 0);
        Assert.Same(rebuilt, next);
        Assert.Equal("terrain chunk 1,0 lod 0", next.Name);
        // The borrowed mesh held z from 128 to 256; positions within 0 to 128 prove that its old
        // contents were overwritten.
        Assert.All(next.Positions, p => Assert.InRange(p.Z, -0.01f, TerrainRenderer.ChunkCells * Cell + 0.01f));
    }

    /// <summary>
    /// Five frames to either side of the limit show both outcomes: lent, or kept while the new
    /// chunk makes its own arrays.
    /// </summary>
    [Theory]
    [InlineData(TerrainRenderer.LendAfterFrames + 5, true)]
    [InlineData(TerrainRenderer.LendAfterFrames - 5, false)]
    public void With_no_spare_mesh_a_chunk_long_out_of_sight_lends_its_mesh_to_a_new_chunk(int idleFrames, bool lent)
    {
        Heightfield field = Rough(200, 130);
        TerrainRenderer terrain = NewTerrain(field, out Runtime runtime);
        var host = new HeadlessHost(runtime);
        Mesh idle = terrain.GetChunkMesh(1, 1, 0);
        // This mesh is just as old but of level 1, so it must stay where it is when a level 0 mesh
        // is wanted.
        Mesh coarser = terrain.GetChunkMesh(1, 2, 1);
        host.Run(idleFrames);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Mesh next = terrain.GetChunkMesh(2, 1, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(lent, ReferenceEquals(idle, next));
        // Lending takes the mesh from its old chunk, which then has to be built again when it is
        // next asked for.
        Assert.Equal(!lent, terrain.HasChunkMesh(1, 1, 0));
        // Only a mesh of the same level is taken.
        Assert.Same(coarser, terrain.GetChunkMesh(1, 2, 1));
        Assert.Equal("terrain chunk 2,1 lod 0", next.Name);
        Assert.All(next.Positions, p => Assert.InRange(p.X, 2 * TerrainRenderer.ChunkCells * Cell - 0.01f, 3 * TerrainRenderer.ChunkCells * Cell + 0.01f));
        // A new full-detail chunk makes arrays of over 300 KB; one built into a lent mesh leaves small change.
        if (lent) Assert.InRange(allocated, 0, 4096);
        else Assert.True(allocated > 300_000, $"{allocated} bytes");
    }

    [Fact]
    public void A_far_block_keeps_its_arrays_whichever_chunks_it_joins_and_a_released_block_leaves_them_to_the_next()
    {
        // Two blocks of 4 × 4 chunks, each on the field's border on three sides: the same room in both.
        TerrainRenderer terrain = NewTerrain(Rough(8 * TerrainRenderer.ChunkCells + 1, 4 * TerrainRenderer.ChunkCells + 1), out Runtime runtime);
        var host = new HeadlessHost(runtime);
        TerrainFarBlock block = terrain.GetFarBlock(0, 0);
        int two = block.ChunkBit(1, 1) | block.ChunkBit(2, 1), one = block.ChunkBit(2, 1);
        Mesh joined = terrain.GetFarBlockMesh(0, 0, two);
        Vector3[] positions = joined.Positions, normals = joined.Normals;
        int[] indices = joined.Indices;

        // The chunks' own meshes exist since the first join, so switching the choice there and
        // back measures the joining alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        terrain.GetFarBlockMesh(0, 0, one);
        terrain.GetFarBlockMesh(0, 0, two);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
        Assert.Same(positions, joined.Positions);
        Assert.Same(indices, joined.Indices);

        host.Run(5);
        // Asking for the two chunk meshes again makes them fresh, so the release does not take
        // them, while the block's mesh has been idle for five frames.
        terrain.GetChunkMesh(1, 1, TerrainRenderer.LodCount - 1);
        terrain.GetChunkMesh(2, 1, TerrainRenderer.LodCount - 1);
        Assert.True(terrain.ReleaseIdleMeshes(2) >= 1);
        TerrainFarBlock next = terrain.GetFarBlock(1, 0);
        Mesh other = terrain.GetFarBlockMesh(1, 0, next.ChunkBit(5, 2) | next.ChunkBit(6, 2));
        // Positions and normals come from one pool of vectors, either may come back as either.
        Assert.True(ReferenceEquals(other.Positions, positions) || ReferenceEquals(other.Positions, normals));
        Assert.Same(indices, other.Indices);
        // The first vertices belong to chunk (5, 2), whose x runs from 640 to 768; leftovers of
        // the first block would lie below that.
        Assert.All(other.Positions.Take(10), p => Assert.InRange(p.X, 5 * TerrainRenderer.ChunkCells * Cell - 0.01f, 6 * TerrainRenderer.ChunkCells * Cell + 0.01f));
    }

    [Fact]
    public void A_finer_chunk_asked_for_is_built_in_the_background_and_ready_the_next_frame_as_if_built_at_once()
    {
        Heightfield field = Rough(200, 200);
        TerrainRenderer terrain = NewTerrain(field, out Runtime runtime);
        var host = new HeadlessHost(runtime);
        // True means the request was accepted; the same chunk and level is refused while it is
        // already waiting.
        Assert.True(terrain.AskChunkMesh(1, 1, 0));
        Assert.False(terrain.AskChunkMesh(1, 1, 0));
        // Uses up the rest of the frame's allowance with distinct requests: x = 4, for example,
        // asks for chunk (1, 2) at level 2. The next request is then refused for lack of room.
        for (int x = 0; x < TerrainRenderer.BackgroundBuildsPerFrame - 1; x++) Assert.True(terrain.AskChunkMesh(x % 3, 2, x / 3 + 1));
        Assert.False(terrain.AskChunkMesh(2, 0, 0));
        terrain.StartBuilds();
        // Taken in only in a later frame: within the frame that started them they keep running.
        terrain.FinishBuilds();
        Assert.False(terrain.HasChunkMesh(1, 1, 0));
        host.Run(1);
        terrain.FinishBuilds();

        Assert.True(terrain.HasChunkMesh(1, 1, 0));
        Mesh built = terrain.GetChunkMesh(1, 1, 0);
        // A second terrain over the same field builds the chunk directly and serves as the
        // reference for the background result.
        Mesh atOnce = NewTerrain(field, out _).GetChunkMesh(1, 1, 0);
        Assert.Equal(atOnce.Positions, built.Positions);
        Assert.Equal(atOnce.Colours, built.Colours);
        Assert.Equal(atOnce.Indices, built.Indices);
        Assert.Equal("terrain chunk 1,1 lod 0", built.Name);
        Assert.True(terrain.AskChunkMesh(2, 0, 0), "the next frame may ask again");
    }

    [Fact]
    public void A_background_build_is_dropped_when_the_heights_change_or_the_colours_fail()
    {
        Heightfield field = Rough(200, 200);
        TerrainRenderer terrain = NewTerrain(field, out Runtime runtime);
        var host = new HeadlessHost(runtime);
        terrain.AskChunkMesh(1, 1, 0);
        terrain.StartBuilds();
        // The frame has to pass first, since FinishBuilds takes nothing in during the frame that
        // started a build; only then is it the changed heights that keep the mesh out.
        host.Run(1);
        field.Heights[70 * 200 + 70] += 3f;
        field.RecomputeRange();
        terrain.FinishBuilds();
        Assert.False(terrain.HasChunkMesh(1, 1, 0));

        // The unique text ties the captured log line to this test's own failure.
        string marker = $"colours broke {Guid.NewGuid()}";
        using var log = new LogCapture(marker);
        terrain.ColourAt = (_, _) => throw new InvalidOperationException(marker);
        terrain.AskChunkMesh(1, 1, 0);
        terrain.StartBuilds();
        host.Run(1);
        // The exception from the colour function does not reach the caller: it ends as a single
        // logged error, the chunk stays without a mesh and may be asked for again.
        terrain.FinishBuilds();
        Assert.False(terrain.HasChunkMesh(1, 1, 0));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
        Assert.True(terrain.AskChunkMesh(1, 1, 0), "asked for again next frame");
    }
}
