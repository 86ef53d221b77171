/*
 * Checks how a session log thins itself out over long play, and how its samples become a summary
 * picture, pixels and an on-screen page. The log tests use a log on a bare runtime, filled either
 * by stepping a headless host or by adding samples by hand. The screen tests hand an ended session
 * over through the static SessionLog.LastEnded, so each world they build clears it first.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Replay;

public class SessionLogTests
{
    static SessionLog NewLog()
    {
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        return runtime.CreateObject("Managers").AddComponent<SessionLog>();
    }

    [Fact]
    public void Three_hours_of_play_stay_within_the_buffer_and_still_cover_the_whole_session()
    {
        SessionLog log = NewLog();
        // Steps of 0.1 s make three hours about 108,000 frames, far more than one sample per
        // interval needs.
        var host = new HeadlessHost(log.Runtime, 0.1f);
        host.RunSeconds(3 * 3600f);

        // Dropping every other sample of a full buffer leaves about half, so a thinned log stays
        // between half and full.
        Assert.InRange(log.Count, SessionLog.Capacity / 2, SessionLog.Capacity);
        Assert.True(log.Samples[0].Time < 1f);
        Assert.True(log.Samples[^1].Time > 3 * 3600f - 2f * log.Interval, $"the session's end was dropped: last sample at {log.Samples[^1].Time}");
        // Eight times the first interval is three doublings, one for each time the buffer was
        // thinned.
        Assert.Equal(SessionLog.FirstInterval * 8f, log.Interval);
        // Evenly spaced after the halvings.
        Assert.Equal(log.Samples[1].Time - log.Samples[0].Time, log.Samples[101].Time - log.Samples[100].Time, 0.01f);
    }

    [Fact]
    public void The_summary_picture_and_its_pixels_show_the_route_and_plots_of_a_session()
    {
        SessionLog log = NewLog();
        // Over 200 samples the fifth value falls from 40 to 20.1, the seventh climbs from 0 to 29
        // again and again, and the last steps through 0, 1, 2 and 3, so the plots have changes to
        // draw.
        for (int i = 0; i < 200; i++) log.Add(new SessionSample(i, i * 5f, i * 2f, i > 50, 40f - i * 0.1f, 40f, i % 30, (byte)(i / 60)));
        SessionSummaryPicture picture = SessionSummaryPicture.Of(log);
        byte[] pixels = SummaryRaster.Paint(picture);
        Assert.Equal(SummaryRaster.Width * SummaryRaster.Height * 4, pixels.Length);

        SessionSummaryPicture empty = SessionSummaryPicture.Empty();
        Assert.True(picture.Boxes.Count > empty.Boxes.Count + 500, "the plots drew too few marks");
        // A radiation zone shades its stretch of the shield plot; an empty session has none.
        byte[] bare = SummaryRaster.Paint(empty);
        int differing = 0;
        // Four bytes make a pixel and just the first is compared, so a pixel that differs only in
        // its other bytes isn't counted.
        for (int i = 0; i < pixels.Length; i += 4) if (pixels[i] != bare[i]) differing++;
        Assert.True(differing > 20000, $"only {differing} pixels show the session");
    }

    [Theory]
    [InlineData(0f, "ENERGY  (none held)")]
    [InlineData(1f, "ENERGY  (up to 1)")]
    [InlineData(7f, "ENERGY  (up to 7)")]
    public void The_energy_plot_names_the_most_energy_really_held(float most, string label)
    {
        SessionLog log = NewLog();
        // Only sample 5 holds energy, so the label has to come from the peak over the session; the
        // last sample would give 0.
        for (int i = 0; i < 10; i++) log.Add(new SessionSample(i, 0f, 0f, false, 20f, 40f, i == 5 ? most : 0f, 0));
        SessionSummaryPicture picture = SessionSummaryPicture.Of(log);
        Assert.Contains(picture.Labels, l => l.Text == label);
    }
}

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others in it, which matters
/// because LastEnded is static.
/// </summary>
[Collection("Director")]
public class SessionSummaryScreenTests
{
    /// <summary>A bare world with a session log of <paramref name="samples"/> samples.</summary>
    internal static (Runtime runtime, SessionLog log) World(int samples)
    {
        SessionLog.ResetLastEnded();
        var runtime = new Runtime(new RuntimeOptions { RethrowErrors = true });
        Content.GameContent.Register(runtime);
        SessionLog log = runtime.CreateObject("Managers").AddComponent<SessionLog>();
        for (int i = 0; i < samples; i++) log.Add(new SessionSample(i, i, i, true, 30f, 40f, 10f, 1));
        return (runtime, log);
    }

    static Engine.UI.Button CloseButton(Runtime runtime) =>
        runtime.FindWithTag(Content.SessionSummaryScreen.ObjectName)!.Transform.Find("Page/Close")!.SceneObject.RequireComponent<Engine.UI.Button>();

    [Fact]
    public void Quitting_from_the_world_shows_the_summary_first_and_its_button_quits()
    {
        var (runtime, log) = World(40);
        Content.SessionSummaryScreen.ShowThenQuit(runtime);
        Assert.False(runtime.QuitRequested);
        Assert.Same(log, SessionLog.LastEnded);
        CloseButton(runtime).Click();
        Assert.True(runtime.QuitRequested);
    }

    [Fact]
    public void Quitting_with_nothing_played_quits_at_once()
    {
        var (runtime, _) = World(0);
        Content.SessionSummaryScreen.ShowThenQuit(runtime);
        Assert.True(runtime.QuitRequested);
    }

    [Fact]
    public void The_menu_shows_an_ended_session_once_and_its_button_puts_it_away()
    {
        // The menu is a second runtime, so the log can reach it only through LastEnded.
        var (runtime, log) = World(40);
        log.Finish();
        var menu = new Runtime(new RuntimeOptions { RethrowErrors = true });
        Content.SessionSummaryScreen.ShowIfEnded(menu);
        Engine.UI.Button close = CloseButton(menu);
        // Showing the session clears LastEnded, which is why the second ShowIfEnded below finds
        // nothing to show.
        Assert.Null(SessionLog.LastEnded);
        close.Click();
        new HeadlessHost(menu).Step();
        Assert.Null(menu.FindWithTag(Content.SessionSummaryScreen.ObjectName));
        Content.SessionSummaryScreen.ShowIfEnded(menu);
        Assert.Null(menu.FindWithTag(Content.SessionSummaryScreen.ObjectName));
    }
}
