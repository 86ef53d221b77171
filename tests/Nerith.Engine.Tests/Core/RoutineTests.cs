/*
 * Covers routines that a component runs across frames, and method calls scheduled by name. Setup
 * supplies a runtime, a Probe to own the routines and a host that advances frames of a fixed
 * length. Steps notes the clock's frame number each time it is resumed, so the lists show in which
 * frames a routine ran and whether it was still alive.
 */
using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;

namespace Nerith.Engine.Tests.Core;

public class RoutineTests
{
    static (Runtime rt, Probe probe, HeadlessHost host) Setup(float frame = 1f / 60f)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        var probe = rt.CreateObject("o").AddComponent<Probe>();
        return (rt, probe, new HeadlessHost(rt, frame));
    }

    /// <summary>
    /// Run to its end, this adds count + 1 entries: one at the start and one after each wait. A
    /// null wait resumes in the next frame.
    /// </summary>
    static IEnumerator Steps(List<long> frames, Clock clock, object? wait, int count)
    {
        frames.Add(clock.FrameCount);
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            frames.Add(clock.FrameCount);
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        var (rt, probe, host) = Setup();
        host.Run(1);
        var frames = new List<long>();
        probe.StartRoutine(Steps(frames, rt.Time, null, 3));
        // The entry is there before another frame has run, so StartRoutine itself carries the
        // routine to its first yield.
        Assert.Equal(new long[] { 1 }, frames);
        host.Run(5);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, frames);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 30f, 1f, 30)]
    [InlineData(1f / 60f, 2f, 120)]
    [InlineData(1f / 60f, 0.2f, 12)]
    public void Waiting_seconds_resumes_after_exactly_that_many_frames(float frame, float seconds, int expected)
    {
        var (rt, probe, host) = Setup(frame);
        var frames = new List<long>();
        probe.StartRoutine(Steps(frames, rt.Time, new WaitSeconds(seconds), 1));
        // Five spare frames let a slightly late resume show up as a wrong difference instead of a
        // missing entry.
        host.Run(expected + 5);
        Assert.Equal(expected, frames[1] - frames[0]);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_unscaled_ones_go_on()
    {
        var (rt, probe, host) = Setup();
        rt.Time.TimeScale = 0f;
        var scaled = new List<long>();
        var unscaled = new List<long>();
        probe.StartRoutine(Steps(scaled, rt.Time, new WaitSeconds(0.5f), 1));
        probe.StartRoutine(Steps(unscaled, rt.Time, new WaitUnscaledSeconds(0.5f), 1));
        // Sixty frames make one second, twice the wait. The scaled routine has only its starting
        // entry, the unscaled one both of its entries.
        host.Run(60);
        Assert.Single(scaled);
        Assert.Equal(2, unscaled.Count);
    }

    [Fact]
    public void Stop_by_name_all_of_a_component_and_deactivation_end_routines()
    {
        var (rt, probe, host) = Setup();
        var a = new List<long>();
        var b = new List<long>();
        probe.StartRoutine(Steps(a, rt.Time, null, 100), "a");
        probe.StartRoutine(Steps(b, rt.Time, null, 100), "b");
        host.Run(2);
        probe.StopRoutine("a");
        host.Run(2);
        // One entry at the start and one for each of two frames make 3. The other routine ran two
        // frames longer and has 5.
        Assert.Equal(3, a.Count);
        Assert.Equal(5, b.Count);

        // Deactivation ends the routine for good: reactivating does not resume it, so the count
        // stays at 5 over three more frames.
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        host.Run(3);
        Assert.Equal(5, b.Count);

        var c = new List<long>();
        probe.StartRoutine(Steps(c, rt.Time, null, 100));
        probe.StopAllRoutines();
        host.Run(3);
        // The single entry was written inside StartRoutine, before the stop.
        Assert.Single(c);
    }

    [Fact]
    public void Yielding_a_nested_routine_or_a_running_routine_waits_for_it()
    {
        var (rt, probe, host) = Setup();
        var order = new List<string>();
        // Awaited in two ways below: yielded as a bare enumerator, and started as a routine of its
        // own whose handle is yielded.
        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return new WaitSeconds(0.1f);
            order.Add("inner-end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            order.Add("after-nested");
            Routine r = probe.StartRoutine(Inner());
            yield return r;
            order.Add("after-awaited");
        }
        probe.StartRoutine(Outer());
        // The two waits of 0.1 s take about 6 frames each, so 30 frames leave ample room.
        host.Run(30);
        Assert.Equal(new[] { "inner-start", "inner-end", "after-nested", "inner-start", "inner-end", "after-awaited" }, order);
    }

    [Fact]
    public void Invocations_by_name_fire_once_or_repeatedly_and_can_be_cancelled()
    {
        var (rt, _, host) = Setup();
        var counter = rt.CreateObject("c").AddComponent<Counter>();
        counter.Invoke(nameof(Counter.Tick), 0.5f);
        counter.InvokeRepeating(nameof(Counter.Tock), 0f, 0.5f);
        // Asked before any frame has run: the repeat counts as pending from the call on.
        Assert.True(counter.IsInvoking(nameof(Counter.Tock)));
        host.RunSeconds(2f);
        Assert.Equal(1, counter.ticks);
        Assert.Equal(5, counter.tocks); // at 0, 0.5, 1, 1.5 and 2 s
        counter.CancelInvoke(nameof(Counter.Tock));
        host.RunSeconds(2f);
        Assert.Equal(5, counter.tocks);
        // The name is checked when Invoke is called, not when the delay is over.
        Assert.Throws<ArgumentException>(() => counter.Invoke("Missing", 1f));
    }

    sealed class Counter : Behaviour
    {
        public int ticks, tocks;
        public void Tick() => ticks++;
        public void Tock() => tocks++;
    }
}
