using System.Numerics;
using System.Runtime.CompilerServices;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Physics;

/// <summary>
/// Lowest and highest heights over blocks of 2ˡ×2ˡ cells of a heightfield, level by level up to one block
/// over everything. A ray walks it top-down, front to back, and only looks at the cells of blocks whose
/// height range its path passes through. Works in the heightfield's own frame.
/// </summary>
internal sealed class TerrainPyramid
{
    struct Range
    {
        public float Min, Max;
    }

    struct Span2
    {
        public int Level, X, Z;
        public float T0, T1;
    }

    const int StackSize = 64;

    readonly Heightfield field;
    readonly Range[][] levels;
    readonly int[] widths;
    readonly int cellsX, cellsZ, top;
    readonly float cell, inverseCell;

    public TerrainPyramid(Heightfield field)
    {
        this.field = field;
        Version = field.Version;
        cellsX = field.SamplesX - 1;
        cellsZ = field.SamplesZ - 1;
        cell = field.CellSize;
        inverseCell = 1f / cell;
        top = 1;
        while (1 << top < Math.Max(cellsX, cellsZ)) top++;
        levels = new Range[top + 1][];
        widths = new int[top + 1];
        BuildFirstLevel();
        for (int l = 2; l <= top; l++) BuildLevel(l);
    }

    /// <summary>The heightfield version this was built from.</summary>
    public int Version { get; }

    public float MinHeight => levels[top][0].Min;
    public float MaxHeight => levels[top][0].Max;

    static int Halve(int n) => (n + 1) / 2;

