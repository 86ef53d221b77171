/*
 * Tests the queue that carries work from other threads into the frame loop. Posted actions wait
 * until Step, which runs them on its own thread ahead of the components' updates. The probe and
 * the posted actions write to one list, so their relative order can be compared.
 */
using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Core;

public class MainLoopQueueTests
{
    sealed class FrameProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() => Seen.Add("update");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_loop_thread_before_the_frames_steps()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        var probe = runtime.Build(() => runtime.CreateObject("probe").AddComponent<FrameProbe>());
        // Gets the probe's first frame out of the way, so the list cleared next holds only what
        // later frames add.
        runtime.Step(1f / 60f);
        probe.Seen.Clear();

        int loopThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var poster = new Thread(() => runtime.MainLoop.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            probe.Seen.Add("posted");
            // Queued while the queue runs: next frame, so one frame's work cannot grow without end.
            runtime.MainLoop.Post(() => probe.Seen.Add("next frame"));
        }));
        poster.Start();
        // Joining makes sure the item is queued before any Step. The unchanged -1 then shows that
        // posting alone does not run it.
        poster.Join();
        Assert.Equal(-1, ranOn);

        runtime.Step(1f / 60f);
        Assert.Equal(loopThread, ranOn);
        Assert.Equal(["posted", "update"], probe.Seen);
        runtime.Step(1f / 60f);
        Assert.Equal(["posted", "update", "next frame", "update"], probe.Seen);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run()
    {
        // RethrowErrors is left off here, so the first item's exception goes to the log and Step
        // carries on to the second.
        var runtime = new Runtime();
        // Other tests log from their own threads meanwhile: only this item's line is collected.
        using var log = new Storage.LogCapture("queued boom");
        bool second = false;
        runtime.MainLoop.Post(() => throw new InvalidOperationException("queued boom"));
        runtime.MainLoop.Post(() => second = true);
        runtime.Step(1f / 60f);
        Assert.True(second);
        Assert.NotEmpty(log.Lines);
    }
}
