/*
 * Generates vertex and index data for simple solids and joins finished meshes into one. A shape
 * method first checks its sizes, raises low subdivision counts where it takes them, then fills its
 * own MeshWriter with vertices before joining them by index. Cylinder, Sphere, Capsule and Torus
 * compute those indices from the order in which rows or columns were written, so vertex loops and
 * index loops must change together. Extrude first cleans, orients and triangulates its outline,
 * while Combine skips the writer and fills the mesh arrays itself. The class holds no state
 * between calls.
 */
using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// Procedural low-poly shapes, centred on the origin (y up), with normals, uvs and one vertex colour.
/// Flat faces get their own vertices so they shade flat; round surfaces share smooth normals.
/// A bad size gives a logged warning and an empty mesh; too few segments are raised to the minimum.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box of that size.</summary>
    public static Mesh Box(Vector3 size, Colour c)
    {
        if (!Positive(nameof(Box), size.X, size.Y, size.Z)) return Empty(nameof(Box));
        Vector3 h = size * 0.5f;
        // Six sides of 4 vertices and two triangles: 6 × 4 = 24 vertices and 6 × 6 = 36 indices.
        var w = new MeshWriter(24, 36);
        Face(w, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c);
        Face(w, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, c);
        Face(w, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c);
        Face(w, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, c);
        Face(w, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, c);
        Face(w, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c);
        return w.ToMesh("box");
    }

    // One box side: normal n, with u and v spanning it (u to the right, v up, seen from outside).
    static void Face(MeshWriter w, Vector3 n, Vector3 u, Vector3 v, Vector3 half, Colour c)
    {
        // The axes are unit vectors, so multiplying by half componentwise picks the half size
        // along that axis. For a box of size (2, 4, 6) the +x side gets centre (1, 0, 0), du (0,
        // 0, 3) and dv (0, 2, 0).
        Vector3 centre = n * half, du = u * half, dv = v * half;
        int a = w.Vertex(centre - du - dv, n, new Vector2(0f, 0f), c);
        int b = w.Vertex(centre - du + dv, n, new Vector2(0f, 1f), c);
        int d = w.Vertex(centre + du + dv, n, new Vector2(1f, 1f), c);
        int e = w.Vertex(centre + du - dv, n, new Vector2(1f, 0f), c);
        // Bottom left, top left, top right, bottom right: clockwise seen from outside, as Mesh
        // expects of front faces.
        w.Quad(a, b, d, e);
    }

    /// <summary>An upright cylinder (axis y) with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Colour c)
    {
        if (!Positive(nameof(Cylinder), radius, height)) return Empty(nameof(Cylinder));
        segments = AtLeast(nameof(Cylinder), segments, 3);
        float hy = height * 0.5f;
        var w = new MeshWriter((segments + 1) * 4 + 2, segments * 12);
        // One column more than there are segments: the last lies on the first but has u = 1.
        // Sharing the first column instead would squeeze the whole texture backwards into the last
        // segment.
        for (int s = 0; s <= segments; s++)
        {
            Vector3 radial = Around(s, segments);
            float u = (float)s / segments;
            w.Vertex(radial * radius + new Vector3(0f, -hy, 0f), radial, new Vector2(u, 0f), c);
            w.Vertex(radial * radius + new Vector3(0f, hy, 0f), radial, new Vector2(u, 1f), c);
        }
        for (int s = 0; s < segments; s++)
        {
            // Column s holds vertex 2s at the bottom and 2s + 1 at the top. This counts from
            // vertex 0, so the wall has to be written before the caps.
            int i = s * 2;
            w.Quad(i, i + 1, i + 3, i + 2);
        }
        // The caps write their own rim vertices, because the wall's normals point sideways and
        // would round off the edge.
        Cap(w, radius, -hy, segments, c);
        Cap(w, radius, hy, segments, c);
        return w.ToMesh("cylinder");
    }

    /// <summary>A cone with its base at y = −height/2 and its tip at y = +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments, Colour c)
    {
        if (!Positive(nameof(Cone), radius, height)) return Empty(nameof(Cone));
        segments = AtLeast(nameof(Cone), segments, 3);
        float hy = height * 0.5f;
        // Three vertices per side face plus a base of segments + 1; three indices per side face
        // and three per base triangle.
        var w = new MeshWriter(segments * 3 + segments + 1, segments * 6);
        for (int s = 0; s < segments; s++)
        {
            // A tip has no single normal, so each side face gets its own tip vertex with the
            // normal of its middle direction, half a step between r0 and r1. The rim normals match
            // those of the neighbouring faces, which keeps the side smooth.
            Vector3 r0 = Around(s, segments), r1 = Around(s + 1, segments), mid = Around(s + 0.5f, segments);
            int a = w.Vertex(r0 * radius - new Vector3(0f, hy, 0f), SlantNormal(r0, radius, height), new Vector2((float)s / segments, 0f), c);
            int b = w.Vertex(r1 * radius - new Vector3(0f, hy, 0f), SlantNormal(r1, radius, height), new Vector2((s + 1f) / segments, 0f), c);
            int tip = w.Vertex(new Vector3(0f, hy, 0f), SlantNormal(mid, radius, height), new Vector2((s + 0.5f) / segments, 1f), c);
            w.Triangle(a, b, tip);
        }
        Cap(w, radius, -hy, segments, c);
        return w.ToMesh("cone");
    }

    /// <summary>
    /// Perpendicular to the line from rim to tip: that line runs (−radius, height) in (outward,
    /// up), and its dot product with (height, radius) is 0. With radius 3 and height 4 the normal
    /// is 0.8 outward and 0.6 up.
    /// </summary>
    static Vector3 SlantNormal(Vector3 radial, float radius, float height) =>
        Vector3.Normalize(radial * height + new Vector3(0f, radius, 0f));

    // A flat disc at height y facing away from the middle of the shape.
    static void Cap(MeshWriter w, float radius, float y, int segments, Colour c)
    {
        // The sign of y alone picks the facing, so this suits shapes centred on y = 0.
        Vector3 n = y >= 0f ? Vector3.UnitY : -Vector3.UnitY;
        int centre = w.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f), c);
        for (int s = 0; s < segments; s++)
        {
            Vector3 r = Around(s, segments);
            // The uv is the disc seen flat, centred on (0.5, 0.5). The rim meets itself with equal
            // uvs, so no extra seam vertex is needed here.
            w.Vertex(r * radius + new Vector3(0f, y, 0f), n, new Vector2(0.5f + r.X * 0.5f, 0.5f + r.Z * 0.5f), c);
        }
        // The modulo joins the last rim vertex to the first: with 8 segments the last triangle
        // uses rim vertices 7 and 0.
        for (int s = 0; s < segments; s++) w.Triangle(centre, centre + 1 + s, centre + 1 + (s + 1) % segments);
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Colour c)
    {
        if (!Positive(nameof(Sphere), radius)) return Empty(nameof(Sphere));
        segments = AtLeast(nameof(Sphere), segments, 3);
        rings = AtLeast(nameof(Sphere), rings, 2);
        var w = new MeshWriter((rings + 1) * (segments + 1), rings * segments * 6);
        // Rows run from the top pole (polar 0, v = 1) to the bottom pole (polar π, v = 0). A pole
        // is a full row of coinciding vertices, which keeps all rows equally long for Bands.
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            Row(w, MathF.Sin(polar), MathF.Cos(polar), radius, 0f, segments, 1f - (float)r / rings, c);
        }
        Bands(w, 0, rings, segments);
        return w.ToMesh("sphere");
    }

    /// <summary>An upright capsule; <paramref name="height"/> is the full length, caps included (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments, Colour c)
    {
        if (!Positive(nameof(Capsule), radius, height)) return Empty(nameof(Capsule));
        segments = AtLeast(nameof(Capsule), segments, 3);
        // Half the length of the straight wall. Radius 0.5 and height 2 give 0.5; a height below 2
        // × radius gives 0, so the result is a sphere taller than asked for.
        float straight = MathF.Max(0f, height * 0.5f - radius);
        // Latitude steps per hemisphere: 16 segments give 4, and fewer than 12 give the minimum of
        // 2.
        int half = Math.Max(2, segments / 4);
        // Without a wall the two equator rows would coincide and the band between them would have
        // no area, so the second is left out.
        bool band = straight > 1e-5f;
        // Sized for the case with a wall, which has 2 × half + 2 rows; without one there is a row
        // less.
        var w = new MeshWriter((2 * half + 2) * (segments + 1), (2 * half + 1) * segments * 6);
        // Built from the clamped wall rather than from height, so v still runs from 1 at the top
        // to 0 at the bottom when height was too small.
        float total = 2f * (radius + straight);
        int rows = 0;
        for (int k = 0; k <= half; k++, rows++)
        {
            float polar = MathF.PI * 0.5f * k / half;
            float y = MathF.Cos(polar) * radius + straight;
            Row(w, MathF.Sin(polar), MathF.Cos(polar), radius, straight, segments, 0.5f + y / total, c);
        }
        // The lower half repeats the equator (k = half) shifted down when there is a wall; Bands
        // then joins the two equator rows, and that band is the wall.
        for (int k = band ? half : half + 1; k <= 2 * half; k++, rows++)
        {
            float polar = MathF.PI * 0.5f * k / half;
            float y = MathF.Cos(polar) * radius - straight;
            Row(w, MathF.Sin(polar), MathF.Cos(polar), radius, -straight, segments, 0.5f + y / total, c);
        }
        // Bands takes the index of the last row, not the count: with half = 4 and a wall, rows is
        // 10 and the last row is 9.
        Bands(w, 0, rows - 1, segments);
        return w.ToMesh("capsule");
    }

    // A ring of vertices on a sphere of that radius at one latitude (sin, cos of the polar angle), lifted by yOffset.
    static void Row(MeshWriter w, float sinPolar, float cosPolar, float radius, float yOffset, int segments, float v, Colour c)
    {
        for (int s = 0; s <= segments; s++)
        {
            Vector3 around = Around(s, segments);
            // Sine and cosine of one angle on a unit circle direction give a unit vector, so n
            // serves both as the normal and, times radius, as the position.
            var n = new Vector3(around.X * sinPolar, cosPolar, around.Z * sinPolar);
            w.Vertex(n * radius + new Vector3(0f, yOffset, 0f), Vector3.Normalize(n), new Vector2((float)s / segments, v), c);
        }
    }

    // Joins consecutive rows (each segments + 1 long) from the first row, a pole, to the last, the other pole.
    static void Bands(MeshWriter w, int first, int last, int segments)
    {
        // Rows have segments + 1 vertices because of the seam column; Row must write exactly that
        // many or the indices drift.
        int stride = segments + 1;
        for (int r = first; r < last; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // a and b are neighbours in row r, d and e the vertices below them in row r + 1.
                // Row numbers count from vertex 0, so the rows must be the first thing in the
                // writer.
                int a = r * stride + s, b = a + 1, d = a + stride, e = d + 1;
                // Next to a pole one triangle of each quad has no area: leave it out.
                if (r != first) w.Triangle(a, b, e);
                // In the last band d and e both sit on the pole. With 3 segments and 2 rings, each
                // band keeps 3 triangles, 6 in all.
                if (r + 1 != last) w.Triangle(a, e, d);
            }
        }
    }

    /// <summary>A ring in the xz plane around the y axis; <paramref name="tube"/> is the radius of its cross-section.</summary>
    public static Mesh Torus(float radius, float tube, int segments, int sides, Colour c)
    {
        if (!Positive(nameof(Torus), radius, tube)) return Empty(nameof(Torus));
        segments = AtLeast(nameof(Torus), segments, 3);
        sides = AtLeast(nameof(Torus), sides, 3);
        // Both directions repeat their first row at the end, so u and v each reach 1 at their
        // seam.
        var w = new MeshWriter((segments + 1) * (sides + 1), segments * sides * 6);
        for (int i = 0; i <= segments; i++)
        {
            Vector3 radial = Around(i, segments);
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                // Radial and up are perpendicular unit vectors, so n is of unit length. With
                // radius 2 and tube 0.5, j = 0 lies at the outer edge, 2.5 from the axis, and half
                // way round lies at the inner edge, 1.5 from it.
                Vector3 n = radial * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                w.Vertex(radial * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides), c);
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // Cross-section i starts at i × stride; adding 1 steps around the tube and adding
                // stride steps along the ring.
                int a = i * stride + j;
                w.Quad(a, a + 1, a + stride + 1, a + stride);
            }
        return w.ToMesh("torus");
    }

    /// <summary>Eight flat faces with corners on the axes at <paramref name="radius"/>: a crystal.</summary>
    public static Mesh Octahedron(float radius, Colour c)
    {
        if (!Positive(nameof(Octahedron), radius)) return Empty(nameof(Octahedron));
        var w = new MeshWriter(24, 24);
        for (int face = 0; face < 8; face++)
        {
            // The three low bits of face choose the octant, a set bit meaning the negative side:
            // face 5 (binary 101) gives −x, +y, −z.
            float sx = (face & 1) == 0 ? 1f : -1f, sy = (face & 2) == 0 ? 1f : -1f, sz = (face & 4) == 0 ? 1f : -1f;
            // The face's corners lie equally far along its three axes, so its normal points along
            // the octant's diagonal.
            Vector3 n = Vector3.Normalize(new Vector3(sx, sy, sz));
            int a = w.Vertex(new Vector3(sx * radius, 0f, 0f), n, new Vector2(0f, 0f), c);
            int b = w.Vertex(new Vector3(0f, sy * radius, 0f), n, new Vector2(0.5f, 1f), c);
            int d = w.Vertex(new Vector3(0f, 0f, sz * radius), n, new Vector2(1f, 0f), c);
            w.Triangle(a, b, d);
        }
        return w.ToMesh("octahedron");
    }

    /// <summary>A flat rectangle in the xy plane facing −z (towards a camera looking along +z); uv (0,0) at the bottom left.</summary>
    public static Mesh Quad(Vector2 size, Colour c)
    {
        if (!Positive(nameof(Quad), size.X, size.Y)) return Empty(nameof(Quad));
        Vector2 h = size * 0.5f;
        Vector3 n = -Vector3.UnitZ;
        var w = new MeshWriter(4, 6);
        int a = w.Vertex(new Vector3(-h.X, -h.Y, 0f), n, new Vector2(0f, 0f), c);
        int b = w.Vertex(new Vector3(-h.X, h.Y, 0f), n, new Vector2(0f, 1f), c);
        int d = w.Vertex(new Vector3(h.X, h.Y, 0f), n, new Vector2(1f, 1f), c);
        int e = w.Vertex(new Vector3(h.X, -h.Y, 0f), n, new Vector2(1f, 0f), c);
        w.Quad(a, b, d, e);
        return w.ToMesh("quad");
    }

    /// <summary>
    /// A prism from a simple polygon in the xy plane (kept where it is, either winding), <paramref name="depth"/>
    /// thick along z and centred on z = 0, with flat caps and walls.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, Colour c)
    {
        if (!Positive(nameof(Extrude), depth)) return Empty(nameof(Extrude));
        // This is a new list, so reversing it below leaves the caller's outline as it was.
        List<Vector2> points = CleanOutline(outline);
        float area = SignedArea(points);
        if (points.Count < 3 || MathF.Abs(area) < 1e-8f)
        {
            Log.Warning($"MeshBuilder.Extrude: the outline needs at least 3 distinct points around a non-zero area (got {outline.Count} points); the mesh is empty");
            return Empty(nameof(Extrude));
        }
        // Triangulate and the wall normals both rely on counter-clockwise order; a clockwise
        // outline would yield no ears and walls facing inwards.
        if (area < 0f) points.Reverse();

        int n = points.Count;
        List<int> caps = Triangulate(points);
        Vector2 min = points[0], max = points[0];
        for (int i = 1; i < n; i++) { min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]); }
        // The floor keeps the uv division below from dividing by zero.
        Vector2 extent = Vector2.Max(max - min, new Vector2(1e-6f));
        float hz = depth * 0.5f;
        // Two caps of n vertices and n walls of 4 make 6n. A square has 24 vertices and 2 × 6 + 4
        // × 6 = 36 indices, as a box does.
        var w = new MeshWriter(n * 6, caps.Count * 2 + n * 6);

        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? -hz : hz;
            Vector3 normal = new(0f, 0f, side == 0 ? -1f : 1f);
            // Triangulate's indices refer to the outline, so each cap adds the position of its own
            // first vertex.
            int first = w.VertexCount;
            for (int i = 0; i < n; i++) w.Vertex(new Vector3(points[i], z), normal, (points[i] - min) / extent, c);
            for (int t = 0; t < caps.Count; t += 3) w.Triangle(first + caps[t], first + caps[t + 1], first + caps[t + 2]);
        }

        // The full length is needed before the walls are written, since u is the share of the
        // perimeter covered so far: on a unit square the second wall runs from 0.25 to 0.5.
        float perimeter = 0f;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(points[i], points[(i + 1) % n]);
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = points[i], p1 = points[(i + 1) % n];
            // CleanOutline has removed neighbouring points that coincide, the closing pair
            // included, so an edge has a length and its normal can be normalised.
            Vector2 edge = p1 - p0;
            // Counter-clockwise outline: the outside lies to the right of each edge.
            Vector3 normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            float u0 = along / perimeter, u1 = (along + edge.Length()) / perimeter;
            along += edge.Length();
            int a = w.Vertex(new Vector3(p0, -hz), normal, new Vector2(u0, 0f), c);
            int b = w.Vertex(new Vector3(p1, -hz), normal, new Vector2(u1, 0f), c);
            int d = w.Vertex(new Vector3(p1, hz), normal, new Vector2(u1, 1f), c);
            int e = w.Vertex(new Vector3(p0, hz), normal, new Vector2(u0, 1f), c);
            w.Quad(a, b, d, e);
        }
        return w.ToMesh("extrusion");
    }

    /// <summary>Bakes several meshes, each placed by its transform, into one (one draw instead of many).</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.Positions.Length;
            indexCount += mesh.Indices.Length;
        }
        var result = new Mesh("combined")
        {
            Positions = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Uvs = new Vector2[vertexCount],
            Colours = new Colour[vertexCount],
            Indices = new int[indexCount],
        };
        int vBase = 0, iBase = 0;
        foreach (var (mesh, transform) in parts)
        {
            // Normals go through the inverse transpose to stay perpendicular under uneven scaling:
            // scaled by (2, 1, 1), the direction (1, 1, 0) becomes (0.5, 1, 0). A transform that
            // cannot be inverted, such as one with a zero scale, is used as it is.
            Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : transform;
            int count = mesh.Positions.Length;
            for (int i = 0; i < count; i++)
            {
                result.Positions[vBase + i] = Vector3.Transform(mesh.Positions[i], transform);
                // Positions set the vertex count. Where the other arrays are shorter, the gaps get
                // an up normal that is not transformed, a zero uv and white.
                Vector3 n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                result.Normals[vBase + i] = Vectors.NormalizedOrZero(n);
                result.Uvs[vBase + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                result.Colours[vBase + i] = i < mesh.Colours.Length ? mesh.Colours[i] : Colour.White;
            }
            // A mirroring transform turns the faces inside out unless each triangle is rewound.
            bool mirrored = transform.GetDeterminant() < 0f;
            int[] src = mesh.Indices;
            // An incomplete triangle at the end of the indices is skipped.
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                result.Indices[iBase + t] = vBase + src[t];
                result.Indices[iBase + t + 1] = vBase + src[mirrored ? t + 2 : t + 1];
                result.Indices[iBase + t + 2] = vBase + src[mirrored ? t + 1 : t + 2];
            }
            // Later parts' indices shift by the vertices already written, so this must follow the
            // index loop.
            vBase += count;
            // Advances by whole triangles to match the loop above: 7 indices move it by 6.
            iBase += src.Length - src.Length % 3;
        }
        // Cuts the unused tail left by skipped incomplete triangles; its zeros would otherwise be
        // read as indices.
        if (iBase != indexCount) result.Indices = result.Indices[..iBase];
        result.MarkChanged();
        return result;
    }

    // ---- helpers ------------------------------------------------------------------------------

    static Vector3 Around(float step, int steps)
    {
        // Starts at +x and turns towards +z: step 1 of 4 is +z. Step may be fractional, as for the
        // cone's tips, or equal to steps, which comes back to the start within rounding.
        float angle = MathF.Tau * step / steps;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    /// <summary>
    /// Stops at the first bad size, so one call logs at most one warning. NaN and infinity fail
    /// too.
    /// </summary>
    static bool Positive(string shape, params ReadOnlySpan<float> sizes)
    {
        foreach (float s in sizes)
        {
            if (float.IsFinite(s) && s > 0f) continue;
            Log.Warning($"MeshBuilder.{shape}: sizes must be positive and finite, got {s}; the mesh is empty");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Guards the index arithmetic and divisions of the callers, which need a real ring or at least
    /// one row between the poles.
    /// </summary>
    static int AtLeast(string shape, int value, int minimum)
    {
        if (value >= minimum) return value;
        Log.Warning($"MeshBuilder.{shape}: {value} is too few subdivisions; using {minimum}");
        return minimum;
    }

    static Mesh Empty(string shape)
    {
        // The arrays stay empty and the bounds zero; callers get a usable mesh rather than null,
        // with its version raised like that of a finished one.
        var mesh = new Mesh(shape.ToLowerInvariant());
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Drops points that are not finite, points within 1e-6 of the last one kept, and end points
    /// that repeat the start: a square given as 5 points with the first repeated comes back as 4.
    /// The result may have too few points, which Extrude checks.
    /// </summary>
    static List<Vector2> CleanOutline(IReadOnlyList<Vector2> outline)
    {
        var points = new List<Vector2>(outline.Count);
        foreach (Vector2 p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) < 1e-12f) continue;
            points.Add(p);
        }
        while (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-12f) points.RemoveAt(points.Count - 1);
        return points;
    }

    /// <summary>
    /// The shoelace sum, positive for counter-clockwise order: (0,0), (1,0), (1,1), (0,1) sums to 2
    /// and gives 1. An empty list gives 0.
    /// </summary>
    static float SignedArea(List<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Twice the signed area of triangle abc: positive when c lies left of the line from a to b,
    /// zero when the three are in line.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    // Ear clipping of a counter-clockwise simple polygon; triangles come back counter-clockwise in xy.
    static List<int> Triangulate(List<Vector2> points)
    {
        var remaining = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++) remaining.Add(i);
        // A polygon of n corners makes n − 2 triangles, so 5 corners give 9 indices.
        var triangles = new List<int>((points.Count - 2) * 3);
        // Bounds the search, since an outline that crosses itself may have no ear left to find.
        int guard = points.Count * points.Count;
        int k = 0;
        while (remaining.Count > 3 && guard-- > 0)
        {
            int n = remaining.Count;
            // k may run past the end, so the modulo wraps it. It moves on only when a corner is no
            // ear; after a cut the list shrinks around it instead.
            int ia = remaining[(k + n - 1) % n], ib = remaining[k % n], ic = remaining[(k + 1) % n];
            if (IsEar(points, remaining, ia, ib, ic))
            {
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                remaining.RemoveAt(k % n);
            }
            else k++;
        }
        // More than 3 corners left means the guard ran out before enough ears were found.
        if (remaining.Count > 3)
        {
            // Not a simple polygon: a fan keeps something on screen.
            Log.Warning("MeshBuilder.Extrude: the outline crosses itself; its caps are approximate");
            // The fan from the first remaining corner adds to the ears already cut, so the
            // triangle count is still n − 2.
            for (int i = 1; i + 1 < remaining.Count; i++) { triangles.Add(remaining[0]); triangles.Add(remaining[i]); triangles.Add(remaining[i + 1]); }
        }
        else if (remaining.Count == 3)
        {
            triangles.Add(remaining[0]); triangles.Add(remaining[1]); triangles.Add(remaining[2]);
        }
        return triangles;
    }

    /// <summary>
    /// An ear is a convex corner whose triangle holds no other remaining corner, so cutting it off
    /// leaves a simple polygon simple.
    /// </summary>
    static bool IsEar(List<Vector2> points, List<int> remaining, int ia, int ib, int ic)
    {
        Vector2 a = points[ia], b = points[ib], c = points[ic];
        // Corners that turn inwards or are nearly straight are refused; a straight one can become
        // an ear later, once a neighbour has been cut.
        if (Cross(a, b, c) <= 1e-10f) return false;
        foreach (int ip in remaining)
        {
            if (ip == ia || ip == ib || ip == ic) continue;
            Vector2 p = points[ip];
            // On or left of all three sides means inside. Points on the border count as inside, so
            // a corner touching the triangle blocks it too.
            if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f) return false;
        }
        return true;
    }
}
