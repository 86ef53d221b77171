using System.Numerics;

namespace Nerith.Engine.Physics;

/// <summary>
/// A coarse grid over a tree's leaves seen from above, in the tree's frame: which leaves stand over each
/// cell. A ray straight up or down then looks at one cell instead of walking the tree. Leaves reaching
/// over more than a few cells (terrains, zone volumes) are kept apart in a short wide list.
/// </summary>
internal sealed class ColumnGrid
{
    /// <summary>Widest leaf, in cells along either axis, that is still filed under its cells.</summary>
    const int MaxSpan = 3;

    struct Footprint
    {
        // I0 < 0 marks a wide leaf, then I1 is its place in the wide list.
        public int I0, J0, I1, J1;
    }

    float x0, z0, inverseCell;
    int size;
    int[] heads = [];
    int[] entryLeaf = new int[64], entryNext = new int[64];
    int entryCount, freeEntry = -1;
    Footprint[] footprints = new Footprint[64];
    readonly List<int> wide = new(8);

    /// <summary>Spreads the grid over the leaves' area, about one cell per leaf.</summary>
    public void Reset(Vector3 min, Vector3 max, int leaves)
    {
        size = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(leaves)), 8, 256);
        float extent = MathF.Max(MathF.Max(max.X - min.X, max.Z - min.Z), 1e-3f);
        x0 = min.X;
        z0 = min.Z;
        inverseCell = size / extent;
        if (heads.Length != size * size) heads = new int[size * size];
        Array.Fill(heads, -1);
        entryCount = 0;
        freeEntry = -1;
        wide.Clear();
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - x0) * inverseCell), 0, size - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - z0) * inverseCell), 0, size - 1);

    public void Add(int leaf, Vector3 min, Vector3 max)
    {
        if (leaf >= footprints.Length) Array.Resize(ref footprints, Math.Max(leaf + 1, footprints.Length * 2));
        int i0 = CellX(min.X), i1 = CellX(max.X), j0 = CellZ(min.Z), j1 = CellZ(max.Z);
        if (i1 - i0 >= MaxSpan || j1 - j0 >= MaxSpan)
        {
            footprints[leaf] = new Footprint { I0 = -1, I1 = wide.Count };
            wide.Add(leaf);
            return;
        }
        footprints[leaf] = new Footprint { I0 = i0, J0 = j0, I1 = i1, J1 = j1 };
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                int e = NewEntry();
                int cell = j * size + i;
                entryLeaf[e] = leaf;
                entryNext[e] = heads[cell];
                heads[cell] = e;
            }
        }
    }

    public void Remove(int leaf)
    {
        Footprint f = footprints[leaf];
        if (f.I0 < 0)
        {
            int last = wide[^1];
            wide[f.I1] = last;
            footprints[last].I1 = f.I1;
            wide.RemoveAt(wide.Count - 1);
            return;
        }
        for (int j = f.J0; j <= f.J1; j++)
        {
            for (int i = f.I0; i <= f.I1; i++)
            {
                int cell = j * size + i, previous = -1;
                for (int e = heads[cell]; e >= 0; previous = e, e = entryNext[e])
                {
                    if (entryLeaf[e] != leaf) continue;
                    if (previous < 0) heads[cell] = entryNext[e];
                    else entryNext[previous] = entryNext[e];
                    entryNext[e] = freeEntry;
                    freeEntry = e;
                    break;
                }
            }
        }
    }

    int NewEntry()
    {
        if (freeEntry >= 0)
        {
            int e = freeEntry;
            freeEntry = entryNext[e];
            return e;
        }
        if (entryCount == entryLeaf.Length)
        {
            Array.Resize(ref entryLeaf, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
        }
        return entryCount++;
    }

    /// <summary>The first entry of the cell over (x, z); follow with <see cref="Next"/> until negative.</summary>
    public int First(float x, float z) => heads[CellZ(z) * size + CellX(x)];
    public int Next(int entry) => entryNext[entry];
    public int LeafOf(int entry) => entryLeaf[entry];
    public List<int> Wide => wide;
}
