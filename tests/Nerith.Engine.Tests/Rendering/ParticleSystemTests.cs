/*
 * Runs particle systems under a headless host with a fixed step and a fixed seed, and checks how
 * many particles live, how they move and when the system counts as playing. NewSystem makes the
 * runtime, host and emitter, and gives the emitter a very long lifetime and no steady emission, so
 * a test sees just what its own configuration adds. Tests then advance time through the host, or
 * call Emit to get particles without stepping, and read the live particles back. Positions are
 * held in simulation space and need SimulationToWorld before they are compared with the world.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    // A binary-exact step, so emission counts accumulate without rounding drift.
    const float Step = 1f / 64f;

    static ParticleSystem NewSystem(out HeadlessHost host, Action<ParticleSystem> configure, Transform? parent = null, Runtime? runtime = null)
    {
        // A caller that passes a parent must pass the runtime that made it as well, since
        // otherwise a new runtime is created here.
        runtime ??= new Runtime(new RuntimeOptions { Seed = 3, RethrowErrors = true });
        host = new HeadlessHost(runtime, Step);
        ParticleSystem system = null!;
        runtime.Build(() =>
        {
            system = runtime.CreateObject("emitter", parent).AddComponent<ParticleSystem>();
            // These defaults go in before configure so that a test can override them. With a
            // lifetime of 100 s nothing expires in the short runs, and the particle count equals
            // the number emitted so far.
            system.StartLifetime = 100f;
            system.RateOverTime = 0f;
            configure(system);
        });
        return system;
    }

    [Theory]
    [InlineData(32f, 1f, 32)]
    [InlineData(32f, 0.5f, 16)]
    [InlineData(8f, 2f, 16)]
    public void Steady_emission_follows_the_rate_until_a_one_shot_cycle_ends(float rate, float duration, int expected)
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s => { s.RateOverTime = rate; s.Duration = duration; });
        // Half the cycle gives half the particles: 32 per second for 0.5 s is 16. The second run
        // goes well past the end, so the total would exceed rate × duration if emission did not
        // stop.
        host.RunSeconds(duration * 0.5f);
        Assert.Equal(expected / 2, system.ParticleCount);
        host.RunSeconds(duration * 2f);
        Assert.Equal(expected, system.ParticleCount);
        Assert.False(system.IsEmitting);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time_and_again_when_looping()
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s =>
        {
            s.Looping = true;
            s.Duration = 1f;
            s.Bursts.Add((0f, 3));
            s.Bursts.Add((0.5f, 4));
        });
        // Times from here on are one step late: the checks fall at about 0.02, 0.27, 0.77 and 1.27
        // s. The count goes 3, 3, 7 as the 0.5 s burst fires, then 10 as the next cycle repeats
        // the first burst; the second burst is not due again until 1.5 s.
        host.Step();
        Assert.Equal(3, system.ParticleCount);
        host.RunSeconds(0.25f);
        Assert.Equal(3, system.ParticleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(7, system.ParticleCount);
        host.RunSeconds(0.5f);
        Assert.Equal(10, system.ParticleCount);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Particles_expire_at_their_lifetime_and_a_finished_one_shot_stops_playing()
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s =>
        {
            s.StartLifetime = 0.5f;
            s.Duration = 0.25f;
            s.Bursts.Add((0f, 5));
        });
        host.RunSeconds(0.25f);
        Assert.Equal(5, system.ParticleCount);
        // Halfway through a life of 0.5 s. The range leaves room for a few steps, each worth about
        // 0.03 of the lifetime.
        Assert.All(system.Particles.ToArray(), p => Assert.InRange(p.NormalisedAge, 0.4f, 0.6f));
        host.RunSeconds(0.2f);
        Assert.Equal(5, system.ParticleCount);
        // Emission ended at 0.25 s, but a one-shot system counts as playing while particles are
        // still alive; it ends once they have expired.
        Assert.True(system.IsPlaying);
        host.RunSeconds(0.1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_the_particles_out_live_on()
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s => { s.Looping = true; s.RateOverTime = 64f; });
        host.RunSeconds(0.5f);
        int alive = system.ParticleCount;
        system.Stop();
        // Unlike a one-shot running out, Stop clears IsPlaying at once, with particles still
        // alive.
        Assert.False(system.IsPlaying);
        host.RunSeconds(0.5f);
        Assert.Equal(alive, system.ParticleCount);
        system.Play();
        host.RunSeconds(0.25f);
        Assert.True(system.ParticleCount > alive);
    }

    [Fact]
    public void Not_playing_on_awake_waits_for_play_and_emit_works_regardless()
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s => { s.PlayOnAwake = false; s.RateOverTime = 64f; s.Looping = true; });
        host.RunSeconds(0.5f);
        Assert.Equal(0, system.ParticleCount);
        // Emit adds its particles within the call, without a step, and does not start the system
        // playing.
        system.Emit(6);
        Assert.Equal(6, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void No_more_than_max_particles_live_at_once()
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s => { s.MaxParticles = 20; s.Looping = true; s.RateOverTime = 640f; });
        system.Emit(50);
        Assert.Equal(20, system.ParticleCount);
        // The rate alone would add 320 particles in this time, so the cap must hold for steady
        // emission as well as for Emit.
        host.RunSeconds(0.5f);
        Assert.Equal(20, system.ParticleCount);
    }

    [Fact]
    public void Particles_leave_inside_the_cone_at_start_speed_and_fall_with_scaled_gravity()
    {
        ParticleSystem system = NewSystem(out HeadlessHost host, s =>
        {
            // A quarter turn about y points the emitter's forward axis along +x, which is why the
            // cone is measured from UnitX below.
            s.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            s.ShapeAngle = 20f;
            s.StartSpeed = 6f;
            s.GravityModifier = 0.5f;
        });
        system.Emit(200);
        foreach (Particle p in system.Particles)
        {
            Assert.Equal(6f, p.Velocity.Length(), 3);
            Assert.InRange(Rotations.Angle(Vector3.UnitX, p.Velocity), 0f, 20.01f);
        }
        Vector3 before = system.Particles[0].Velocity;
        // 64 steps of 1/64 s make one second, so the fall speed changes by exactly the scaled
        // gravity. No particle expires meanwhile, so index 0 is still the same particle.
        host.Run(64);
        Assert.Equal(before.Y + system.Runtime.Physics.Gravity.Y * 0.5f, system.Particles[0].Velocity.Y, 3);
        Assert.Equal(before.X, system.Particles[0].Velocity.X, 4);
    }

    [Fact]
    public void A_sphere_shape_sends_particles_every_way()
    {
        // A cone angle of 0 selects the sphere shape here, not a straight beam.
        ParticleSystem system = NewSystem(out _, s => { s.ShapeAngle = 0f; s.ShapeRadius = 2f; });
        system.Emit(400);
        Vector3 sum = Vector3.Zero;
        foreach (Particle p in system.Particles)
        {
            Assert.InRange(p.Position.Length(), 0f, 2.0001f);
            sum += Vector3.Normalize(p.Velocity);
        }
        // Random unit directions add up to roughly √400 = 20, or 0.05 per particle, while a narrow
        // cone would come close to 1.
        Assert.True(sum.Length() / 400f < 0.15f, "directions cancel out on average");
        Assert.Contains(system.Particles.ToArray(), p => p.Velocity.Z < 0f);
    }

    [Fact]
    public void Particles_ride_along_when_the_world_root_is_shifted()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, RethrowErrors = true });
        SceneObject world = runtime.CreateObject("World");
        ParticleSystem system = NewSystem(out HeadlessHost host, s => { s.Transform.LocalPosition = new Vector3(10f, 0f, 0f); s.StartSpeed = 0f; }, world.Transform, runtime);
        system.Emit(1);
        Vector3 before = Vector3.Transform(system.Particles[0].Position, system.SimulationToWorld);
        Assert.Equal(10f, before.X, 4);

        // The floating origin moves everything by kilometres at once; the particle must move with it.
        world.Transform.Position = new Vector3(-5000f, 0f, 2000f);
        host.Step();
        Vector3 after = Vector3.Transform(system.Particles[0].Position, system.SimulationToWorld);
        Assert.Equal(before + new Vector3(-5000f, 0f, 2000f), after);
    }

    [Fact]
    public void Colour_runs_from_start_to_end_over_a_lifetime()
    {
        ParticleSystem system = NewSystem(out _, s => { s.StartColour = Colour.Red; s.EndColour = Colour.Blue.WithAlpha(0f); });
        Assert.Equal(Colour.Red, system.ColourAt(0f));
        // Alpha is blended like the other channels: halfway between opaque red and clear blue,
        // each of red, blue and alpha is 0.5.
        Assert.Equal(new Colour(0.5f, 0f, 0.5f, 0.5f), system.ColourAt(0.5f));
        Assert.Equal(Colour.Blue.WithAlpha(0f), system.ColourAt(1f));
    }
}
