/*
 * Checks what WindowClose.Ends answers when the window's close button is pressed in a world, on
 * the summary and where nothing was played. A first close in a played session answers false and
 * brings up the summary; a second close, or a confirming key or pad button, lets the game end. The
 * full-world test also reads the data folder back to see that progress was written. The lighter
 * tests borrow their world from SessionSummaryScreenTests.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Storage;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Hud;
using Nerith.Game.Tests.World;

namespace Nerith.Game.Tests.Replay;

/// <summary>The window's close button: the session summary first in a world session, then out.</summary>
[Collection("Director")]
public sealed class WindowCloseTests : IDisposable
{
    /// <summary>
    /// Preference key that is set but not flushed by the test, so finding it on disk shows that the
    /// close wrote it.
    /// </summary>
    const string Probe = "WindowCloseProbe";
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("nerith-close-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The button is released before returning, so a later call to Ends does not take the same
    /// press for a second close.
    /// </summary>
    static bool Close(Runtime runtime)
    {
        runtime.Input.SetButton(WindowClose.ButtonName, true);
        bool ends = WindowClose.Ends(runtime);
        runtime.Input.SetButton(WindowClose.ButtonName, false);
        return ends;
    }

    static bool SummaryUp(Runtime runtime) => runtime.FindWithTag(SessionSummaryScreen.ObjectName) != null;

    [Fact]
    public void A_close_in_the_world_writes_progress_and_pauses_under_the_summary_and_a_second_close_ends()
    {
        MasterWorldFixture.ResetStatics();
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, Seed = 3, RethrowErrors = true });
        MasterWorld world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        var host = new HeadlessHost(runtime, 1f / 60f);
        host.RunSeconds(2f);
        runtime.Prefs.SetInt(Probe, 5);

        Assert.False(WindowClose.Ends(runtime));
        Assert.False(Close(runtime));
        Assert.True(SummaryUp(runtime));
        // A new store on the same folder has to read the file, so the value cannot come from the
        // running game's memory.
        Assert.Equal(5, new PreferenceStore(folder).GetInt(Probe));
        Assert.Single(Directory.GetFiles(Path.Combine(folder, SessionLog.FolderName), "session-*.csv"));
        Assert.True(world.Hud.UI.gamePaused);
        Assert.Equal(0f, runtime.Time.TimeScale);

        // The summary stays while nothing is asked; a second close ends the game.
        host.Run(30);
        Assert.False(runtime.QuitRequested);
        Assert.False(WindowClose.Ends(runtime));
        Assert.True(Close(runtime));
        world.Managers.SetActive(false);
    }

    static Runtime World(int samples) => SessionSummaryScreenTests.World(samples).runtime;

    /// <summary>
    /// Each row gives either a key or a pad button and leaves the other null, so each input is
    /// shown to be enough alone.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.Space, null)]
    [InlineData(Key.Escape, null)]
    [InlineData(null, PadButton.South)]
    [InlineData(null, PadButton.Start)]
    public void On_the_summary_a_close_brought_up_a_confirming_key_or_pad_button_quits(Key? key, PadButton? pad)
    {
        Runtime runtime = World(40);
        var host = new HeadlessHost(runtime);
        Assert.False(Close(runtime));
        // A step without input comes first, to show that the summary does not quit by itself.
        host.Step();
        Assert.False(runtime.QuitRequested);
        if (key is Key k) runtime.Input.SetKey(k, true);
        if (pad is PadButton p) runtime.Input.SetPadButton(p, true);
        host.Step();
        Assert.True(runtime.QuitRequested);
        // The button is up again here, so the answer comes from the quit request.
        Assert.True(WindowClose.Ends(runtime));
    }

    [Fact]
    public void A_key_that_does_not_confirm_leaves_the_summary_up()
    {
        Runtime runtime = World(40);
        var host = new HeadlessHost(runtime);
        Assert.False(Close(runtime));
        runtime.Input.SetKey(Key.W, true);
        host.Run(3);
        Assert.False(runtime.QuitRequested);
        Assert.True(SummaryUp(runtime));
    }

    /// <summary>
    /// Covers two cases: a world whose log has no samples, and a runtime with the content
    /// registered but no session log.
    /// </summary>
    [Fact]
    public void Without_anything_played_or_outside_a_world_a_close_ends_at_once()
    {
        Assert.True(Close(World(0)));
        var menu = new Runtime(new RuntimeOptions { RethrowErrors = true });
        GameContent.Register(menu);
        Assert.True(Close(menu));
    }
}
