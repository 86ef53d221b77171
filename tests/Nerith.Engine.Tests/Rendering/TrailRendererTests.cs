/*
 * Drives TrailRenderer through a headless host in fixed steps and checks how points are laid,
 * aged, capped and mapped to world space. NewTrail builds the scene: a "bike" carrying the trail
 * under a "World" root. A test then moves the bike, steps the host and reads the points; the move
 * has to come first, because points are laid while stepping. Points run from the oldest at index 0
 * to the newest at the end. The width and colour test needs no step, since it only reads values
 * interpolated from the settings.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// A power of two, so summed step times stay exact in floating point: 16 steps are exactly 0.25
    /// s.
    /// </summary>
    const float Step = 1f / 64f;

    static TrailRenderer NewTrail(out HeadlessHost host, out SceneObject world, float time = 0.5f)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        host = new HeadlessHost(runtime, Step);
        world = runtime.CreateObject("World");
        var trail = runtime.CreateObject("bike", world.Transform).AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.5f;
        return trail;
    }

    /// <summary>
    /// Stored positions are in simulation space, so comparing them raw with world coordinates would
    /// go wrong once the root has moved.
    /// </summary>
    static Vector3 WorldPoint(TrailRenderer trail, int index) => Vector3.Transform(trail.Points[index].Position, trail.SimulationToWorld);

    [Fact]
    public void A_point_is_laid_each_time_the_object_has_moved_the_minimum_distance()
    {
        TrailRenderer trail = NewTrail(out HeadlessHost host, out _);
        host.Step();
        Assert.Equal(1, trail.PointCount);
        // Standing still adds nothing. The whole test spans 14 steps, about 0.22 s, so no point
        // reaches the 0.5 s limit and the count reflects distance alone.
        host.Run(5);
        Assert.Equal(1, trail.PointCount);
        for (int k = 1; k <= 8; k++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, k * 0.3f);
            host.Step();
        }
        // 2.4 units at 0.5 apart: points at 0, 0.6, 1.2, 1.8, 2.4.
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(new Vector3(0f, 0f, 2.4f), WorldPoint(trail, trail.PointCount - 1));
    }

    [Fact]
    public void Points_fall_off_once_older_than_the_trail_time()
    {
        TrailRenderer trail = NewTrail(out HeadlessHost host, out _, time: 0.25f);
        for (int k = 0; k < 8; k++)
        {
            trail.Transform.Position = new Vector3(k, 0f, 0f);
            host.Step();
        }
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(0f, trail.NormalisedAge(trail.Points[^1]));
        // The first point is now 14 steps old out of 16, a normalised age of 0.875, which is
        // inside the range below.
        host.Run(7);
        Assert.Equal(8, trail.PointCount);
        Assert.InRange(trail.NormalisedAge(trail.Points[0]), 0.8f, 0.99f);
        host.Run(20);
        // Standing still, only a fresh point at the object itself is left.
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(7f, 0f, 0f), WorldPoint(trail, 0));
        Assert.True(trail.NormalisedAge(trail.Points[0]) < 1f);
    }

    [Fact]
    public void Points_follow_the_world_root_when_it_is_shifted()
    {
        TrailRenderer trail = NewTrail(out HeadlessHost host, out SceneObject world);
        for (int k = 0; k < 4; k++)
        {
            trail.Transform.LocalPosition = new Vector3(0f, 0f, k);
            host.Step();
        }
        Vector3[] before = [.. Enumerable.Range(0, trail.PointCount).Select(i => WorldPoint(trail, i))];

        // The bike keeps its local position, so the shift must not count as movement. Measured in
        // world space it would be a 5000 unit jump, laying an extra point and leaving the old ones
        // behind.
        world.Transform.Position = new Vector3(4000f, 0f, -3000f);
        host.Step();

        Assert.Equal(before.Length, trail.PointCount);
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i] + new Vector3(4000f, 0f, -3000f), WorldPoint(trail, i));
    }

    [Fact]
    public void Clear_forgets_the_points_so_a_teleport_leaves_no_streak()
    {
        TrailRenderer trail = NewTrail(out HeadlessHost host, out _);
        for (int k = 0; k < 4; k++)
        {
            trail.Transform.Position = new Vector3(k, 0f, 0f);
            host.Step();
        }
        // Without this the four earlier points, still younger than 0.5 s, would remain and join up
        // with the one at 900.
        trail.Clear();
        trail.Transform.Position = new Vector3(900f, 0f, 0f);
        host.Step();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(900f, 0f, 0f), WorldPoint(trail, 0));
    }

    [Fact]
    public void A_fast_mover_keeps_the_newest_points_within_the_cap()
    {
        // 100 s is 6400 steps, so the cap removes points rather than age, as long as MaxPoints +
        // 40 stays below that.
        TrailRenderer trail = NewTrail(out HeadlessHost host, out _, time: 100f);
        for (int k = 0; k < TrailRenderer.MaxPoints + 40; k++)
        {
            trail.Transform.Position = new Vector3(k, 0f, 0f);
            host.Step();
        }
        Assert.Equal(TrailRenderer.MaxPoints, trail.PointCount);
        Assert.Equal(TrailRenderer.MaxPoints + 39f, WorldPoint(trail, trail.PointCount - 1).X);
        // X runs from 0 to MaxPoints + 39, so dropping the 40 oldest leaves 40 as the first.
        Assert.Equal(40f, WorldPoint(trail, 0).X);
    }

    [Fact]
    public void Width_and_colour_run_from_the_head_to_the_tail()
    {
        TrailRenderer trail = NewTrail(out _, out _);
        trail.StartWidth = 2f;
        trail.EndWidth = 0.5f;
        trail.StartColour = Colour.White;
        trail.EndColour = Colour.Black;
        Assert.Equal(2f, trail.WidthAt(0f));
        // Halfway between the ends: 2 + (0.5 - 2) * 0.5 = 1.25.
        Assert.Equal(1.25f, trail.WidthAt(0.5f));
        Assert.Equal(new Colour(0.5f, 0.5f, 0.5f), trail.ColourAt(0.5f));
    }
}
