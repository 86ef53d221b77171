using Nerith.Desktop.Platform;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;

namespace Nerith.Desktop.Tests;

public class FrameReportTests
{
    static FrameStats Run(int? warmUp, params float[] seconds)
    {
        var stats = new FrameStats(warmUp);
        foreach (float s in seconds) stats.Add(s);
        return stats;
    }

    [Theory]
    // Without a warm-up asked for, the first quarter (at most 30 frames) is left out.
    [InlineData(null, 8, 2)]
    [InlineData(null, 200, 30)]
    // An asked warm-up is left out whole, and never more than the run had.
    [InlineData(100, 200, 100)]
    [InlineData(300, 200, 200)]
    [InlineData(0, 8, 0)]
    public void The_warm_up_is_left_out_of_the_report(int? warmUp, int frames, int leftOut)
    {
        // Slow warm-up frames, then steady 10 ms ones: only the steady ones may show.
        var seconds = new float[frames];
        for (int i = 0; i < frames; i++) seconds[i] = i < leftOut ? 0.5f : 0.01f;
        FrameStats stats = Run(warmUp, seconds);
        Assert.Equal(leftOut, stats.WarmUp);
        string report = stats.Report();
        if (leftOut == frames) Assert.Equal("fps-report: no frames", report);
        else Assert.Contains($"frames={frames - leftOut} mean=10.00ms", report);
    }

    [Fact]
    public void A_gen_2_collection_after_the_warm_up_is_counted()
    {
        var counts = new CollectionCounts(warmUpFrames: 2);
        for (int frame = 1; frame <= 3; frame++) counts.Frame(frame);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        string report = counts.Report();
        Assert.StartsWith("fps-report: collections after frame 2: gen-2=", report);
        int gen2 = int.Parse(report.Split("gen-2=")[1].Split(' ')[0]);
        Assert.True(gen2 >= 1, report);
    }

    [Fact]
    public void A_run_that_ends_within_its_warm_up_says_so()
    {
        var counts = new CollectionCounts(warmUpFrames: 300);
        for (int frame = 1; frame <= 300; frame++) counts.Frame(frame);
        Assert.Equal("fps-report: collections: the run ended within its 300 warm-up frames", counts.Report());
    }

    [Fact]
    public void Draws_are_averaged_from_the_asked_frame_and_kept_triangles_over_the_counts_that_came_back()
    {
        var draws = new DrawStats(fromFrame: 2);
        // Frames 1 and 2 (the walk to the bike) are left out; the GL's counts come back late and unevenly.
        draws.Add(1, 900, 900_000, 9, drawnTriangles: 900_000, drawnCounts: 1);
        draws.Add(2, 900, 900_000, 9);
        draws.Add(3, 10, 1000, 1);
        draws.Add(4, 30, 3000, 0, drawnTriangles: 1200, drawnCounts: 2);
        draws.Add(5, 20, 2000, 2, drawnTriangles: 900, drawnCounts: 1);
        Assert.Equal("fps-report: per frame draw calls=20.0 triangles=2000 drawn after clipping=700 fine chunk builds=1.00", draws.Report());
    }

    [Fact]
    public void Kept_triangles_a_gl_never_counted_are_said_to_be_uncounted()
    {
        var draws = new DrawStats();
        Assert.Equal("fps-report: nothing drawn", draws.Report());
        draws.Add(1, 4, 100, 0);
        Assert.Contains("triangles=100 drawn after clipping=not counted ", draws.Report());
    }

    [Fact]
    public void A_full_collection_follows_the_first_scene_and_each_scene_loaded_later_once()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        runtime.Scenes.Register("empty", _ => { });
        var settling = new LoadSettling(runtime);
        int before = GC.CollectionCount(2);
        settling.Settle();
        Assert.True(GC.CollectionCount(2) > before, "the first scene is settled");

        // Nothing loaded since: no collection of its own (another test's collection may land in one pass, not in all).
        bool quiet = false;
        for (int pass = 0; pass < 3 && !quiet; pass++)
        {
            before = GC.CollectionCount(2);
            settling.Settle();
            quiet = GC.CollectionCount(2) == before;
        }
        Assert.True(quiet, "settled again with no scene loaded");

        runtime.Scenes.LoadNow("empty");
        before = GC.CollectionCount(2);
        settling.Settle();
        Assert.True(GC.CollectionCount(2) > before, "a scene loaded later is settled");
    }

    [Fact]
    public void The_slowest_frames_keep_what_happened_in_them_and_their_time_from_the_next_frame()
    {
        var slow = new SlowFrames(fromFrame: 2, kept: 3);
        // Frame n is drawn with n chunk builds; its time (n ms, frame 5 the slowest) comes when frame n + 1 starts.
        float[] milliseconds = [0f, 90f, 90f, 4f, 3f, 50f, 1f, 7f];
        for (int frame = 1; frame < milliseconds.Length; frame++)
        {
            slow.Timed(milliseconds[frame - 1] / 1000f);
            slow.Drawn(frame, 0.001f, 0.002f, chunkBuilds: frame, uploads: frame == 5 ? 2 : 0, releases: 0);
        }
        slow.Timed(milliseconds[^1] / 1000f);

        // Frames 1 and 2 are before the count; of the rest the three slowest, slowest first.
        Assert.Equal([5, 7, 3], slow.Slowest.ToArray().Select(f => f.Number));
        SlowFrames.Frame worst = slow.Slowest[0];
        Assert.Equal(0.050f, worst.Seconds, 5);
        Assert.Equal((5, 2), (worst.ChunkBuilds, worst.Uploads));
        string[] report = slow.Report().ToArray();
        Assert.Equal(4, report.Length);
        // (A collection by another test may add its count at the end.)
        Assert.StartsWith("  frame 5: 50.0ms step=1.0ms draw=2.0ms chunk-builds=5 uploads=2", report[1]);
    }

    [Fact]
    public void A_collection_is_put_on_the_frame_it_happened_in()
    {
        var slow = new SlowFrames(fromFrame: 0, kept: 4);
        slow.Drawn(1, 0f, 0f, 0, 0, 0);
        slow.Timed(0.01f);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        slow.Drawn(2, 0f, 0f, 0, 0, 0);
        slow.Timed(0.02f);
        slow.Drawn(3, 0f, 0f, 0, 0, 0);
        slow.Timed(0.005f);

        SlowFrames.Frame collected = slow.Slowest[0];
        Assert.Equal(2, collected.Number);
        Assert.True(collected.Gen2 >= 1, "the forced collection lands on frame 2");
        Assert.Contains(" gc gen0=", slow.Report().ElementAt(1));
    }
}
