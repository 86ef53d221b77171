/*
 * Runs the playable bike test scene without a window, and checks its contents and its reaction to
 * keys. The nested Scene class registers and loads the scene, then finds the bike and the harness
 * in it, so a test only holds keys, steps the host and reads the bike or the harness's text.
 * Director and the bike events are static and reset for each Scene, which is why these tests share
 * the "Director" collection.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Content;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Bikes;

[Collection("Director")]
public class BikeTestSceneTests
{
    sealed class Scene : IDisposable
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        public readonly HeadlessHost Host;
        public readonly Bike.Bike Bike;
        public readonly BikeTestHarness Harness;

        public Scene()
        {
            Director.Reset();
            Game.Bike.Bike.ResetEvents();
            // The scene must be registered before it can be loaded by name, and loaded before the
            // lookups below can find the bike and harness.
            Runtime.Scenes.Register(BikeTestScene.Name, BikeTestScene.Build);
            Runtime.Scenes.LoadNow(BikeTestScene.Name);
            Host = new HeadlessHost(Runtime, 1f / 60f);
            Bike = Runtime.FindWithTag("Bike")!.RequireComponent<Bike.Bike>();
            Harness = Runtime.FindComponent<BikeTestHarness>()!;
        }

        /// <summary>
        /// A key stays down over all following frames until this is called again with down set to
        /// false.
        /// </summary>
        public void Hold(Key key, bool down = true) => Runtime.Input.SetKey(key, down);

        // The harness listens to the process-wide log; switch it off so it does not outlive the test.
        public void Dispose() => Harness.Enabled = false;
    }

    [Fact]
    public void The_scene_holds_a_tagged_ground_obstacles_in_named_groups_a_camera_a_sun_and_the_read_out()
    {
        using var scene = new Scene();
        Runtime rt = scene.Runtime;
        SceneObject ground = rt.FindWithTag("Ground")!;
        Assert.Equal(8, ground.Layer);
        Assert.NotNull(ground.GetComponent<TerrainCollider>());
        Assert.NotNull(ground.GetComponent<TerrainRenderer>());

        var obstacles = new List<SceneObject>();
        rt.FindAllWithTag("Obstacle", obstacles);
        Assert.True(obstacles.Count > 50);
        Assert.All(obstacles, o =>
        {
            Assert.Equal(BikeTestScene.RockLayer, o.Layer);
            Assert.NotNull(o.Transform.Parent);
            // The bike's mask must contain the bit of the obstacle's layer, or its obstacle test
            // would pass straight through the rocks.
            Assert.NotEqual(0, scene.Bike.obstacleLayer & (1 << o.Layer));
        });

        Assert.NotNull(rt.FindComponent<BikeChaseCamera>()?.GetComponent<Camera>());
        Assert.NotNull(rt.FindComponent<Light>());
        Assert.True(rt.Render.Fog);
        Assert.NotNull(scene.Harness.speedText);
        Assert.NotNull(rt.FindComponent<Canvas>());
    }

    [Fact]
    public void The_keyboard_drives_the_bike_off_the_ramp_to_a_landing_and_r_puts_it_back()
    {
        using var scene = new Scene();
        Vector3 start = scene.Bike.Transform.Position;
        scene.Host.RunSeconds(1f);
        Assert.False(scene.Bike.InAir);
        var crashes = 0;
        void Count() => crashes++;
        // The event outlives this scene, so the local handler is taken off in the finally block
        // whatever the outcome.
        Bike.Bike.BikeCrashedEvent += Count;
        try
        {
            // The ramp is straight ahead: the bike takes off from its lip fast and lands further on.
            scene.Hold(Key.W);
            // The position check keeps a short hop before z = -2120 from being taken for the jump
            // off the ramp.
            int airborne = scene.Host.RunUntil(() => scene.Bike.InAir && scene.Bike.Transform.Position.Z > -2120f, 600);
            Assert.True(airborne > 0);
            Assert.True(scene.Bike.currentSpeed > 150f);
            Assert.StartsWith("Speed ", scene.Harness.speedText!.Value);
            Assert.NotEqual("Speed 0", scene.Harness.speedText.Value);
            scene.Host.RunSeconds(0.5f);
            Assert.Equal("In the air", scene.Harness.airText!.Value);
            int landed = scene.Host.RunUntil(() => !scene.Bike.InAir, 1200);
            Assert.True(landed > 0);
            // One more frame gives the read-out time to show the landing that ended the wait.
            scene.Host.Step();
            Assert.Equal("Last event: landed", scene.Harness.eventText!.Value);
        }
        finally { Bike.Bike.BikeCrashedEvent -= Count; }
        Assert.Equal(0, crashes);

        // The throttle key is let go first, since it would otherwise speed the bike up again and
        // spoil the check for zero speed.
        scene.Hold(Key.W, false);
        scene.Hold(Key.R);
        scene.Host.Step();
        scene.Hold(Key.R, false);
        Assert.Equal(0f, Vector3.Distance(start, scene.Bike.Transform.Position), 0.5f);
        Assert.Equal(0f, scene.Bike.currentSpeed);
    }

    [Fact]
    public void Riding_into_a_pillar_crashes_and_the_read_out_names_its_group()
    {
        using var scene = new Scene();
        // The bike settles at its start before it is moved, so the spawn does not mix with the
        // ride.
        scene.Host.RunSeconds(0.5f);
        // The first gate's pillar at x = 3, 50 m ahead.
        scene.Bike.SetBikePosRot(BikeTestScene.OnGround(3f, -1700f, 0.5f), Vector3.Zero);
        var crashes = 0;
        void Count() => crashes++;
        Bike.Bike.BikeCrashedEvent += Count;
        try
        {
            scene.Hold(Key.W);
            scene.Host.RunUntil(() => crashes > 0, 600);
        }
        finally { Bike.Bike.BikeCrashedEvent -= Count; }
        Assert.Equal(1, crashes);
        // No further frame is run here, so the text must already be right when the frame of the
        // crash ends.
        Assert.Equal("Last event: Crashed Pillar Gates", scene.Harness.eventText!.Value);
    }
}
