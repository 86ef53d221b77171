/*
 * Checks how ServerManager names an installation, writes its user record and orders its reports,
 * using a real SQLite store in a temporary folder. A test opens a RecordWorld, whose constructor
 * normally runs frames until the sign-in is done and the user record written, then reports through
 * the static ServerManager, calls Settle and reads the store back. A second RecordWorld on the
 * same folder plays a later launch, with the statics reset in between. A second class checks the
 * reports of the tutorial stages in the same way.
 */
using System.Numerics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Game.Items;
using Nerith.Game.Services;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Services;

/// <summary>
/// The services keep their state in statics, and xUnit does not run tests of one collection in
/// parallel, so sharing "Director" keeps these tests from disturbing one another.
/// </summary>
[Collection("Director")]
public class ServerManagerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so every case begins from
    /// cleared statics.
    /// </summary>
    public ServerManagerTests() => RecordWorld.ResetStatics();

    [Fact]
    public void A_first_launch_writes_the_user_record_once_and_later_launches_reuse_the_name()
    {
        using var folder = new LaunchFolder();
        string name;
        string registered;
        // The log opens before the world, so it catches what the launch writes while the
        // constructor is still settling.
        using (var log = new LogCapture())
        using (var first = new RecordWorld(folder.Path))
        {
            name = ServerManager.userName;
            Assert.True(ServerManager.IsUserName(name));
            Assert.Equal(1, first.AppLaunches);
            Assert.True(log.Has("User Created " + name));
            Assert.Contains(log.Lines, l => l.Message.StartsWith("User signed in successfully: ", StringComparison.Ordinal));

            var record = first.Store.Read("Users/" + name + "/");
            // "Users/" is 6 characters and the slash after the name one more, so a 14-character
            // name is cut at 21 and the bare field name remains. The list is compared in the order
            // Read returns it.
            Assert.Equal(["id", "lastRewardTime", "platform", "registerTime", "timestamp"], record.Select(n => n.Path[(name.Length + 7)..]));
            Assert.Equal(name, record.Single(n => n.Path.EndsWith("/id")).Value);
            // The match is case-sensitive: "Time" finds lastRewardTime and registerTime, while the
            // user's own "timestamp" is lower case, unlike the "Timestamp" of events and reports.
            Assert.All(record.Where(n => n.Path.EndsWith("Time") || n.Path.EndsWith("timestamp")), n => Assert.True(n.IsTime));
            registered = record.Single(n => n.Path.EndsWith("/registerTime")).Value;
            Assert.Single(first.Store.Read("Events/" + ServerManager.AppOpenedEvent + "/"), n => n.Path.EndsWith("/Timestamp"));
            Assert.Equal(name, SavingManager.GetPlayerData(SavingManager.PlayerData.Username));
        }

        // Disposing the world resets ServerManager alone. This also clears SavingManager and the
        // settings, so the name has to come back from the folder and not from memory.
        RecordWorld.ResetStatics();
        using (var log = new LogCapture())
        using (var second = new RecordWorld(folder.Path))
        {
            Assert.Equal(name, ServerManager.userName);
            Assert.Equal(2, second.AppLaunches);
            Assert.False(log.Contains("User Created"));
            // An unchanged register time shows that the second launch did not write the user
            // record again, while the opened event gains one entry per launch.
            Assert.Equal(registered, second.Store.Read("Users/" + name + "/registerTime").Single().Value);
            Assert.Equal(2, second.Store.Read("Events/" + ServerManager.AppOpenedEvent + "/").Count(n => n.Path.EndsWith("/Timestamp")));
        }
    }

    /// <summary>
    /// A valid name has 14 characters. The last two rows fail for different reasons:
    /// "abc/../Users/xy" has 15 and contains slashes, while "abcdefghijk 12" has the right length
    /// and fails on its space alone.
    /// </summary>
    [Theory]
    [InlineData(null)]                 // never stored: the lookup reads "null"
    [InlineData("abcdefghijklm")]      // 13
    [InlineData("abcdefghijklmno")]    // 15
    [InlineData("ABCDEFGHIJKLMN")]     // not the alphabet
    [InlineData("abc/../Users/xy")]    // a path of its own
    [InlineData("abcdefghijk 12")]
    public void A_stored_name_outside_the_rules_is_replaced_by_a_new_one_and_written_as_a_new_user(string? stored)
    {
        using var folder = new LaunchFolder();
        using (var first = new RecordWorld(folder.Path)) { }
        RecordWorld.ResetStatics();
        // No runtime is up at this point, so SavingManager is bound to the folder by hand to
        // replace the name the first launch stored.
        SavingManager.Bind(folder.Path, new Engine.Storage.PreferenceStore(folder.Path));
        if (stored != null) SavingManager.SavePlayerData(SavingManager.PlayerData.Username, stored);
        else SavingManager.ResetPlayerData();
        // Drops the binding made above, so that the launch below sets up its own and meets the
        // stored name as a new process would.
        SavingManager.Reset();

        using var log = new LogCapture();
        using var launch = new RecordWorld(folder.Path);
        Assert.NotEqual(stored, ServerManager.userName);
        Assert.True(ServerManager.IsUserName(ServerManager.userName));
        Assert.True(log.Contains("this installation gets a new one"));
        Assert.True(log.Has("User Created " + ServerManager.userName));
        Assert.Equal(ServerManager.userName, SavingManager.GetPlayerData(SavingManager.PlayerData.Username));
        // The name becomes a segment of every user path, so a rejected one must leave no trace
        // there: neither the text "null" nor a "..".
        Assert.DoesNotContain(launch.Store.Read(""), n => n.Path.Contains("null", StringComparison.Ordinal) || n.Path.Contains(".."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Preferences_lost_or_damaged_leave_the_installation_its_stored_name(bool damaged)
    {
        using var folder = new LaunchFolder();
        string name;
        using (var first = new RecordWorld(folder.Path)) name = ServerManager.userName;
        RecordWorld.ResetStatics();
        // The name must survive without this file, so it cannot be kept in the preferences alone.
        string prefs = Path.Combine(folder.Path, "prefs.dat");
        if (damaged) File.WriteAllBytes(prefs, [0x4e, 0x50, 0xff, 0x00, 0x13]);
        else File.Delete(prefs);

        using (var again = new RecordWorld(folder.Path)) Assert.Equal(name, ServerManager.userName);
        RecordWorld.ResetStatics();
        // Binds again to read the stored copy itself; the check before it saw what the launch held
        // in memory.
        SavingManager.Bind(folder.Path, new Engine.Storage.PreferenceStore(folder.Path));
        Assert.Equal(name, SavingManager.GetPlayerData(SavingManager.PlayerData.Username));
    }

    [Fact]
    public void A_stored_valid_name_is_kept()
    {
        Assert.True(ServerManager.IsUserName("abcdefghij1230"));
        // Even numbers take the overload without arguments and odd ones a seeded source, 25 names
        // from each.
        Assert.All(Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? ServerManager.NewUserName() : ServerManager.NewUserName(new RandomSource(i))), n => Assert.True(ServerManager.IsUserName(n)));
    }

    [Fact]
    public void Only_push_writes_and_two_reports_in_one_frame_get_two_ordered_keys()
    {
        using var folder = new LaunchFolder();
        using var w = new RecordWorld(folder.Path);
        // A report of type set is dropped without an error, which the empty list below confirms.
        ServerManager.ReportAnalytics(AnalyticsType.ZeroShields, "ignored", AnalyticsSaveType.set);
        ServerManager.ReportAnalytics(AnalyticsType.DroneDestroyed, "first", AnalyticsSaveType.push);
        ServerManager.ReportAnalytics(AnalyticsType.DroneDestroyed, "second", AnalyticsSaveType.push);
        w.Settle();

        Assert.Empty(w.Entries(AnalyticsType.ZeroShields));
        var drones = w.Entries(AnalyticsType.DroneDestroyed);
        Assert.Equal(["first", "second"], drones.Select(d => d.Value));
        Assert.NotEqual(drones[0].Key, drones[1].Key);
        // Entries come back in key order, so the keys must sort by ordinal comparison as the
        // reports were made, even with no frame between them.
        Assert.True(string.CompareOrdinal(drones[0].Key, drones[1].Key) < 0);
        Assert.Single(w.Store.Read($"Users/{ServerManager.userName}/Analytics/DroneDestroyed/{drones[0].Key}/Timestamp"));
    }

    [Fact]
    public void Reports_made_before_sign_in_and_before_the_first_record_wait_for_it_and_keep_their_order()
    {
        using var folder = new LaunchFolder();
        // No services object exists yet, so the report has to wait in static state until one is
        // made.
        ServerManager.ReportAnalytics(AnalyticsType.BaseLeft, "before the services", AnalyticsSaveType.push);
        using var w = new RecordWorld(folder.Path, settle: false);
        // Made, not yet signed in, the record not written.
        ServerManager.ReportAnalytics(AnalyticsType.BaseLeft, "before sign-in", AnalyticsSaveType.push);
        Assert.Null(w.Manager.authUser);
        // Runs frames until the sign-in and the user record are done, after which the waiting
        // reports can be written under the user's path.
        w.Settle();
        ServerManager.ReportAnalytics(AnalyticsType.BaseLeft, "after", AnalyticsSaveType.push);
        w.Settle();

        Assert.Equal(["before the services", "before sign-in", "after"], w.Entries(AnalyticsType.BaseLeft).Select(e => e.Value));
    }

    [Fact]
    public void Reports_made_before_sign_in_are_on_disk_and_in_the_outbox_when_the_game_quits_at_once()
    {
        using var folder = new LaunchFolder();
        // A server that is never reached: what waits for it must wait on disk.
        ServiceSettings.TrySetRecordServer("http://127.0.0.1:9/");
        string user;
        // The block ends without Settle, so no frame runs: shutting down has to bring the waiting
        // report to disk.
        using (var w = new RecordWorld(folder.Path, settle: false))
        {
            ServerManager.ReportAnalytics(AnalyticsType.BaseLeft, "before sign-in", AnalyticsSaveType.push);
            Assert.Null(w.Manager.authUser);
            // Copied now because disposing the world resets ServerManager, and the name is needed
            // for the path below.
            user = ServerManager.userName;
        }
        using SqliteRecordStore store = SqliteRecordStore.Open(folder.Path);
        Assert.Single(store.Read($"Users/{user}/Analytics/BaseLeft/"), n => n.Path.EndsWith("/Value") && n.Value == "before sign-in");
        Assert.Contains(store.PeekOutbox(10), e => e.Body.Contains("before sign-in"));
    }

    [Fact]
    public void With_no_user_name_nothing_is_written()
    {
        using var folder = new LaunchFolder();
        ServerManager.ReportAnalytics(AnalyticsType.BaseLeft, "1", AnalyticsSaveType.push);
        // Before any launch the name is empty, not null, and the report above neither throws nor
        // creates the services.
        Assert.Equal("", ServerManager.userName);
        Assert.Null(ServerManager.Services);
        Assert.False(File.Exists(Path.Combine(folder.Path, SqliteRecordStore.RelativePath)));
    }

    [Fact]
    public void The_sign_in_continues_on_the_main_loop_not_on_the_pool_thread()
    {
        using var folder = new LaunchFolder();
        using var log = new LogCapture();   // only lines logged on this thread
        using var w = new RecordWorld(folder.Path);
        // Settle steps the host on the test's thread, and the capture sees that thread alone, so
        // finding this line shows where the sign-in continued.
        Assert.Contains(log.Lines, l => l.Message.StartsWith("User signed in successfully: ", StringComparison.Ordinal));
        Assert.True(log.Has("User Created " + ServerManager.userName));
    }

    [Fact]
    public void Two_pauses_sixty_seconds_of_game_time_apart_report_session_times_sixty_apart()
    {
        using var folder = new LaunchFolder();
        using var w = new RecordWorld(folder.Path);
        w.Runtime.RaiseApplicationPause(true);
        w.Runtime.RaiseApplicationPause(false);     // resuming reports nothing
        w.Host.RunSeconds(60f);
        w.Runtime.RaiseApplicationPause(true);
        w.Settle();

        float[] times = w.Entries(AnalyticsType.SessionTime).Select(e => float.Parse(e.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, times.Length);
        // The difference is compared because settling has already used up some game time before
        // the first pause. The tolerance allows for rounding over 3600 frames of 1/60 s.
        Assert.Equal(60f, times[1] - times[0], 0.01f);
    }

    [Fact]
    public void A_second_services_object_removes_itself()
    {
        using var folder = new LaunchFolder();
        using var w = new RecordWorld(folder.Path);
        var second = w.Runtime.Build(() => w.Runtime.CreateObject("ServerManager").AddComponent<ServerManager>());
        // The removal is checked after a frame has run; the static reference must still point to
        // the first object.
        w.Host.Step();
        Assert.True(second.SceneObject.Removed);
        Assert.Same(w.Manager, ServerManager.serverManager);
        Assert.True(w.Manager.SceneObject.Persistent);
    }

    /// <summary>
    /// One decimal is kept, so 1.26 reads 1.3 and 1234.56 reads 1234.6; -0.04 rounds to zero but
    /// keeps its sign as "-0.0".
    /// </summary>
    [Theory]
    [InlineData(1.26f, -2.5f, 300f, "(1.3, -2.5, 300.0)")]
    [InlineData(-0.04f, 0f, 1234.56f, "(-0.0, 0.0, 1234.6)")]
    public void Positions_read_the_same_on_every_machine(float x, float y, float z, string expected)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        Assert.Equal(expected, ReportText.Position(new Vector3(x, y, z)));
        // Formatting must not get its result by switching the culture of the thread and leaving it
        // changed.
        Assert.Equal(culture, System.Globalization.CultureInfo.CurrentCulture);
        Assert.Matches(@"^\(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\)$", ReportText.DefaultPosition(new Vector3(x, y, z)));
    }
}

/// <summary>
/// Enters the tutorial stages one after another and compares the kinds of report in the order they
/// were pushed; it shares the collection because it uses the same statics.
/// </summary>
[Collection("Director")]
public class TutorialReportsTests
{
    public TutorialReportsTests() => RecordWorld.ResetStatics();

    [Fact]
    public void Each_stage_of_the_tutorial_reports_once_and_the_last_reports_the_finish_first()
    {
        using var folder = new LaunchFolder();
        using var w = new RecordWorld(folder.Path);
        foreach (Nerith.Game.Hud.MissionLogManager.MissionStates state in Enum.GetValues<Nerith.Game.Hud.MissionLogManager.MissionStates>()) TutorialReports.Entered(state);
        w.Settle();

        // A path splits into Users, name, Analytics, kind, key and Value, so p[4] is the key and
        // p[3] the kind. Sorting by key restores the order of reporting across kinds, which path
        // order would group by name.
        var kinds = w.Store.Read("Users/" + ServerManager.userName + "/Analytics/")
            .Where(n => n.Path.EndsWith("/Value", StringComparison.Ordinal))
            .Select(n => n.Path.Split('/')).OrderBy(p => p[4], StringComparer.Ordinal).Select(p => p[3]);
        // The last stage pushes two reports, so FinishedTutorial has to get the smaller key and
        // stand before Tutorial_8.
        Assert.Equal(["Tutorial_1", "Tutorial_2", "Tutorial_3", "Tutorial_4", "Tutorial_5", "Tutorial_6", "Tutorial_7", "FinishedTutorial", "Tutorial_8"], kinds);
    }
}
