/*
 * Checks that raycasts through PhysicsWorld see the scene as it is at the moment of the query,
 * whatever was moved, turned, re-parented, resized or switched off since the last one. The first
 * tests change one thing at a time and cast a ray straight afterwards, without stepping the
 * runtime. The last one makes random changes to 400 colliders and compares each answer with
 * Nearest, which tests the colliders one by one. A stale entry in the world's search structure
 * would show up as a missed, false or misplaced hit.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;

namespace Nerith.Engine.Tests.Physics;

public class BroadphaseTests
{
    readonly PhysicsScene scene = new();

    [Fact]
    public void QueriesFollowTheWorldRootAtOnce()
    {
        SceneObject world = scene.Object("World", Vector3.Zero);
        TerrainCollider terrain = scene.Terrain(PhysicsScene.Hills(33, 33, 2f, 3), new Vector3(-32f, 0f, -32f), world.Transform);
        // The row of boxes runs along z = 7, so the rays at z = 0 pass beside it and reach the
        // terrain.
        for (int i = 0; i < 50; i++) scene.Box(new Vector3(i * 3f - 75f, 20f, 7f), Vector3.One, world.Transform);
        Assert.True(scene.World.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out RaycastHit before, float.PositiveInfinity, 1 << 8));

        var shift = new Vector3(5000f, -30f, -4000f);
        world.Transform.Position += shift;

        // No frame in between: the very next query must already see the shifted world.
        Assert.True(scene.World.Raycast(new Vector3(0f, 50f, 0f) + shift, -Vector3.UnitY, out RaycastHit after, float.PositiveInfinity, 1 << 8));
        Assert.Same(terrain, after.Collider);
        // The tolerance allows for float rounding at coordinates in the thousands.
        Assert.Equal(before.Point.Y + shift.Y, after.Point.Y, 2e-3f);
        // The old place has to be empty as well; a collider found in both places would mean that
        // its former bounds were still in use.
        Assert.False(scene.World.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, float.PositiveInfinity, 1 << 8));
        Assert.True(scene.World.Raycast(new Vector3(-75f, 40f, 7f) + shift, -Vector3.UnitY, out RaycastHit box));
        Assert.Equal("Box", box.Tag);

        world.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // Turning the root swings the boxes around it, so the start point is taken through the
        // same transform. A turn about Y keeps straight down pointing at the box.
        Assert.True(scene.World.Raycast(world.Transform.TransformPoint(new Vector3(-75f, 40f, 7f)), -Vector3.UnitY, out box));
        Assert.Equal("Box", box.Tag);
    }

    [Fact]
    public void MovedChildrenAndNewParentsAreSeenAtOnce()
    {
        SceneObject a = scene.Object("A", Vector3.Zero), b = scene.Object("B", new Vector3(100f, 0f, 0f));
        BoxCollider box = scene.Box(new Vector3(0f, 0f, 5f), Vector3.One, a.Transform);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.Transform.LocalPosition = new Vector3(0f, 10f, 5f);
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(scene.World.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitZ, out _));

        // Keeping the local position (0, 10, 5) moves the box along with its new parent, so with B
        // at x = -50 it stands at (-50, 10, 5).
        box.Transform.SetParent(b.Transform, worldPositionStays: false);
        b.Transform.Position = new Vector3(-50f, 0f, 0f);
        Assert.True(scene.World.Raycast(new Vector3(-50f, 10f, 0f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(box, hit.Collider);

        box.Size = new Vector3(1f, 1f, 8f);
        // The longer box reaches 4 units either way from z = 5, so its near face is at 1. The
        // value -1 stands for a miss and cannot pass as a distance.
        Assert.Equal(1f, scene.World.Raycast(new Vector3(-50f, 10f, 0f), Vector3.UnitZ, out hit) ? hit.Distance : -1f, 1e-4f);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("destroyed")]
    public void OnlyLiveCollidersAreHit(string how)
    {
        SceneObject parent = scene.Object("Parent", Vector3.Zero);
        BoxCollider box = scene.Box(new Vector3(0f, 0f, 5f), Vector3.One, parent.Transform);

        // Only the destroyed case steps the runtime before the query; the other three must take
        // effect without a frame.
        Action hide = how switch
        {
            "disabled" => () => box.Enabled = false,
            "inactive" => () => box.SceneObject.SetActive(false),
            "parent inactive" => () => parent.SetActive(false),
            _ => () => { scene.Runtime.Destroy(box.SceneObject); scene.Step(); },
        };
        hide();
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        if (how == "destroyed") return;
        if (how == "disabled") box.Enabled = true;
        else if (how == "inactive") box.SceneObject.SetActive(true);
        else parent.SetActive(true);
        // Switching the same thing back on must bring the collider back into queries, again
        // without a step.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void ManyMovingCollidersAgreeWithTestingEachOne()
    {
        // The fixed seed repeats the same moves and rays on each run, so a failing round and ray
        // number can be reproduced.
        var random = new Random(11);
        var roots = new List<SceneObject>();
        var colliders = new List<Collider>();
        for (int r = 0; r < 4; r++) roots.Add(scene.Object("Root" + r, RandomPoint(random, 50f)));
        for (int i = 0; i < 400; i++)
        {
            Transform parent = roots[random.Next(roots.Count)].Transform;
            Vector3 at = RandomPoint(random, 60f);
            colliders.Add((i % 3) switch
            {
                0 => scene.Box(at, new Vector3(1f + (float)random.NextDouble() * 3f), parent),
                1 => scene.Sphere(at, 0.5f + (float)random.NextDouble(), parent),
                _ => scene.Capsule(at, 0.5f, 3f, random.Next(3), parent),
            });
        }

        for (int round = 0; round < 40; round++)
        {
            // Shuffle things between queries: whole roots, single children, turns and re-parenting.
            roots[random.Next(roots.Count)].Transform.Position += RandomPoint(random, 30f);
            roots[random.Next(roots.Count)].Transform.Rotate(new Vector3(0f, 37f, 0f));
            // Of the ten changes, one gives a collider a parent, one toggles a collider and eight
            // move one.
            for (int k = 0; k < 10; k++)
            {
                Collider c = colliders[random.Next(colliders.Count)];
                if (k == 0) c.Transform.SetParent(roots[random.Next(roots.Count)].Transform);
                else if (k == 1) c.Enabled = !c.Enabled;
                else c.Transform.Position += RandomPoint(random, 5f);
            }

            for (int q = 0; q < 25; q++)
            {
                // A third of the rays go straight up or down, the way ground probes do.
                Vector3 origin = RandomPoint(random, 150f);
                // Even multiples of three point down and odd ones up: q = 0 down, 3 up, 6 down.
                Vector3 dir = q % 3 == 0 ? (q % 2 == 0 ? -Vector3.UnitY : Vector3.UnitY) : Vector3.Normalize(RandomPoint(random, 1f));
                bool found = scene.World.Raycast(origin, dir, out RaycastHit hit);
                float expected = Nearest(colliders, origin, dir, out Collider? nearest);
                Assert.True(nearest != null == found, $"round {round} q {q}: world {found} {(found ? hit.Collider + " " + hit.Distance + " " + hit.Collider.GetType().Name : "")} brute {nearest} {expected}");
                if (!found) continue;
                // Distances are compared and not the colliders, so either of two equally near
                // shapes is a valid answer.
                Assert.Equal(expected, hit.Distance, 1e-3f);
            }
        }
    }

    /// <summary>
    /// Gives infinity and a null collider when nothing is hit.
    /// </summary>
    static float Nearest(List<Collider> colliders, Vector3 origin, Vector3 dir, out Collider? nearest)
    {
        float best = float.PositiveInfinity;
        nearest = null;
        foreach (Collider c in colliders)
        {
            if (!c.Enabled) continue;
            // RaycastShape is called on the collider directly, without going through a world
            // query, so it is refreshed here first in case it moved.
            c.Refresh();
            // The best distance so far is also the length of the next cast, so farther shapes can
            // be turned down early. On a tie the earlier collider in the list stays.
            if (c.RaycastShape(origin, dir, best, out float t, out _) && t < best)
            {
                best = t;
                nearest = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Picks each axis on its own from -range to range, so the points fill a cube and can lie
    /// farther than range from the origin.
    /// </summary>
    static Vector3 RandomPoint(Random random, float range) =>
        new(((float)random.NextDouble() * 2f - 1f) * range, ((float)random.NextDouble() * 2f - 1f) * range, ((float)random.NextDouble() * 2f - 1f) * range);
}
