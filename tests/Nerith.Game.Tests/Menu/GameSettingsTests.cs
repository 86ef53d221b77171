/*
 * Checks how stored preferences become live engine settings: frame rate, pass-through depth,
 * render quality and window size. The tests call GameSettings directly, except the last, which
 * starts a whole world on a headless host. The pass-through depth lives in the static Director and
 * command-line choices in the static LaunchSettings, so tests that depend on them reset the
 * statics first, and the shared xUnit collection keeps its classes from running at the same time.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Menu;

[Collection("Director")]
public class GameSettingsTests
{
    [Theory]
    [InlineData(false, 0, 0, 60, 2.0f, true, 0)]     // nothing chosen yet: the first launch's defaults
    [InlineData(true, 0, 0, 30, 4.0f, false, 0)]
    [InlineData(true, 1, 2, 60, 2.0f, true, 4)]
    public void The_stored_choices_are_applied_at_program_start(bool chosen, int fps, int quality, int frameRate, float depth, bool effects, int msaa)
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime();
        // In the first row nothing is written, so its zeros for fps and quality play no part and
        // the expected values are those of index 1 for both.
        if (chosen)
        {
            runtime.Prefs.SetInt(GameSettings.QualityWasSetKey, 1);
            runtime.Prefs.SetInt(GameSettings.FpsKey, fps);
            runtime.Prefs.SetInt(GameSettings.TexturesKey, quality);
        }
        GameSettings.ApplyStored(runtime);
        Assert.Equal(frameRate, runtime.Screen.TargetFrameRate);
        Assert.Equal(depth, Director.collisionPassThrough);
        Assert.Equal(effects, runtime.Render.PostEffects);
        Assert.Equal(msaa, runtime.Render.Msaa);
    }

    [Fact]
    public void Multisampling_asked_for_on_the_command_line_survives_a_lower_quality()
    {
        MasterWorldFixture.ResetStatics();
        LaunchSettings.Msaa = true;
        var runtime = new Runtime();
        GameSettings.ApplyQuality(runtime.Render, 0);
        // Level 0 on its own gives 0 samples, so the 4 can only come from the command-line flag;
        // the rest of the low quality still applies.
        Assert.Equal(4, runtime.Render.Msaa);
        Assert.False(runtime.Render.PostEffects);
    }

    [Fact]
    public void A_quality_level_that_does_not_exist_falls_back_to_the_middle_one()
    {
        var runtime = new Runtime();
        // Levels run from 0 to 2; 7 must give the same effects and draw distance as level 1.
        GameSettings.ApplyQuality(runtime.Render, 7);
        Assert.True(runtime.Render.PostEffects);
        Assert.Equal(1f, runtime.Render.DrawDistance);
    }

    [Theory]
    [InlineData(0, 0f, false, 0.5f)]
    [InlineData(1, 1f, true, 1f)]
    [InlineData(2, 1f, true, 1f)]
    public void The_lowest_quality_sheds_the_ground_detail_the_props_and_half_the_dust(int level, float detail, bool props, float density)
    {
        var runtime = new Runtime();
        // Starting from level 0 makes the rows for 1 and 2 prove that the detail is brought back,
        // not merely left at its default.
        GameSettings.ApplyQuality(runtime.Render, 0);
        GameSettings.ApplyQuality(runtime.Render, level);
        Assert.Equal(detail, runtime.Render.GroundDetail);
        Assert.Equal(props, runtime.Render.GroundProps);
        Assert.Equal(density, runtime.Render.EffectDensity);
    }

    /// <summary>
    /// The scales are 0.6, 0.8 and 1, so index 0 gives 2000 × 0.6 = 1200; an index past the end
    /// gets the full size.
    /// </summary>
    [Theory]
    [InlineData(0, 1200, 600)]
    [InlineData(1, 1600, 800)]
    [InlineData(2, 2000, 1000)]
    [InlineData(9, 2000, 1000)]
    public void Resolutions_are_scales_of_the_screen_at_first_launch_truncated(int index, int width, int height) =>
        Assert.Equal((width, height), GameSettings.ResolutionFor(index, 2000, 1000));

    [Theory]
    [InlineData(0, 4.0f)]
    [InlineData(1, 2.0f)]
    public void The_world_takes_its_pass_through_depth_from_the_stored_frame_rate_in_a_release_build(int fps, float depth)
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true, DevMode = false });
        runtime.Prefs.SetInt(GameSettings.QualityWasSetKey, 1);
        runtime.Prefs.SetInt(GameSettings.FpsKey, fps);
        // A stale value from elsewhere must not survive the world's start.
        Director.collisionPassThrough = 99f;
        var world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        new HeadlessHost(runtime).Run(2);
        Assert.Equal(depth, Director.collisionPassThrough);
        world.Managers.SetActive(false);
    }
}
