/*
 * Checks how an enemy actor follows a path: which point it aims at, when it moves on, how it picks
 * destinations, and how it evades obstacles. RecordingActor runs the path step of ActorBase but
 * only records the calls to Movement and Evade, so the actor stays where the test puts it. Each
 * test builds an EnemyWorld, places an actor with the Actor helper and runs a few frames. The
 * pause flag is static, which is why the class is in the "Director" collection.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Tests.Enemies;

/// <summary>An actor that only records what the path step asks of it.</summary>
internal sealed class RecordingActor : ActorBase
{
    public int moves;
    public Vector3 nav, next, linecast;
    public readonly List<float> evades = new();

    /// <summary>
    /// Init already picks a destination and asks for a path, so an actor has both as soon as the
    /// component is added, before a frame has run.
    /// </summary>
    protected override void OnCreate() => Init();
    protected override void Update() => PathUdate();

    /// <summary>
    /// Keeps the three points of the latest call: the point steered at now, the one after it, and
    /// the aim of the look-ahead. The moves counter shows whether the path step got this far at
    /// all.
    /// </summary>
    protected override void Movement(Vector3 navPosition, Vector3 nextNavPosition, Vector3 linecastPosition)
    {
        moves++;
        (nav, next, linecast) = (navPosition, nextNavPosition, linecastPosition);
    }

    protected override void Evade(float direction) => evades.Add(direction);
}

[Collection("Director")]
public sealed class ActorTests
{
    /// <summary>
    /// The default yaw of 90 degrees faces +x, so from here an actor looks along the ground towards
    /// destinations with a larger x.
    /// </summary>
    static readonly Vector3 Start = new(-95f, 5f, 5f);

    static RecordingActor Actor(EnemyWorld world, Vector3 at, float yaw = 90f, Vector3? destination = null)
    {
        SceneObject o = world.Runtime.CreateObject("Actor", world.Ground.Root.Transform);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        RecordingActor actor = o.AddComponent<RecordingActor>();
        // A given destination replaces the random one from Init, and GetPath has to be called
        // again, or the actor would still hold the path to the old place.
        if (destination is Vector3 d)
        {
            actor.randomTarget = d;
            actor.GetPath();
        }
        return actor;
    }

    /// <summary>A screen the look-ahead cannot see through, on a layer the grid does not know.</summary>
    static void Screen(EnemyWorld world, float x)
    {
        SceneObject wall = world.Runtime.CreateObject("Screen", world.Ground.Root.Transform);
        // Because the grid ignores this layer, the path still runs straight through the screen.
        // Only the sight test is blocked, which lets a test choose how many points are seen.
        wall.Layer = 14;
        wall.Transform.Position = new Vector3(x, 50f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 100f, 120f);
    }

    /// <summary>
    /// The aim is the index of the last seen point minus one, but not below 0: seeing points 0 to 2
    /// gives 1, and seeing only point 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]   // every point within the look-ahead is seen: one short of its end
    [InlineData(-60f, 1)]    // three leading points seen
    [InlineData(-80f, 0)]    // only the first
    public void The_look_ahead_aims_one_short_of_the_last_point_seen(float? screenAt, int expected)
    {
        using var world = new EnemyWorld();
        if (screenAt is float x) Screen(world, x);
        RecordingActor actor = Actor(world, Start, destination: new Vector3(150f, 0f, 5f));
        // A path shorter than the look-ahead would end the search early, and the expected index of
        // 10 would then say nothing about the look-ahead.
        Assert.True(actor.pathPositions.Count > actor.lookAheadPoints);
        world.Run(1);
        Assert.Equal(actor.pathPositions[expected], actor.linecast);
        Assert.Equal(actor.pathPositions[0], actor.nav);
        Assert.Equal(actor.pathPositions[1], actor.next);
        Assert.False(actor.navToTarget);
    }

    [Fact]
    public void On_the_last_point_it_steers_at_the_destination_itself_and_the_aim_is_the_origin()
    {
        using var world = new EnemyWorld();
        var destination = new Vector3(-40f, 0f, 7f);
        RecordingActor actor = Actor(world, Start, destination: destination);
        actor.pathIndex = actor.pathPositions.Count - 1;
        // Ground and actor move together without any call to the actor. The steering point must
        // still come out 10 units further on, so the destination is held relative to the ground
        // and turned into a world position when used.
        world.Ground.Root.Transform.Position += new Vector3(10f, 0f, 0f);
        actor.Transform.Position += new Vector3(10f, 0f, 0f);
        world.Run(1);
        Assert.True(actor.navToTarget);
        Assert.Equal(destination + new Vector3(10f, 0f, 0f), actor.nav);
        Assert.Equal(Vector3.Zero, actor.linecast);
    }

    [Fact]
    public void While_paused_the_path_step_changes_nothing()
    {
        using var world = new EnemyWorld();
        RecordingActor actor = Actor(world, Start, destination: new Vector3(150f, 0f, 5f));
        // With this distance the next point always counts as reached, so the index would advance
        // on the first frame if the pause did not stop it. After the pause a single frame moves it
        // by just one.
        actor.switchNodeDist = 1000f;
        Director.paused = true;
        world.Run(5);
        Assert.Equal(0, actor.moves);
        Assert.Equal(0, actor.pathIndex);
        Director.paused = false;
        world.Run(1);
        Assert.Equal(1, actor.pathIndex);
    }

    [Fact]
    public void A_destination_straight_behind_is_taken_once_enough_refusals_have_widened_the_choice()
    {
        // Zone 1 covers z from -165 to -135 while the actor stands at z 100 facing +z, so no point
        // of the zone lies ahead. A destination can be found only if the choice opens up to what
        // is behind.
        using var world = new EnemyWorld(zone1Half: new Vector2(15f, 15f), zone1Centre: new Vector2(0f, -150f));
        RecordingActor actor = Actor(world, new Vector3(0f, 5f, 100f), yaw: 0f);
        Assert.True(actor.randomTarget.Z < -100f, $"the destination {actor.randomTarget} is not in the zone behind");
        Assert.NotEmpty(actor.pathPositions);
    }

    [Fact]
    public void With_no_place_to_go_the_choice_gives_up_logs_and_waits_for_the_next_request()
    {
        // This zone lies far off the ground, so no candidate in it can be walkable. The 200
        // attempts end the search, which would otherwise have nothing to stop it.
        using var world = new EnemyWorld(zone1Half: new Vector2(20f, 20f), zone1Centre: new Vector2(1500f, 1500f));
        RecordingActor actor = Actor(world, Start);
        world.RunSeconds(0.5f);
        Assert.True(world.Said("no walkable destination in zone 1 after 200 attempts"));
        // One message in half a second of frames shows that the failed choice is not repeated, and
        // logged again, on every frame.
        lock (world.Logged) Assert.Single(world.Logged, l => l.Message.Contains("no walkable destination"));
        Assert.Equal(Vector3.Zero, actor.randomTarget);
    }

    [Fact]
    public void A_destination_without_a_node_gives_no_path_and_a_new_destination_is_chosen()
    {
        using var world = new EnemyWorld();
        RecordingActor actor = Actor(world, Start);
        var nowhere = new Vector3(150f, 0f, 150f);
        Node lost = world.Ground.Grid.GetNodeFromWorldPoint(nowhere)!;
        // Removing the node after the world is built leaves a hole at the destination, as if there
        // were no ground there. The search must return an empty path, and the next frame must
        // replace the destination instead of waiting at it.
        world.Ground.Grid.grid[lost.gridX, lost.gridY] = null;
        actor.randomTarget = nowhere;
        actor.GetPath();
        Assert.Empty(actor.pathPositions);
        world.Run(1);
        Assert.NotEqual(nowhere, actor.randomTarget);
        Assert.NotEmpty(actor.pathPositions);
    }

    [Fact]
    public void Arriving_picks_a_new_destination_at_once()
    {
        using var world = new EnemyWorld();
        RecordingActor actor = Actor(world, Start, destination: new Vector3(0f, 0f, 5f));
        // The destination is about 95 units away, so with this distance the actor counts as
        // arrived on the first frame. The arrived flag must be cleared again in the same step that
        // picks the new destination.
        actor.arrivedDistance = 200f;
        Vector3 before = actor.randomTarget;
        world.Run(1);
        Assert.NotEqual(before, actor.randomTarget);
        Assert.False(actor.arrived);
    }

    [Fact]
    public void Blocked_on_both_sides_at_every_width_it_evades_to_the_right()
    {
        using var world = new EnemyWorld();
        RecordingActor actor = Actor(world, Start, destination: new Vector3(150f, 0f, 5f));
        // Only layer 15 counts as an obstacle here, so the wall alone sets the evade flags. It
        // stands one unit ahead and is 100 units wide, too wide to see past on either side.
        actor.unwalkalbeMask = 1 << 15;
        SceneObject wall = world.Runtime.CreateObject("Cliff", world.Ground.Root.Transform);
        wall.Layer = 15;
        wall.Transform.Position = Start + new Vector3(1f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 20f, 100f);
        world.Run(1);
        Assert.True(actor.evadeLeftSide && actor.evadeRightSide && actor.evadeObstacle);
        // The first frame finds the obstacle and the second acts on it, hence a single recorded
        // call. With both sides blocked the direction is 1, to the right.
        world.Run(1);
        Assert.Equal([1f], actor.evades);
    }

    [Fact]
    public void A_world_shift_asks_for_the_path_again_from_where_the_actor_now_is()
    {
        using var world = new EnemyWorld();
        RecordingActor actor = Actor(world, Start, destination: new Vector3(150f, 0f, 5f));
        actor.pathIndex = 3;
        world.Ground.Root.Transform.Position -= new Vector3(500f, 0f, 0f);
        actor.Transform.Position -= new Vector3(500f, 0f, 0f);
        // The argument is the opposite of the move: the positions went by -500 and the call passes
        // +500. The destination is kept relative to the ground and stays as it was, but the path
        // starts again at index 0.
        actor.AdjustTargetPosition(new Vector3(500f, 0f, 0f));
        Assert.Equal(0, actor.pathIndex);
        Assert.Equal(new Vector3(150f, 0f, 5f), actor.randomTarget);
        Assert.NotEmpty(actor.pathPositions);
    }
}
