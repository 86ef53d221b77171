/*
 * Checks small scene effects by stepping a seeded headless world at 60 frames a second: pulsing
 * glow and text, distance-based model swapping, rotation, orbiting, self-removing bursts and
 * development-only markers. NewWorld supplies the runtime and host, so a frame count divided by 60
 * is the simulated time in seconds. Timed effects are checked a frame or so before and after their
 * deadline, which leaves room for rounding in the summed frame times. Components do their work
 * when the host runs, so state is read after a Run call unless a change must be immediate.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Effects;

namespace Nerith.Game.Tests.Effects;

public class AmbientEffectsTests
{
    /// <summary>
    /// Green runs from 0 in Base to 1 in Peak, so it measures the full swing of the pulse, while
    /// red stays between 0.5 and 1. Off is black, the colour of a glow at rest.
    /// </summary>
    static readonly Colour Peak = new(1, 1, 1), Base = new(0.5f, 0, 0), Off = new(0, 0, 0);

    static (Runtime, HeadlessHost) NewWorld(bool dev = false)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 3, RethrowErrors = true, DevMode = dev });
        return (rt, new HeadlessHost(rt, 1f / 60f));
    }

    /// <summary>
    /// Returns the shared material as well as the glow, so that a test can check that the glow
    /// writes to its own copy and leaves the shared one alone.
    /// </summary>
    static (EmmisionPulsing glow, Material shared) Glow(Runtime rt)
    {
        SceneObject obj = rt.CreateObject("bolt");
        var renderer = obj.AddComponent<MeshRenderer>();
        var shared = new Material("shared");
        renderer.Material = shared;
        var glow = obj.AddComponent<EmmisionPulsing>();
        glow.color1 = Peak;
        glow.color2 = Base;
        glow.color3 = Off;
        return (glow, shared);
    }

    [Fact]
    public void Glow_fades_in_over_half_a_second_then_pulses_on_its_own_material()
    {
        var (rt, host) = NewWorld();
        var (glow, shared) = Glow(rt);
        // Red is a marker: if the glow wrote its resting black into the shared material, the check
        // after the first frame would see it.
        shared.SetColour("_EmissionColor", Colour.Red);
        host.Run(1);
        Assert.Equal(Off, glow.mat!.GetColour("_EmissionColor"));
        Assert.Equal(Colour.Red, shared.GetColour("_EmissionColor"));

        glow.Activate();
        // 29 frames are 0.483 s, just short of the half second, and the two frames after them
        // reach 0.517 s. The activated flag therefore turns true when the fade ends, not when
        // Activate is called.
        host.Run(29);
        Assert.False(glow.activated);
        host.Run(2);
        Assert.True(glow.activated);

        var seen = new List<float>();
        // Two seconds of pulsing are sampled. Red must stay within the two pulse colours on every
        // frame, so a dip back towards black, whose red is 0, would fail.
        for (int i = 0; i < 120; i++)
        {
            host.Run(1);
            Colour c = glow.mat.GetColour("_EmissionColor");
            Assert.InRange(c.r, Base.r - 1e-4f, Peak.r + 1e-4f);
            seen.Add(c.g);
        }
        Assert.True(seen.Max() - seen.Min() > 0.9f, "the pulse swings between its two colours");
    }

    [Fact]
    public void Glow_stops_pulsing_at_once_on_deactivate_and_rests_after_half_a_second()
    {
        var (rt, host) = NewWorld();
        var (glow, _) = Glow(rt);
        host.Run(1);
        glow.Activate();
        // One second is twice the fade-in time, so the glow is already pulsing when it is told to
        // stop.
        host.Run(60);
        glow.Deactivate();
        // Read without running a frame: Deactivate itself clears the flag, while the colour still
        // needs the next half second to fade to black.
        Assert.False(glow.activated);
        host.Run(29);
        Assert.NotEqual(Off, glow.mat!.GetColour("_EmissionColor"));
        host.Run(2);
        Assert.Equal(Off, glow.mat.GetColour("_EmissionColor"));
        Assert.False(glow.activated);
    }

    [Theory]
    [InlineData(5f, "near")]
    [InlineData(10f, "far")]     // exactly at the first distance: the simple model
    [InlineData(15f, "far")]
    [InlineData(20f, null)]      // exactly at the hiding distance: nothing
    [InlineData(50f, null)]
    public void Level_of_detail_swaps_models_at_the_thresholds(float distance, string? expected)
    {
        var (rt, host) = NewWorld();
        SceneObject player = rt.CreateObject("player");
        player.Tag = "Player";
        // The tree stands at the origin, so this x is the distance itself. Below 10 gives the near
        // model, from 10 up to but not including 20 the far one, and from 20 on none.
        player.Transform.Position = new Vector3(distance, 0, 0);
        var lod = rt.CreateObject("tree").AddComponent<LodSwitch>();
        lod.visual0 = new Template("near", r => r.CreateObject("near"));
        lod.visual1 = new Template("far", r => r.CreateObject("far"));
        lod.distanceToLod1 = 10f;
        lod.distanceToHide = 20f;
        host.Run(2);
        Assert.Equal(expected, lod.activeVisual?.Name);
        // The child count shows that the chosen model hangs under the holder exactly once and that
        // no second model is left beside it.
        Assert.Equal(expected == null ? 0 : 1, lod.Transform.ChildCount);
    }

    [Fact]
    public void Level_of_detail_replaces_the_old_model_when_the_player_moves()
    {
        var (rt, host) = NewWorld();
        SceneObject player = rt.CreateObject("player");
        player.Tag = "Player";
        var lod = rt.CreateObject("tree").AddComponent<LodSwitch>();
        lod.visual0 = new Template("near", r => r.CreateObject("near"));
        lod.visual1 = new Template("far", r => r.CreateObject("far"));
        lod.distanceToLod1 = 10f;
        lod.distanceToHide = 20f;
        // The player starts at the origin, at distance 0, so the near model is in place before the
        // move to 12 asks for the far one.
        host.Run(2);
        player.Transform.Position = new Vector3(0, 0, 12);
        host.Run(2);
        Assert.Equal(new[] { "far" }, lod.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_model_swapped_in_under_a_turned_holder_stands_unrotated_in_the_world()
    {
        var (rt, host) = NewWorld();
        SceneObject player = rt.CreateObject("player");
        player.Tag = "Player";
        var lod = rt.CreateObject("tree").AddComponent<LodSwitch>();
        // The holder is about 3.7 units from the player at the origin, well inside the first
        // distance, so the near model is the one chosen.
        lod.Transform.Position = new Vector3(3, 1, 2);
        lod.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0f);
        lod.visual0 = new Template("near", r => r.CreateObject("near"));
        lod.distanceToLod1 = 10f;
        lod.distanceToHide = 20f;
        host.Run(2);

        Transform visual = lod.activeVisual!.Transform;
        Assert.Same(lod.Transform, visual.Parent);
        Assert.Equal(Vector3.Zero, visual.LocalPosition);
        // The dot product of two unit quaternions is 1 when they are equal, so the world rotation
        // must be the identity. The model keeps its parent and zero local position, but its local
        // rotation has to cancel the holder's turn.
        Assert.True(Quaternion.Dot(Quaternion.Identity, visual.Rotation) > 0.99999f, "the model kept its holder's turn");
    }

    [Fact]
    public void Pulsing_text_swings_between_a_quarter_and_five_eighths_of_its_alpha()
    {
        var (rt, host) = NewWorld();
        SceneObject obj = rt.CreateObject("label");
        var text = obj.AddComponent<Text>();
        // The swing is relative to this starting alpha: 0.8 * 0.25 = 0.2 and 0.8 * 0.625 = 0.5.
        // The other channels are checked on every frame, since only alpha may change.
        text.Colour = new Colour(1, 0.5f, 0, 0.8f);
        obj.AddComponent<Pulsing>();
        var alphas = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            host.Run(1);
            alphas.Add(text.Colour.a);
            Assert.Equal((1f, 0.5f, 0f), (text.Colour.r, text.Colour.g, text.Colour.b));
        }
        Assert.Equal(0.2f, alphas.Min(), 2);
        Assert.Equal(0.5f, alphas.Max(), 2);
    }

    [Fact]
    public void Rotations_turn_about_world_z_and_own_axes()
    {
        var (rt, host) = NewWorld();
        SceneObject a = rt.CreateObject("a");
        // The yaw tells the two kinds of turn apart. The object's own z axis now points along +x,
        // so a turn about it would leave Forward where it is, and only a turn about world z can
        // raise it.
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        a.AddComponent<Rotate>().speed = 90f;
        SceneObject b = rt.CreateObject("b");
        b.AddComponent<SimpleRotation>().rotationAxis = new Vector3(0, 45, 0);
        host.Run(60);
        // A quarter turn about world z carries the forward axis (+x after the yaw) up to +y.
        Assert.True(Vector3.Distance(Vector3.UnitY, a.Transform.Forward) < 1e-3f);
        // After the yaw the right axis lies along world -z, the line of the turn, so it must not
        // move.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, a.Transform.Right) < 1e-3f);
        Assert.Equal(45f, b.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Orbit_follows_the_phase_formula()
    {
        var (rt, host) = NewWorld();
        SceneObject centre = rt.CreateObject("centre");
        SceneObject moon = rt.CreateObject("moon", centre.Transform);
        var orbit = centre.AddComponent<CirclePosition>();
        orbit.obj = moon.Transform;
        orbit.ratioA = orbit.ratioB = orbit.ratioC = 25f;
        orbit.radius = 2f;
        host.Run(60);   // 25 phase units = a quarter turn
        Assert.Equal(25f, orbit.valA, 2);
        // A full orbit is 100 units of phase. At 25 the cosine part on x is 0 and the sine part on
        // z is the whole radius, 2.
        Vector3 p = moon.Transform.LocalPosition;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(2f, p.Z, 2);
        // Three more seconds add 75 and bring the phase to the end of its 0 to 100 range, where
        // rounding decides whether it has wrapped yet. The range check accepts both outcomes.
        host.Run(180);
        Assert.InRange(orbit.valA, 0f, 100f);
    }

    [Fact]
    public void A_burst_removes_itself_after_its_particle_duration()
    {
        var (rt, host) = NewWorld();
        SceneObject burst = rt.CreateObject("burst");
        burst.AddComponent<ParticleSystem>().Duration = 0.5f;
        var auto = burst.AddComponent<AutoDestroyParticles>();
        host.Run(1);
        auto.AutoDestroy();
        // The wait counts from the AutoDestroy call: the burst still exists after 29 frames, 0.483
        // s, and is gone after 31, 0.517 s.
        host.Run(29);
        Assert.False(burst.Removed);
        host.Run(2);
        Assert.True(burst.Removed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Development_markers_show_only_in_development_mode(bool dev, bool visible)
    {
        var (rt, host) = NewWorld(dev);
        SceneObject marker = rt.CreateObject("marker");
        marker.AddComponent<HideIfNotEditor>();
        host.Run(1);
        Assert.Equal(visible, marker.ActiveSelf);
    }
}
