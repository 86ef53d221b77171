using System.Security.Cryptography;
using Nerith.Engine.Maths;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Nerith.Game.Items;

namespace Nerith.Game.Services;

/// <summary>
/// The record of this installation: an anonymous user name made once, a user record written on the
/// first launch, and a timestamped entry under it for every gameplay report. Write-only: the game plays
/// the same whether or not anything takes the writes. Lives on an object that survives scene loads; a
/// second one removes itself.
/// </summary>
public sealed class ServerManager : Behaviour
{
    public const string UserNameAlphabet = "abcdefghijklmnopqrstuvwxyz1234567890";
    public const int UserNameLength = 14;
    public const string AppOpenedEvent = "AppOpened";
    /// <summary>Reports kept in memory while there is no record to write them to yet; beyond this the oldest give way.</summary>
    public const int HeldLimit = 4096;

    static readonly string[] typeNames = Enum.GetNames<AnalyticsType>();

    public static ServerManager? serverManager;
    /// <summary>The installation's user name; empty until the live instance has chosen it.</summary>
    public static string userName = "";

    /// <summary>This launch made the user name and the user record is not written yet.</summary>
    public bool firstLaunch;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public AnonymousSignIn? auth;
    public SignedInUser? authUser;
    /// <summary>Game time at creation; session times count from here and it is never reset.</summary>
    public float sessionStartTime;

    static RecordServices? services;
    static PushKeys pushKeys = new();
    // Reports made before the services object opened the record wait here; from then on they go straight to its outbox.
    static readonly Queue<(AnalyticsType type, string key, string value)> held = new();
    static bool heldOverflowLogged;

    /// <summary>The live instance's record plumbing; null before one starts.</summary>
    public static RecordServices? Services => services;

    protected override void OnCreate()
    {
        SceneObject.MarkPersistent();
        if (serverManager != null && serverManager != this)
        {
            Destroy(SceneObject);
            return;
        }
        serverManager = this;
        sessionStartTime = Runtime.Time.GameTime;

        SavingManager.Bind(Runtime.Options.DataFolder, Runtime.Prefs);
        ChooseUserName(Runtime.Prefs);

        services = RecordServices.Open(Runtime.Options.DataFolder, Runtime.MainLoop);
        services.SetRemote(ServiceSettings.RecordServer, ServiceSettings.RemoteReporting(Runtime.Prefs), userName, ServiceSettings.Token, lastRetry: ServiceSettings.RetryCeiling);
        Runtime.ShuttingDown += Close;
        while (held.TryDequeue(out var report)) Write(report.type, report.key, report.value);
        auth = new AnonymousSignIn(services);
        Initialise();
    }

    protected override void OnDestroy()
    {
        if (serverManager != this) return;
        Runtime.ShuttingDown -= Close;
        Close();
        serverManager = null;
        userName = "";
        held.Clear();
    }

    // ---- user name --------------------------------------------------------------------------

    void ChooseUserName(PreferenceStore prefs)
    {
        string launchesKey = nameof(SavingManager.Prefs.AppLaunches);
        int launches = prefs.GetInt(launchesKey);
        if (launches != 0)
        {
            prefs.SetInt(launchesKey, launches + 1);
            string stored = SavingManager.GetPlayerData(SavingManager.PlayerData.Username);
            if (IsUserName(stored))
            {
                userName = stored;
                return;
            }
            // The name goes into record paths and comes from an editable file: only a name we could have made is used.
            Log.Warning($"The stored user name is missing or not {UserNameLength} letters and digits; this installation gets a new one");
        }
        firstLaunch = true;
        // The preferences can be lost (damaged, deleted) while the player data still names this installation: it keeps its name.
        SavingManager.LoadPlayerData();
        if (launches == 0 && SavingManager.playerDataDict.TryGetValue(SavingManager.PlayerData.Username, out string? kept) && IsUserName(kept))
        {
            userName = kept;
            Log.Info("The launch count is gone; keeping the stored user name " + userName);
            return;
        }
        // Each installation its own name; a recorded run draws it from its seed (on a source of its own, which
        // takes nothing from the game's sequence) so that its replay makes the same one.
        userName = Runtime.Options is { Replayable: true, Seed: int seed } ? NewUserName(new RandomSource(seed)) : NewUserName();
        SavingManager.SavePlayerData(SavingManager.PlayerData.Username, userName);
        Log.Info("New user name " + userName);
    }

    public static string NewUserName() => RandomNumberGenerator.GetString(UserNameAlphabet, UserNameLength);

    public static string NewUserName(RandomSource random)
    {
        Span<char> name = stackalloc char[UserNameLength];
        for (int i = 0; i < name.Length; i++) name[i] = UserNameAlphabet[random.Range(0, UserNameAlphabet.Length)];
        return new string(name);
    }

    public static bool IsUserName(string? name)
    {
        if (name == null || name.Length != UserNameLength) return false;
        foreach (char c in name)
            if (!UserNameAlphabet.Contains(c)) return false;
        return true;
    }

    // ---- initialisation ---------------------------------------------------------------------

