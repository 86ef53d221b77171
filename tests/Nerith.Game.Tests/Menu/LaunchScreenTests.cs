/*
 * Checks the launch screen by building it on a bare Runtime, calling Show with a share done and a
 * stage name, and reading the texts back from the scene objects by name. Renaming the Percent,
 * Stage or Title object therefore breaks these tests.
 */
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Menu;

/// <summary>The screen drawn while the first scene is built.</summary>
public class LaunchScreenTests
{
    static string TextOf(Runtime runtime, string name)
    {
        foreach (SceneObject o in runtime.Objects)
            if (o.Name == name) return o.RequireComponent<Text>().Value;
        throw new InvalidOperationException($"no '{name}' on the launch screen");
    }

    /// <summary>
    /// A share above 1 is clamped: 1.4 gives a full bar and 100 %.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, "30 %")]
    [InlineData(0.8f, 0.8f, "80 %")]
    [InlineData(1.4f, 1f, "100 %")]
    public void The_bar_and_the_percentage_follow_what_is_done(float done, float bar, string percent)
    {
        var runtime = new Runtime();
        LaunchScreen screen = LaunchScreen.Build(runtime);
        screen.Show(done, "Building the world");
        Assert.Equal(bar, screen.Progress, 3);
        Assert.Equal(percent, TextOf(runtime, "Percent"));
        Assert.Equal("Building the world", TextOf(runtime, "Stage"));
        Assert.Equal(LaunchScreen.Title, TextOf(runtime, "Title"));
    }

    [Fact]
    public void The_bar_never_moves_back_when_a_later_stage_reports_less()
    {
        var runtime = new Runtime();
        LaunchScreen screen = LaunchScreen.Build(runtime);
        screen.Show(0.7f, "Building the world");
        // The stage text still changes; only the bar and percentage hold at the highest share
        // shown so far.
        screen.Show(0.5f, "Preparing the picture");
        Assert.Equal(0.7f, screen.Progress, 3);
        Assert.Equal("70 %", TextOf(runtime, "Percent"));
        Assert.Equal("Preparing the picture", TextOf(runtime, "Stage"));
    }

    [Fact]
    public void Every_character_the_screen_draws_by_itself_is_in_its_font()
    {
        var runtime = new Runtime();
        LaunchScreen screen = LaunchScreen.Build(runtime);
        // Steps through 0 to 100 percent, since a digit missing from the fixed character set would
        // show only at some values.
        for (int i = 0; i <= 100; i++)
        {
            screen.Show(i / 100f, "");
            foreach (char c in TextOf(runtime, "Percent")) Assert.Contains(c, LaunchScreen.FixedCharacters);
        }
    }
}
