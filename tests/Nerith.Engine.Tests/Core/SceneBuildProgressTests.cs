/*
 * Checks Scenes.BuildProgress before, during and after builders run through LoadNow. The builders
 * report progress and read it straight back, which shows that it starts at 0, does not fall during
 * a build, is capped at 1 and ends at 1 even when the builder throws.
 */
using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Core;

/// <summary>What a loading screen reads of a scene build running on a worker.</summary>
public class SceneBuildProgressTests
{
    [Fact]
    public void A_build_starts_at_nothing_moves_only_forward_with_its_reports_and_ends_whole()
    {
        var runtime = new Runtime();
        var seen = new List<float>();
        runtime.Scenes.Register("Steps", r =>
        {
            seen.Add(r.Scenes.BuildProgress);
            r.Scenes.ReportBuildProgress(0.6f);
            seen.Add(r.Scenes.BuildProgress);
            // A lower report is ignored, so the value read next is still 0.6.
            r.Scenes.ReportBuildProgress(0.3f);
            seen.Add(r.Scenes.BuildProgress);
            // Reports beyond the range are cut to 1.
            r.Scenes.ReportBuildProgress(7f);
            seen.Add(r.Scenes.BuildProgress);
        });
        runtime.Scenes.LoadNow("Steps");
        Assert.Equal([0f, 0.6f, 0.6f, 1f], seen);
        Assert.Equal(1f, runtime.Scenes.BuildProgress);

        // A second load starts its own count.
        seen.Clear();
        runtime.Scenes.LoadNow("Steps");
        // The first load left the value at 1, so a 0 here proves the reset.
        Assert.Equal(0f, seen[0]);
    }

    [Fact]
    public void A_build_that_fails_leaves_no_bar_stuck_part_way()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("Broken", r =>
        {
            r.Scenes.ReportBuildProgress(0.4f);
            throw new InvalidOperationException("broken builder");
        });
        // The builder's exception reaches the caller, and by then the progress must have moved
        // from 0.4 to 1.
        Assert.Throws<InvalidOperationException>(() => runtime.Scenes.LoadNow("Broken"));
        Assert.Equal(1f, runtime.Scenes.BuildProgress);
    }
}