    void Initialise()
    {
        RecordServices mine = services!;
        MainLoopQueue loop = Runtime.MainLoop;
        Task.Run(() => mine.Available ? DependencyStatus.Available : DependencyStatus.UnavailableOther)
            .ContinueWith(check => loop.Post(() => DependenciesChecked(check.Result)), TaskScheduler.Default);
    }

    void DependenciesChecked(DependencyStatus status)
    {
        if (serverManager != this) return;
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all cloud dependencies: " + status);
            return;
        }
        MainLoopQueue loop = Runtime.MainLoop;
        // The sign-in finishes on a pool thread; what follows touches game state, so it runs on the main loop.
        auth!.SignInAnonymouslyAsync().ContinueWith(signIn => loop.Post(() => SignedIn(signIn)), TaskScheduler.Default);
    }

    void SignedIn(Task<SignedInUser> signIn)
    {
        if (serverManager != this) return;
        if (signIn.IsCanceled)
        {
            Log.Error("Anonymous sign-in was canceled.");
            return;
        }
        if (signIn.IsFaulted)
        {
            Log.Error("Anonymous sign-in encountered an error: " + signIn.Exception!.GetBaseException().Message);
            return;
        }
        authUser = signIn.Result;
        Log.Info(string.Format("User signed in successfully: {0} ({1})", authUser.DisplayName, authUser.UserId));
        LogEvent(AppOpenedEvent);
        if (firstLaunch) CreateUser();
    }

    /// <summary>A plain app event, kept beside the user records.</summary>
    static void LogEvent(string name) =>
        services?.Enqueue(new RecordUpdate("Events/" + name + "/" + pushKeys.Next(),
            [new("Timestamp", RecordValue.ServerTime), new("platform", Platform)]));

    void CreateUser()
    {
        string name = userName;
        var update = new RecordUpdate("Users/" + name,
        [
            new("/id", name),
            new("/registerTime", RecordValue.ServerTime),
            new("/timestamp", RecordValue.ServerTime),
            new("/lastRewardTime", RecordValue.ServerTime),
            new("/platform", Platform),
        ], written => UserCreated(name, written));
        if (!services!.Enqueue(update)) Log.Error("User record for " + name + " could not be queued; reports wait for it");
    }

    void UserCreated(string name, bool written)
    {
        if (serverManager != this) return;
        if (!written)
        {
            Log.Error("User record for " + name + " could not be written; reports wait for it");
            return;
        }
        string launchesKey = nameof(SavingManager.Prefs.AppLaunches);
        Runtime.Prefs.SetInt(launchesKey, Runtime.Prefs.GetInt(launchesKey) + 1);
        firstLaunch = false;
        Log.Info("User Created " + name);
    }

    /// <summary>The platform as the record names it.</summary>
    public static string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    // ---- reports ----------------------------------------------------------------------------

    /// <summary>
    /// Appends a timestamped entry under the user's record. Fire and forget: never waits, never throws;
    /// only <see cref="AnalyticsSaveType.push"/> writes, into the local record and its outbox, so a quit
    /// before sign-in keeps it. Made before the services object exists, the report waits in memory, with
    /// its key made now so it keeps its place in time.
    /// </summary>
    public static void ReportAnalytics(AnalyticsType type, string value, AnalyticsSaveType saveType)
    {
        if (saveType != AnalyticsSaveType.push) return;
        string key = pushKeys.Next();
        value ??= "";
        if (userName.Length > 0 && services != null)
        {
            Write(type, key, value);
            return;
        }
        if (held.Count >= HeldLimit)
        {
            held.Dequeue();
            if (!heldOverflowLogged) Log.Warning($"More than {HeldLimit} reports wait for the record to open; the oldest are dropped");
            heldOverflowLogged = true;
        }
        held.Enqueue((type, key, value));
    }

    static void Write(AnalyticsType type, string key, string value)
    {
        int index = (int)type;
        if ((uint)index >= (uint)typeNames.Length) return;
        string entry = typeNames[index] + "/" + key;
        services?.Enqueue(new RecordUpdate("Users/" + userName + "/Analytics/",
            [new(entry + "/Value", value), new(entry + "/Timestamp", RecordValue.ServerTime)]));
    }

    /// <summary>Time played: each pause reports the game time since this object was made.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || serverManager != this) return;
        ReportAnalytics(AnalyticsType.SessionTime, ReportText.Seconds(Runtime.Time.GameTime - sessionStartTime), AnalyticsSaveType.push);
    }

    /// <summary>Turns forwarding to the record server on or off; the local record keeps everything either way.</summary>
    public void SetRemoteReporting(bool on)
    {
        ServiceSettings.SetRemoteReporting(Runtime.Prefs, on);
        services?.SetRemote(ServiceSettings.RecordServer, on, userName, ServiceSettings.Token, lastRetry: ServiceSettings.RetryCeiling);
    }

    static void Close()
    {
        services?.Dispose();
        services = null;
    }

    /// <summary>Back to program start (tests).</summary>
    public static void Reset()
    {
        Close();
        serverManager = null;
        userName = "";
        held.Clear();
        heldOverflowLogged = false;
        pushKeys = new PushKeys();
    }
}
