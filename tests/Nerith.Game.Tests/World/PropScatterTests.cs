using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Bike;
using Nerith.Engine.Hosting;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.Terrain;
using Nerith.Game.Content.World;

namespace Nerith.Game.Tests.World;

public class PropScatterTests
{
    /// <summary>
    /// Cell (cx, cz) covers x from cx * 32 to (cx + 1) * 32, and z likewise, so cell (1, 0) spans x
    /// 32 to 64.
    /// </summary>
    const float Cell = 32f;

    // Flat ground except a steep bank for x in 40..80, and no ground at all west of x = -64.
    static bool Ground(float x, float z, out float height, out Vector3 normal)
    {
        // The bank rises 1.5 for each unit of x, which is about 56 degrees; at x = 60 the height
        // is 30. Its edges at 40 and 80 count as flat, and the check for props on the bank uses
        // the same open range.
        bool bank = x is > 40f and < 80f;
        height = bank ? (x - 40f) * 1.5f : 0f;
        normal = bank ? Vector3.Normalize(new Vector3(-1.5f, 1f, 0f)) : Vector3.UnitY;
        return x > -64f;
    }

    // A rock of radius 6 standing at (16, 16).
    static bool InsideRock(Vector3 p) => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(16f, 16f)) < 6f;

    /// <summary>
    /// Fills a new list on each call, so the results of two calls can be compared.
    /// </summary>
    static List<PropPlacement> Place(int seed, int cx, int cz)
    {
        var into = new List<PropPlacement>();
        PropScatter.Place(seed, cx, cz, Cell, Ground, InsideRock, into);
        return into;
    }

    [Fact]
    public void The_same_seed_and_cell_always_give_the_same_props_and_other_cells_or_seeds_other_ones()
    {
        // Cells (3, -2) and (4, -2) both lie on flat ground past the bank and clear of the rock,
        // so a difference between them comes from the cell and not from the ground.
        List<PropPlacement> first = Place(7, 3, -2);
        Assert.NotEmpty(first);
        Assert.Equal(first, Place(7, 3, -2));
        Assert.NotEqual(first, Place(7, 4, -2));
        Assert.NotEqual(first, Place(8, 3, -2));
    }

    /// <summary>
    /// Cell (0, 0) holds the rock, (-1, 5) is plain flat ground, (1, 0) has the bank from x = 40
    /// on, and (2, 0) has it up to x = 80.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 5)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void Props_stay_inside_their_cell_on_the_ground_off_steep_faces_and_out_of_rocks(int cx, int cz)
    {
        foreach (PropPlacement p in Place(11, cx, cz))
        {
            Assert.InRange(p.Position.X, cx * Cell, (cx + 1) * Cell);
            Assert.InRange(p.Position.Z, cz * Cell, (cz + 1) * Cell);
            Assert.False(p.Position.X is > 40f and < 80f, $"a prop on the steep bank at {p.Position}");
            Assert.False(InsideRock(p.Position), $"a prop inside the rock at {p.Position}");
            // Ground is at height 0 everywhere off the bank, so any other Y would mean a prop that
            // floats or is sunk.
            Assert.Equal(0f, p.Position.Y);
        }
    }

    [Fact]
    public void Ripples_lie_with_one_wind_while_pebbles_and_plants_keep_any_turn()
    {
        var all = new List<PropPlacement>();
        // Pools eight cells, two across and four deep, to have enough props of each kind; c = 5
        // gives cell (1, 2).
        for (int c = 0; c < 8; c++) all.AddRange(Place(21, c % 2, c / 2));
        List<PropPlacement> ripples = all.FindAll(p => p.Kind == PropKind.Ripple);
        List<PropPlacement> others = all.FindAll(p => p.Kind != PropKind.Ripple);
        Assert.NotEmpty(ripples);
        foreach (PropPlacement r in ripples)
            Assert.InRange(r.Yaw, PropScatter.RippleYaw - PropScatter.RippleYawSpread, PropScatter.RippleYaw + PropScatter.RippleYawSpread);
        // The rest are turned every way, so the wind's narrow band holds only a few of them.
        Assert.Contains(others, p => MathF.Abs(p.Yaw - PropScatter.RippleYaw) > 90f);
    }

    [Fact]
    public void A_cell_off_the_terrain_or_covered_by_a_steep_face_stays_bare()
    {
        // Cell -3 spans x from -96 to -64, where Ground reports no ground, the edge at -64
        // included.
        Assert.Empty(Place(3, -3, 0));
        var allSteep = new List<PropPlacement>();
        // This ground exists everywhere, is level in height and has no rock, so only its normal,
        // tilted 45 degrees, can keep the cell bare.
        PropScatter.Place(3, 0, 0, Cell, (float x, float z, out float h, out Vector3 n) => { h = 0f; n = Vector3.Normalize(new Vector3(1f, 1f, 0f)); return true; }, _ => false, allSteep);
        Assert.Empty(allSteep);
    }

    [Fact]
    public void The_props_follow_the_player_on_real_ground_and_go_when_the_quality_turns_them_off()
    {
        Runtime runtime = OnFlatGround();
        // A floor on the ground's layer (like the base's) over the cells east of x = 96.
        SceneObject floor = runtime.CreateObject("Floor");
        floor.Layer = 8;
        floor.Transform.Position = new Vector3(192f, 1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(192f, 1f, 400f);
        SceneObject player = runtime.CreateObject("Player");
        player.Tag = "Player";
        GroundProps props = GroundProps.Build(runtime, null, seed: 5);
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(30);

        // The square of cells round the player's own, each held by its corner.
        float reach = (props.radius + 1) * props.cellSize;
        List<MeshRenderer> shown = Shown(props);
        Assert.Equal((2 * props.radius + 1) * (2 * props.radius + 1), shown.Count);
        foreach (MeshRenderer cell in shown)
            Assert.True(MathF.Abs(cell.Transform.Position.X) <= reach && MathF.Abs(cell.Transform.Position.Z) <= reach);

        player.Transform.Position = new Vector3(-150f, 0f, 0f);
        host.Run(30);
        Assert.NotEmpty(Shown(props));
        foreach (MeshRenderer cell in Shown(props)) Assert.True(cell.Transform.Position.X <= -150f + reach - props.cellSize);

        // Over the floor: nothing strewn on it.
        player.Transform.Position = new Vector3(200f, 2f, 0f);
        host.Run(30);
        Assert.Empty(Shown(props));

        // Inside a closed interior (the base's hangar) none are drawn, though the ground round it has them.
        SceneObject hangar = runtime.CreateObject("Hangar");
        OcclusionRoom room = hangar.AddComponent<OcclusionRoom>();
        room.InteriorMin = new Vector3(-40f, -5f, -40f);
        room.InteriorMax = new Vector3(-20f, 10f, -20f);
        player.Transform.Position = new Vector3(-30f, 0f, -30f);
        host.Run(30);
        Assert.Empty(Shown(props));
        player.Transform.Position = new Vector3(-30f, 0f, 30f);
        host.Run(30);
        Assert.NotEmpty(Shown(props));

        // Riding, they are a blur not worth rebuilding the square for every few frames.
        props.rider = new BikeControls { bikeMounted = true };
        host.Run(1);
        Assert.Empty(Shown(props));
        props.rider.bikeMounted = false;
        host.Run(1);
        Assert.NotEmpty(Shown(props));

        runtime.Render.GroundProps = false;
        host.Run(1);
        Assert.Empty(Shown(props));
    }

    [Fact]
    public void Nothing_is_strewn_on_paved_ground_while_the_sand_round_it_keeps_its_props()
    {
        Runtime runtime = OnFlatGround();
        runtime.CreateObject("Player").Tag = "Player";
        GroundProps props = GroundProps.Build(runtime, null, seed: 5);
        // An apron in the middle of the square of cells round the player.
        var paved = new Vector4(-30f, -20f, 30f, 40f);
        props.bareAreas.Add(paved);
        new HeadlessHost(runtime, 1f / 60f).Run(30);

        int onPaving = 0, onSand = 0;
        foreach (MeshRenderer cell in Shown(props))
            foreach (Vector3 vertex in cell.Mesh!.Positions)
            {
                Vector3 at = cell.Transform.TransformPoint(vertex);
                // A prop (a ripple at its largest) reaches under two and a half metres from where it stands.
                bool inside = at.X > paved.X + 2.5f && at.X < paved.Z - 2.5f && at.Z > paved.Y + 2.5f && at.Z < paved.W - 2.5f;
                if (inside) onPaving++;
                else onSand++;
            }
        Assert.Equal(0, onPaving);
        Assert.True(onSand > 0, "no props at all round the paving");
    }

    /// <summary>A runtime over 512 m of flat terrain centred on the origin.</summary>
    static Runtime OnFlatGround()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject terrain = runtime.CreateObject("Terrain");
        terrain.Layer = 8;
        terrain.Transform.Position = new Vector3(-256f, 0f, -256f);
        terrain.AddComponent<TerrainCollider>().Heightfield = Heightfield.FromFunction(129, 129, 4f, (x, z) => 0f);
        return runtime;
    }

    /// <summary>
    /// Lists the child cells that would be drawn. A cell counts only if its renderer is enabled and
    /// has a mesh, so both a hidden cell and an empty one are left out.
    /// </summary>
    static List<MeshRenderer> Shown(GroundProps props)
    {
        var shown = new List<MeshRenderer>();
        for (int i = 0; i < props.Transform.ChildCount; i++)
        {
            MeshRenderer r = props.Transform.GetChild(i).SceneObject.RequireComponent<MeshRenderer>();
            if (r.Enabled && r.Mesh != null) shown.Add(r);
        }
        return shown;
    }
}