    void BuildFirstLevel()
    {
        int w = Halve(cellsX), d = Halve(cellsZ);
        var level = new Range[w * d];
        ReadOnlySpan<float> h = field.Heights;
        int stride = field.SamplesX;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float min = float.PositiveInfinity, max = float.NegativeInfinity;
                for (int sz = 2 * z; sz <= Math.Min(2 * z + 2, cellsZ); sz++)
                {
                    for (int sx = 2 * x; sx <= Math.Min(2 * x + 2, cellsX); sx++)
                    {
                        float v = h[sz * stride + sx];
                        min = MathF.Min(min, v);
                        max = MathF.Max(max, v);
                    }
                }
                level[z * w + x] = new Range { Min = min, Max = max };
            }
        }
        levels[1] = level;
        widths[1] = w;
    }

    void BuildLevel(int l)
    {
        Range[] below = levels[l - 1];
        int bw = widths[l - 1], bd = below.Length / bw;
        int w = Halve(bw), d = Halve(bd);
        var level = new Range[w * d];
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                var r = new Range { Min = float.PositiveInfinity, Max = float.NegativeInfinity };
                for (int cz = 2 * z; cz < Math.Min(2 * z + 2, bd); cz++)
                {
                    for (int cx = 2 * x; cx < Math.Min(2 * x + 2, bw); cx++)
                    {
                        Range c = below[cz * bw + cx];
                        r.Min = MathF.Min(r.Min, c.Min);
                        r.Max = MathF.Max(r.Max, c.Max);
                    }
                }
                level[z * w + x] = r;
            }
        }
        levels[l] = level;
        widths[l] = w;
    }

    /// <summary>First hit from above of o + d·t, t in [0, maxT]; the normal is in the heightfield's frame.</summary>
    [SkipLocalsInit]
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (d.X == 0f && d.Z == 0f) return Vertical(o, d.Y, maxT, out t, out normal);
        var min = new Vector3(0f, MinHeight, 0f);
        var max = new Vector3(cellsX * cell, MaxHeight, cellsZ * cell);
        if (!RayTests.Clip(o, d, min, max, maxT, out float t0, out float t1)) return false;

        // Short horizontal runs (every vertical probe) touch at most 2×2 cells: test them straight away.
        float xa = o.X + d.X * t0, xb = o.X + d.X * t1, za = o.Z + d.Z * t0, zb = o.Z + d.Z * t1;
        int i0 = CellX(MathF.Min(xa, xb)), i1 = CellX(MathF.Max(xa, xb));
        int j0 = CellZ(MathF.Min(za, zb)), j1 = CellZ(MathF.Max(za, zb));
        if (i1 - i0 <= 1 && j1 - j0 <= 1)
        {
            float best = float.PositiveInfinity;
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    if (CellSpan(i, j, o, d, t0, t1, out float ta, out float tb) && HitCell(i, j, o, d, ta, tb, out float tc, out Vector3 n) && tc < best)
                    {
                        best = tc;
                        normal = n;
                    }
                }
            }
            t = best;
            return best < float.PositiveInfinity;
        }

        Span<Span2> stack = stackalloc Span2[StackSize];
        Span<Span2> children = stackalloc Span2[3];
        int count = 0;
        stack[count++] = new Span2 { Level = top, X = 0, Z = 0, T0 = t0, T1 = t1 };
        while (count > 0)
        {
            Span2 s = stack[--count];
            Range r = levels[s.Level][s.Z * widths[s.Level] + s.X];
            float y0 = o.Y + d.Y * s.T0, y1 = o.Y + d.Y * s.T1;
            if (MathF.Min(y0, y1) > r.Max || MathF.Max(y0, y1) < r.Min) continue;
            int n = Split(s, o, d, children);
            if (s.Level == 1)
            {
                for (int k = 0; k < n; k++)
                {
                    Span2 c = children[k];
                    if (HitCell(c.X, c.Z, o, d, c.T0, c.T1, out t, out normal)) return true;
                }
                continue;
            }
            for (int k = n - 1; k >= 0; k--) stack[count++] = children[k];
        }
        return false;
    }

    /// <summary>Straight down onto one cell: the ground probe, kept short.</summary>
    bool Vertical(Vector3 o, float dy, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (dy >= 0f || o.X < 0f || o.Z < 0f || o.X > cellsX * cell || o.Z > cellsZ * cell) return false;
        // From the top of the height range down to its bottom, cut to the ray's length.
        float ta = MathF.Max(0f, (MaxHeight - o.Y) / dy), tb = MathF.Min(maxT, (MinHeight - o.Y) / dy);
        return ta <= tb && HitCell(CellX(o.X), CellZ(o.Z), o, new Vector3(0f, dy, 0f), ta, tb, out t, out normal);
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor(x * inverseCell), 0, cellsX - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor(z * inverseCell), 0, cellsZ - 1);

    /// <summary>
    /// The quadrants of a block the ray passes through, in the order it meets them, each with its part of
    /// the block's interval. At level 1 the quadrants are cells.
    /// </summary>
    int Split(in Span2 s, Vector3 o, Vector3 d, Span<Span2> into)
    {
        int childLevel = s.Level - 1;
        int limitX = childLevel == 0 ? cellsX : widths[childLevel];
        int limitZ = childLevel == 0 ? cellsZ : levels[childLevel].Length / widths[childLevel];
        float halfBlock = (1 << childLevel) * cell;
        float splitX = (2 * s.X + 1) * halfBlock, splitZ = (2 * s.Z + 1) * halfBlock;
        float tx = MathF.Abs(d.X) > 1e-20f ? (splitX - o.X) / d.X : float.PositiveInfinity;
        float tz = MathF.Abs(d.Z) > 1e-20f ? (splitZ - o.Z) / d.Z : float.PositiveInfinity;
        bool crossX = tx > s.T0 && tx < s.T1, crossZ = tz > s.T0 && tz < s.T1;
        float firstBreak = MathF.Min(crossX ? tx : s.T1, crossZ ? tz : s.T1);
        float probe = 0.5f * (s.T0 + firstBreak);
        int qx = o.X + d.X * probe >= splitX ? 1 : 0, qz = o.Z + d.Z * probe >= splitZ ? 1 : 0;

        int n = 0;
        float from = s.T0;
        // At most two crossings, taken in order along the ray.
        float e1 = float.PositiveInfinity, e2 = float.PositiveInfinity;
        bool firstIsX = false;
        if (crossX && crossZ)
        {
            firstIsX = tx <= tz;
            e1 = MathF.Min(tx, tz);
            e2 = MathF.Max(tx, tz);
        }
        else if (crossX) { e1 = tx; firstIsX = true; }
        else if (crossZ) e1 = tz;

        if (e1 < float.PositiveInfinity)
        {
            Emit(into, ref n, 2 * s.X + qx, 2 * s.Z + qz, childLevel, from, e1, limitX, limitZ);
            if (firstIsX) qx ^= 1; else qz ^= 1;
            from = e1;
            if (e2 < float.PositiveInfinity)
            {
                Emit(into, ref n, 2 * s.X + qx, 2 * s.Z + qz, childLevel, from, e2, limitX, limitZ);
                if (firstIsX) qz ^= 1; else qx ^= 1;
                from = e2;
            }
        }
        Emit(into, ref n, 2 * s.X + qx, 2 * s.Z + qz, childLevel, from, s.T1, limitX, limitZ);
        return n;
    }

    static void Emit(Span<Span2> into, ref int n, int x, int z, int level, float t0, float t1, int limitX, int limitZ)
    {
        if (x >= limitX || z >= limitZ) return;
        into[n++] = new Span2 { Level = level, X = x, Z = z, T0 = t0, T1 = t1 };
    }

    bool CellSpan(int i, int j, Vector3 o, Vector3 d, float t0, float t1, out float ta, out float tb)
    {
        ta = t0;
        tb = t1;
        return RayTests.Narrow(o.X, d.X, i * cell, (i + 1) * cell, ref ta, ref tb) && RayTests.Narrow(o.Z, d.Z, j * cell, (j + 1) * cell, ref ta, ref tb);
    }

    /// <summary>
    /// The ray against the two triangles of cell (i, j) while it is over the cell, t in [ta, tb]. The planes
    /// are those of <see cref="Heightfield.HeightAt"/>, so hits and sampled heights agree.
    /// </summary>
    public bool HitCell(int i, int j, Vector3 o, Vector3 d, float ta, float tb, out float t, out Vector3 normal)
    {
        ReadOnlySpan<float> h = field.Heights;
        int row = j * field.SamplesX + i;
        float h00 = h[row], h10 = h[row + 1], h01 = h[row + field.SamplesX], h11 = h[row + field.SamplesX + 1];
        var ray = new CellRay
        {
            Y = o.Y - h00,
            DY = d.Y,
            U = o.X * inverseCell - i,
            DU = d.X * inverseCell,
            V = o.Z * inverseCell - j,
            DV = d.Z * inverseCell,
            T0 = ta,
            T1 = tb,
            Slack = 1e-6f * (1f + MathF.Abs(tb)),
        };
        t = float.PositiveInfinity;
        normal = default;
        // Triangle u ≥ v, then u < v; a ray that stays over one point only needs the triangle under it.
        bool vertical = ray.DU == 0f && ray.DV == 0f, upper = ray.U >= ray.V;
        if (!vertical || upper) ray.Plane(h10 - h00, h11 - h10, 1f, cell, ref t, ref normal);
        if (!vertical || !upper) ray.Plane(h11 - h01, h01 - h00, -1f, cell, ref t, ref normal);
        return t < float.PositiveInfinity;
    }

    /// <summary>A ray in one cell's units: u, v across the cell and y above its first corner.</summary>
    struct CellRay
    {
        public float Y, DY, U, DU, V, DV, T0, T1, Slack;

        /// <summary>Meets the plane y = a·u + b·v from above on its own half of the cell (side +1: u ≥ v).</summary>
        public readonly void Plane(float a, float b, float side, float cell, ref float t, ref Vector3 normal)
        {
            float f0 = Y - (a * U + b * V), f1 = DY - (a * DU + b * DV);
            if (f1 >= 0f) return;
            float root = -f0 / f1;
            if (root < T0 - Slack || root > T1 + Slack || root >= t) return;
            float diagonal = U - V + (DU - DV) * root;
            if (diagonal * side < -1e-5f) return;
            t = MathF.Max(0f, root);
            normal = Vector3.Normalize(new Vector3(-a, cell, -b));
        }
    }
}
