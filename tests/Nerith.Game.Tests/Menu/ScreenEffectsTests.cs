/*
 * Checks the speed blur, colour aberration, vignette, camera fog and frame counter by their
 * numbers, without drawing a picture. The formulas for aberration and tunnel closure are called
 * directly with plain values. The other tests run the effects in a built world or on a few bare
 * objects, then read what they left on the PostProcessVolume, the render settings or a label.
 * Frames have a fixed length there, so a distance moved in one frame gives a known speed.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Rendering;
using Nerith.Game.Content.World;
using Nerith.Game.Effects;
using Nerith.Game.Hud;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Menu;

[Collection("Director")]
public class ScreenEffectsTests
{
    /// <summary>
    /// The aberration grows evenly from 0.22 at the engine's top speed to 1 at the boost's. At 350
    /// the speed is (350 - 200) / (500 - 200) = 0.5 of the way, and 0.22 + 0.5 * 0.78 = 0.61.
    /// Beyond 500 it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.22f)]
    [InlineData(200f, 0.22f)]      // at the engine's top speed
    [InlineData(350f, 0.61f)]      // halfway to the boost's speed
    [InlineData(500f, 1.0f)]
    [InlineData(900f, 1.0f)]
    public void The_aberration_rises_only_past_the_engines_top_speed(float speed, float expected) =>
        Assert.Equal(expected, PostProcessManager.Aberration(speed, maxSpeed: 200f, boostSpeed: 500f), 4);

    /// <summary>
    /// With both speeds at 200 the range has no width. The top speed itself still gives the base,
    /// and anything above it the full value.
    /// </summary>
    [Theory]
    [InlineData(200f, 0.22f)]
    [InlineData(201f, 1.0f)]
    public void A_boost_no_faster_than_the_engine_gives_a_number_not_a_division_by_zero(float speed, float expected) =>
        Assert.Equal(expected, PostProcessManager.Aberration(speed, maxSpeed: 200f, boostSpeed: 200f));

    [Fact]
    public void In_the_world_the_parked_bike_leaves_the_aberration_at_its_base_and_walking_blurs_by_speed()
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(5);
        PostProcessVolume volume = runtime.FindComponent<PostProcessVolume>()!;
        Assert.Equal(0.22f, volume.ChromaticAberration);
        Assert.Equal(0f, volume.ShutterAngle, 3);

        // A metre in one sixtieth of a second is 60 m/s: half of that as the shutter angle.
        world.Player.Transform.Position += new Vector3(1f, 0f, 0f);
        var effects = runtime.FindComponent<PostProcessManager>()!;
        host.Run(1);
        Assert.InRange(volume.ShutterAngle, 29f, 31f);
        world.Managers.SetActive(false);
        Assert.NotNull(effects);
    }

    [Fact]
    public void The_vignette_shows_open_with_the_riders_camera_and_goes_with_it()
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MasterWorldFixture.Create(runtime, tutorialDone: true);
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(5);
        PostProcessVolume volume = runtime.FindComponent<PostProcessVolume>()!;
        Vignette vignette = runtime.FindComponent<Vignette>()!;
        // The parked bike keeps it open: its clear middle reaches past the corners of the camera's 16:9 view.
        SceneObject cameraObject = vignette.Transform.Parent!.SceneObject;
        // The field of view is in degrees, so pi / 360 both halves it and turns it into radians.
        // The tangent is then half the view's height at distance 1.
        float halfHeight = MathF.Tan(cameraObject.GetComponent<Camera>()!.FieldOfView * MathF.PI / 360f);
        Assert.Equal(vignette.innerRadius * vignette.sizeOpened, volume.VignetteInner, 3);
        // The corner of a 16:9 view lies at half the height times sqrt(1 + (16/9)^2), about 2.04.
        // With a field of view of 60 degrees that would be 0.577 * 2.04, about 1.18, and the clear
        // radius must be larger.
        Assert.True(volume.VignetteInner > halfHeight * MathF.Sqrt(1f + 16f * 16f / 81f), "open, the corners stay clear");
        Assert.Equal(vignette.darkness, volume.VignetteDarkness);

        cameraObject.SetActive(false);
        // No frame is run after the camera goes off, so the darkness must not wait for one to
        // clear.
        Assert.Equal(0f, volume.VignetteDarkness);
    }

    [Fact]
    public void While_paused_no_time_passes_and_the_blur_keeps_its_last_value()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        SceneObject player = runtime.CreateObject("Player");
        SceneObject volumeObject = runtime.CreateObject("PostProcessing");
        // The manager's references are filled in within the same Build call that adds it, so they
        // are set before the first frame.
        PostProcessVolume volume = runtime.Build(() =>
        {
            PostProcessVolume v = volumeObject.AddComponent<PostProcessVolume>();
            PostProcessManager manager = volumeObject.AddComponent<PostProcessManager>();
            manager.postProcessObj = volumeObject;
            manager.player = player;
            return v;
        });
        runtime.Step(1f / 60f);
        // The frame before gave the manager a starting position. Half a metre in 1/60 s is 30 m/s,
        // and half of that is the angle of 15.
        player.Transform.Position = new Vector3(0f, 0f, 0.5f);
        runtime.Step(1f / 60f);
        Assert.Equal(15f, volume.ShutterAngle, 2);

        runtime.Time.TimeScale = 0f;
        // The player moves 8.5 m in a frame of no length. A speed worked out from that would
        // divide by zero, so the last angle has to stand.
        player.Transform.Position = new Vector3(0f, 0f, 9f);
        runtime.Step(1f / 60f);
        Assert.Equal(15f, volume.ShutterAngle, 2);
    }

    [Theory]
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(0f, 0.5f, false, 0.5f)]
    [InlineData(0f, -0.3f, false, 0.3f)]
    [InlineData(0.05f, 0f, false, 0.5f)]
    [InlineData(0.05f, 0.8f, false, 1f)]
    [InlineData(0f, 0f, true, 1f)]
    public void The_tunnel_closes_with_pitch_steering_and_flight(float quaternionX, float steer, bool inAir, float expected)
    {
        // A quaternion X of 0.05 stays close to 0.05 once normalised, which is half of rotMax and
        // gives 0.5. Steering adds its size whatever its sign: 0.5 + 0.8 is held at 1. In the air
        // the tunnel is fully closed.
        var rotation = Quaternion.Normalize(new Quaternion(quaternionX, 0f, 0f, 1f));
        Assert.Equal(expected, Vignette.Closure(rotation, steer, inAir, rotMax: 0.1f), 2);
    }

    [Fact]
    public void Camera_fog_holds_for_its_own_camera_and_gives_the_scene_its_setting_back()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        runtime.Render.Fog = true;
        SceneObject view = runtime.CreateObject("StationView");
        Camera camera = view.AddComponent<Camera>();
        CameraFog fog = view.AddComponent<CameraFog>();
        fog.Enabled = false;
        // The probe reports the fog flag as CameraFog has left it, so its pre-render callback must
        // run after CameraFog's. It is added last.
        var seen = view.AddComponent<FogProbe>();

        // A CameraFog with Enabled off still acts: it clears the scene's fog while this camera
        // draws and puts it back afterwards. The second half runs the opposite case.
        camera.RaisePreRender();
        Assert.False(seen.FogWhileDrawing);
        camera.RaisePostRender();
        Assert.True(runtime.Render.Fog);

        fog.Enabled = true;
        runtime.Render.Fog = false;
        camera.RaisePreRender();
        Assert.True(seen.FogWhileDrawing);
        camera.RaisePostRender();
        Assert.False(runtime.Render.Fog);
    }

    sealed class FogProbe : Behaviour
    {
        public bool FogWhileDrawing;
        protected override void OnPreRender() => FogWhileDrawing = Runtime.Render.Fog;
    }

    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(1f / 30f, "33.3 ms (30 fps)")]
    public void The_frame_counter_shows_the_smoothed_frame_time_and_rate(float frameTime, string expected)
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        SceneObject counter = runtime.CreateObject("FpsCounter");
        var label = counter.AddComponent<Engine.UI.Text>();
        counter.AddComponent<HUDFPS>();
        var host = new HeadlessHost(runtime, frameTime);
        // The counter smooths its reading, so it is given six seconds to settle before the text is
        // compared.
        host.RunSeconds(6f);
        Assert.Equal(expected, label.Value);
    }
}
