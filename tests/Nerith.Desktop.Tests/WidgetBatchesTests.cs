using System.Numerics;
using Nerith.Desktop.Widgets;
using Nerith.Engine.Maths;

namespace Nerith.Desktop.Tests;

public class WidgetBatchesTests
{
    // One quad per draw: texture and a square at (x, y) of side 10.
    static WidgetBatches Drawn(params (uint texture, float x, float y)[] draws)
    {
        var batches = new WidgetBatches();
        foreach (var (texture, x, y) in draws)
        {
            batches.Begin(texture, new Colour(texture / 10f, x / 100f, y / 100f));
            batches.Vertex(new Vector2(x, y), Vector2.Zero);
            batches.Vertex(new Vector2(x, y + 10f), Vector2.UnitY);
            batches.Vertex(new Vector2(x + 10f, y + 10f), Vector2.One);
            batches.Vertex(new Vector2(x + 10f, y), Vector2.UnitX);
            batches.End();
        }
        return batches;
    }

    static List<(uint, float, float)> Order(WidgetBatches batches)
    {
        var order = new List<(uint, float, float)>();
        for (int i = 0; i < batches.DrawCount; i++)
        {
            WidgetBatches.Draw draw = batches.InOrder(i);
            Vector2 corner = batches.VertexAt(draw.FirstVertex).Position;
            order.Add((draw.Texture, corner.X, corner.Y));
        }
        return order;
    }

    public static TheoryData<(uint, float, float)[], (uint, float, float)[], int> Cases() => new()
    {
        // Apart from each other: the font's texts join whatever icons lie between.
        { [(1, 0, 0), (2, 20, 0), (1, 40, 0), (2, 60, 0)], [(1, 0, 0), (1, 40, 0), (2, 20, 0), (2, 60, 0)], 2 },
        // A label over its panel must stay over it: the overlap keeps the order.
        { [(1, 0, 0), (2, 5, 5), (1, 8, 8)], [(1, 0, 0), (2, 5, 5), (1, 8, 8)], 3 },
        // A later draw may pass groups that do not touch it, but not one that does.
        { [(1, 0, 0), (2, 50, 0), (3, 0, 5), (1, 52, 3)], [(1, 0, 0), (2, 50, 0), (3, 0, 5), (1, 52, 3)], 4 },
        { [(1, 0, 0), (2, 50, 0), (3, 80, 0), (2, 50, 20), (1, 20, 20)], [(1, 0, 0), (1, 20, 20), (2, 50, 0), (2, 50, 20), (3, 80, 0)], 3 },
        // A group spread over the screen holds back only what its own draws overlap.
        { [(1, 0, 0), (2, 0, 20), (2, 40, 0), (1, 20, 5)], [(1, 0, 0), (1, 20, 5), (2, 0, 20), (2, 40, 0)], 2 },
        // Edges closer than a pixel count as touching.
        { [(1, 0, 0), (2, 10.5f, 0), (1, 21, 0)], [(1, 0, 0), (2, 10.5f, 0), (1, 21, 0)], 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_of_one_texture_run_together_unless_an_overlap_between_holds_them_apart((uint, float, float)[] drawn, (uint, float, float)[] expected, int groups)
    {
        WidgetBatches batches = Drawn(drawn);
        Assert.Equal(expected, Order(batches));
        Assert.Equal(groups, batches.GroupCount);
    }

    [Fact]
    public void A_draw_keeps_its_own_vertices_and_colour_and_an_empty_one_is_dropped()
    {
        var batches = Drawn((2, 0, 0), (1, 30, 0));
        batches.Begin(1, Colour.White);
        batches.End();
        batches.Begin(2, Colour.White);
        batches.Vertex(new Vector2(60, 0), Vector2.One);
        batches.End();
        Assert.Equal(3, batches.DrawCount);
        WidgetBatches.Draw last = batches.InOrder(1);
        Assert.Equal((2u, 8, 1), (last.Texture, last.FirstVertex, last.VertexCount));
        Assert.Equal(new Vector2(60, 0), batches.VertexAt(last.FirstVertex).Position);
        WidgetBatches.Draw icon = batches.InOrder(2);
        Assert.Equal(new Colour(0.1f, 0.3f, 0f), icon.Colour);

        batches.Clear();
        Assert.Equal((0, 0), (batches.DrawCount, batches.GroupCount));
    }
}
