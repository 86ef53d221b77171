/*
 * Builds each primitive shape by name and checks its mesh by geometry rather than against stored
 * vertices. Shape turns a name from the theory data into a mesh, and the theories then test vertex
 * data, winding, enclosed volume and shared edges. Winding is checked against the normals and, for
 * closed shapes, against the sign of the volume, so a mesh with both normals and faces inverted
 * still fails. The remaining tests cover placement, joining of transformed parts, and sizes or
 * segment counts that cannot be built as asked.
 */
using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.Tests.Storage;

namespace Nerith.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    static readonly Colour Tint = new(0.2f, 0.4f, 0.6f);

    // A concave outline (an L) so the cap triangulation has to clip ears, not fan.
    static readonly Vector2[] Ell = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>
    /// The one place where sizes are tied to names, so the expected volumes in ClosedShapes must be
    /// changed together with the arguments here. "capsule as ball" asks for a height of 1 with a
    /// radius of 1, less than the diameter, and is expected to come out as a plain ball. An unknown
    /// name throws, so a misspelt row fails.
    /// </summary>
    static Mesh Shape(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 3f, 4f), Tint),
        "cylinder" => MeshBuilder.Cylinder(1.5f, 2f, 12, Tint),
        "cone" => MeshBuilder.Cone(1f, 3f, 9, Tint),
        "sphere" => MeshBuilder.Sphere(2f, 24, 16, Tint),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 16, Tint),
        "capsule as ball" => MeshBuilder.Capsule(1f, 1f, 16, Tint),
        "torus" => MeshBuilder.Torus(3f, 0.5f, 32, 24, Tint),
        "octahedron" => MeshBuilder.Octahedron(2f, Tint),
        "extrusion" => MeshBuilder.Extrude(Ell, 0.5f, Tint),
        "extrusion clockwise" => MeshBuilder.Extrude([.. Ell.Reverse()], 0.5f, Tint),
        "quad" => MeshBuilder.Quad(new Vector2(2f, 1f), Tint),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Area of a regular polygon whose corners lie on the circle, which makes the faceted cylinder
    /// and cone exact. For 12 sides and radius 1.5 it gives 0.5 × 12 × 2.25 × sin 30° = 6.75, so a
    /// cylinder 2 high encloses 13.5.
    /// </summary>
    static float PolygonArea(int sides, float radius) => 0.5f * sides * radius * radius * MathF.Sin(MathF.Tau / sides);

    // Shape, the volume it should enclose, and the relative tolerance (faceted curves fall a little short).
    public static TheoryData<string, float, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f, 1e-4f },
        { "cylinder", PolygonArea(12, 1.5f) * 2f, 1e-4f },
        { "cone", PolygonArea(9, 1f) * 3f / 3f, 1e-4f },
        { "octahedron", 4f / 3f * 8f, 1e-4f },
        { "extrusion", 4f * 0.5f, 1e-4f },
        { "extrusion clockwise", 4f * 0.5f, 1e-4f },
        { "sphere", 4f / 3f * MathF.PI * 8f, 0.03f },
        { "capsule", MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, 0.08f },
        { "capsule as ball", 4f / 3f * MathF.PI, 0.08f },
        { "torus", 2f * MathF.PI * MathF.PI * 3f * 0.25f, 0.03f },
    };

    public static TheoryData<string> ClosedShapeNames => new()
    {
        "box", "cylinder", "cone", "sphere", "capsule", "capsule as ball", "torus", "octahedron", "extrusion", "extrusion clockwise",
    };

    /// <summary>
    /// The closed shapes plus the quad, which is open: it has no volume and its outer edges have no
    /// partner, so it must stay out of the two closed lists.
    /// </summary>
    public static TheoryData<string> AllShapes => new()
    {
        "box", "cylinder", "cone", "sphere", "capsule", "capsule as ball", "torus", "octahedron", "extrusion", "extrusion clockwise", "quad",
    };

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_shape_has_unit_normals_full_vertex_data_and_indices_in_range(string name)
    {
        Mesh mesh = Shape(name);
        int n = mesh.Positions.Length;
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.Equal(n, mesh.Normals.Length);
        Assert.Equal(n, mesh.Uvs.Length);
        Assert.Equal(n, mesh.Colours.Length);
        // An index equal to the vertex count is already out of range, hence n - 1.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, n - 1));
        Assert.All(mesh.Normals, v => Assert.Equal(1f, v.Length(), 4));
        Assert.All(mesh.Colours, c => Assert.Equal(Tint, c));
        Assert.All(mesh.Uvs, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
        Assert.True(mesh.Version > 0, "built meshes are marked changed so the renderer uploads them");
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Each_triangle_winds_towards_its_vertex_normals(string name)
    {
        Mesh mesh = Shape(name);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Vector3 face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product is twice the triangle's area. Slivers, such as a quad collapsed at
            // a sphere's pole, would have no direction to compare, so they are rejected before the
            // facing test.
            Assert.True(face.Length() > 1e-7f, $"triangle {t / 3} has no area");
            // The sum of the three corner normals stands for the smooth normal over the face; only
            // its side matters, so it is not normalised.
            Vector3 normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"triangle {t / 3} faces away from its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_enclose_their_volume_with_faces_turned_outwards(string name, float volume, float tolerance)
    {
        Mesh mesh = Shape(name);
        // Divergence theorem: positive only when every face's front points out of the solid.
        float signed = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // Signed volume of the tetrahedron between the origin and this triangle. Parts lying
            // outside the solid are counted once positive and once negative and cancel, so the
            // origin need not be inside. A box turned inside out would give -24 rather than 24.
            signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.InRange(signed, volume * (1f - tolerance), volume * (1f + tolerance));
    }

    [Theory]
    [MemberData(nameof(ClosedShapeNames))]
    public void Closed_shapes_are_watertight_with_every_edge_shared_by_two_opposite_triangles(string name)
    {
        Mesh mesh = Shape(name);
        // Seams duplicate vertices for uvs and flat normals, so edges are matched by position.
        var weld = new Dictionary<(int, int, int), int>();
        int Key(int v)
        {
            // Positions are snapped to steps of 0.0001 so that rounding differences between
            // duplicated vertices do not split an edge: 1.50001 and 1.5 both become 15000. Real
            // features of a shape must stay larger than that step.
            Vector3 p = mesh.Positions[v] * 1e4f;
            var k = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            // The id is the table's size before the insert, so new positions are numbered 0, 1, 2
            // and so on.
            if (!weld.TryGetValue(k, out int id)) weld[k] = id = weld.Count;
            return id;
        }
        var directed = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var edge = (Key(mesh.Indices[t + e]), Key(mesh.Indices[t + (e + 1) % 3]));
                // Edges are counted by direction. In a closed surface with consistent winding, one
                // neighbour runs from→to and the other to→from, so a count of 2 means a doubled or
                // flipped triangle, and a missing reverse means a hole.
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        foreach (var ((from, to), count) in directed)
        {
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((to, from)), $"edge {from}->{to} has no partner running the other way");
        }
    }

    [Fact]
    public void Quad_lies_in_the_xy_plane_facing_minus_z_with_uv_origin_at_the_bottom_left()
    {
        Mesh quad = MeshBuilder.Quad(new Vector2(4f, 2f), Tint);
        Assert.All(quad.Positions, p => Assert.Equal(0f, p.Z));
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(-2f, -1f, 0f), quad.BoundsMin);
        Assert.Equal(new Vector3(2f, 1f, 0f), quad.BoundsMax);
        // The lookup needs an exact match; if no vertex sits on that corner it returns -1 and the
        // next line throws.
        int bottomLeft = Array.IndexOf(quad.Positions, new Vector3(-2f, -1f, 0f));
        Assert.Equal(Vector2.Zero, quad.Uvs[bottomLeft]);
    }

    [Fact]
    public void Cone_tip_is_up_and_base_down_with_the_shape_centred()
    {
        Mesh cone = MeshBuilder.Cone(1f, 4f, 8, Tint);
        Assert.Equal(2f, cone.BoundsMax.Y, 5);
        Assert.Equal(-2f, cone.BoundsMin.Y, 5);
        // Each vertex near the top must lie on the axis. The bounds check above ensures that there
        // is at least one, since an empty selection would pass.
        Assert.All(cone.Positions.Where(p => p.Y > 1.99f), p => Assert.Equal(0f, new Vector2(p.X, p.Z).Length(), 5));
    }

    [Fact]
    public void Combine_places_each_part_and_keeps_mirrored_parts_outward()
    {
        Mesh box = MeshBuilder.Box(Vector3.One, Tint);
        Matrix4x4 moved = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        // Row-vector order: the scale applies first, then the move, so this part spans x from -6
        // to -4 and the turned one from 4.5 to 5.5. The negative scale mirrors the part and
        // reverses its winding, which Combine has to undo for its faces to stay outward.
        Matrix4x4 mirrored = Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f);

        Mesh combined = MeshBuilder.Combine((box, moved), (box, mirrored));

        Assert.Equal(box.Positions.Length * 2, combined.Positions.Length);
        Assert.Equal(box.Indices.Length * 2, combined.Indices.Length);
        Assert.True(Vector3.Distance(new Vector3(-6f, -0.5f, -0.5f), combined.BoundsMin) < 1e-5f, $"min {combined.BoundsMin}");
        Assert.True(Vector3.Distance(new Vector3(5.5f, 0.5f, 0.5f), combined.BoundsMax) < 1e-5f, $"max {combined.BoundsMax}");
        // The second part's indices must be shifted by the first part's vertex count, or its
        // triangles would be drawn from the first part's vertices.
        Assert.All(combined.Indices[box.Indices.Length..], i => Assert.InRange(i, box.Positions.Length, combined.Positions.Length - 1));
        for (int t = 0; t < combined.Indices.Length; t += 3)
        {
            Vector3 a = combined.Positions[combined.Indices[t]], b = combined.Positions[combined.Indices[t + 1]], c = combined.Positions[combined.Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // The parts lie on opposite sides of x = 0, so one corner is enough to tell which part
            // a triangle belongs to.
            Vector3 partCentre = a.X > 0f ? new Vector3(5f, 0f, 0f) : new Vector3(-5f, 0f, 0f);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - partCentre) > 0f, $"triangle {t / 3} turned inwards");
            // The scale of -2 must not stretch the normals, so they have to be brought back to
            // unit length after the transform.
            Assert.Equal(1f, combined.Normals[combined.Indices[t]].Length(), 4);
            Assert.True(Vector3.Dot(face, combined.Normals[combined.Indices[t]]) > 0f, $"normal of triangle {t / 3} disagrees with its face");
        }
    }

    /// <summary>
    /// A negative edge, a radius that is not a number, a tube of zero radius and an outline whose
    /// points lie on one line. The builds are delegates so that they run inside the test, after its
    /// log capture is open, and not when the rows are made.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BadSizes => new()
    {
        { "MeshBuilder.Box", () => MeshBuilder.Box(new Vector3(1f, -1f, 1f), Tint) },
        { "MeshBuilder.Sphere", () => MeshBuilder.Sphere(float.NaN, 8, 4, Tint) },
        { "MeshBuilder.Torus", () => MeshBuilder.Torus(1f, 0f, 8, 4, Tint) },
        { "MeshBuilder.Extrude", () => MeshBuilder.Extrude([new(0, 0), new(1, 1), new(2, 2)], 1f, Tint) },
    };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void Bad_sizes_log_a_warning_and_give_an_empty_mesh(string source, Func<Mesh> build)
    {
        using var log = new LogCapture(source);
        Mesh mesh = build();
        Assert.Empty(mesh.Positions);
        Assert.Empty(mesh.Indices);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Too_few_segments_are_raised_to_the_minimum_with_a_warning()
    {
        using var log = new LogCapture("MeshBuilder.Cylinder");
        Mesh mesh = MeshBuilder.Cylinder(1f, 1f, 1, Tint);
        Mesh three = MeshBuilder.Cylinder(1f, 1f, 3, Tint);
        // One segment is raised to three, the fewest that enclose an area, so both calls must give
        // the same vertices.
        Assert.Equal(three.Positions, mesh.Positions);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
