using System.Numerics;
using Nerith.Engine.Maths;

namespace Nerith.Desktop.Widgets;

/// <summary>
/// One frame's widget quads, regrouped so that draws of one texture run together: each draw joins the
/// latest group of its texture when no draw of a later group overlaps it. Draws that
/// overlap keep their order, so the picture is the same with far fewer texture switches (each one a
/// draw call). Positions are in the window's pixels; a draw's box is all it can touch.
/// </summary>
internal sealed class WidgetBatches
{
    public readonly record struct QuadVertex(Vector2 Position, Vector2 Uv);

    public readonly record struct Draw(uint Texture, Colour Colour, int FirstVertex, int VertexCount);

    readonly record struct Group(uint Texture, Vector2 Min, Vector2 Max);

    readonly List<QuadVertex> vertices = new(1024);
    readonly List<Draw> draws = new(128);
    readonly List<int> groupOf = new(128);
    readonly List<(Vector2 Min, Vector2 Max)> boxes = new(128);
    readonly List<Group> groups = new(32);
    readonly List<int> order = new(128);
    Draw open;
    bool sorted;

    public int DrawCount => draws.Count;
    public int GroupCount => groups.Count;
    public QuadVertex VertexAt(int index) => vertices[index];

    public void Clear()
    {
        vertices.Clear();
        draws.Clear();
        groupOf.Clear();
        boxes.Clear();
        groups.Clear();
        order.Clear();
        sorted = false;
    }

    /// <summary>Starts a draw of quads (four vertices each) in one texture and colour.</summary>
    public void Begin(uint texture, Colour colour) => open = new Draw(texture, colour, vertices.Count, 0);

    public void Vertex(Vector2 position, Vector2 uv) => vertices.Add(new QuadVertex(position, uv));

    public void End()
    {
        int count = vertices.Count - open.FirstVertex;
        if (count == 0) return;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = open.FirstVertex; i < vertices.Count; i++)
        {
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        // A pixel of margin: a quad touches the pixels its edges cross.
        min -= Vector2.One;
        max += Vector2.One;
        draws.Add(open with { VertexCount = count });
        groupOf.Add(Join(open.Texture, min, max));
        boxes.Add((min, max));
        sorted = false;
    }

    int Join(uint texture, Vector2 min, Vector2 max)
    {
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            Group group = groups[g];
            if (group.Texture == texture)
            {
                groups[g] = group with { Min = Vector2.Min(group.Min, min), Max = Vector2.Max(group.Max, max) };
                return g;
            }
            if (Overlap(min, max, group.Min, group.Max) && AnyOverlaps(g, min, max)) break;
        }
        groups.Add(new Group(texture, min, max));
        return groups.Count - 1;
    }

    // The group's box only rules overlaps out; its draws themselves decide (a group spreads over the screen).
    bool AnyOverlaps(int group, Vector2 min, Vector2 max)
    {
        for (int d = 0; d < boxes.Count; d++)
            if (groupOf[d] == group && Overlap(min, max, boxes[d].Min, boxes[d].Max)) return true;
        return false;
    }

    static bool Overlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X < maxB.X && minB.X < maxA.X && minA.Y < maxB.Y && minB.Y < maxA.Y;

    /// <summary>The draw at a position of the regrouped order: group by group, each in its first order.</summary>
    public Draw InOrder(int position)
    {
        if (!sorted) Sort();
        return draws[order[position]];
    }

    // Group by group, each group's draws in their order: a few dozen draws, so a plain double loop.
    void Sort()
    {
        order.Clear();
        for (int g = 0; g < groups.Count; g++)
            for (int d = 0; d < draws.Count; d++)
                if (groupOf[d] == g) order.Add(d);
        sorted = true;
    }
}
