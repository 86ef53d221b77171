using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Storage;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

// A writer for the crash-consistency test: the game's own save and preference code under a churn of
// changes, run until it is killed (or, with a signal, until it closes). Every change it knows is safe is
// acknowledged on stdout, so the test can tell what a kill may and may not have lost:
//   ready tmp=<leftover temporaries> bad=<set-aside files> lost=<preferences lost>
//   start <k>     the first step this run writes
//   I|B|C|P <k>   the inventory / blueprint / bike component / player data file holds step k
//   S <k>         preference "Seq" set to k (in memory)
//   F <k>         preference "Seq" = k is in the file
//   R <n>         with --record: the recording file holds frames 1 to n (frame n's step is n, key A held on even frames)
// Usage: Nerith.SaveChurn <folder> <write-behind ms> [crash after N steps] [--record FILE]
int crashAfter = int.MaxValue;
string? recordPath = null;
if (Array.IndexOf(args, "--record") is int at and >= 0 && at + 1 < args.Length)
{
    recordPath = args[at + 1];
    args = [.. args[..at], .. args[(at + 2)..]];
}
if (args.Length is < 2 or > 3 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int writeBehindMs)
    || (args.Length == 3 && !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out crashAfter)))
{
    Console.Error.WriteLine("usage: Nerith.SaveChurn <folder> <write-behind ms> [crash after N steps] [--record FILE]");
    return 2;
}
string folder = Path.GetFullPath(args[0]);
Directory.CreateDirectory(folder);
using DataFolderLock? held = DataFolderLock.TryAcquire(folder, out string reason);
if (held == null)
{
    Console.WriteLine($"in-use {reason}");
    return 3;
}
int leftovers = Directory.GetFiles(folder, "*.tmp").Length;

var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, PreferenceWriteBehind = TimeSpan.FromMilliseconds(writeBehindMs) });
using var exitHooks = ExitHooks.Install(runtime);
PreferenceStore prefs = runtime.Prefs;
SavingManager.Bind(folder, prefs);
SavingManager.LoadInventoryItems();
SavingManager.LoadStoredBlueprints();
SavingManager.LoadBikeComponents();
SavingManager.LoadPlayerData();
int setAside = Directory.GetFileSystemEntries(folder, "*.bad-*").Length;
Console.WriteLine($"ready tmp={leftovers} bad={setAside} lost={prefs.ContentsLost}");

int k = Math.Max(prefs.GetInt(SaveChurn.SeqKey), SavingManager.inventoryItems.Count > 0 ? SavingManager.inventoryItems[0].amount : 0) + 1;
Console.WriteLine($"start {k}");
var pending = new Queue<(long change, int k)>();
using InputRecorder? recorder = recordPath != null ? InputRecorder.Open(recordPath, new RecordingHeader("churn", k, "Churn", DataFolderSnapshot.Read(folder))) : null;
long framesSaved = 0;
while (!runtime.QuitRequested)
{
    SavingManager.SaveInventoryItems([new(ItemName.Energy, 0, k), new(ItemName.Copper, 1, k % 10 + 1), new(ItemName.EnergyCrystal, 5, k % 100 + 1)]);
    Console.WriteLine($"I {k}");
    SavingManager.SaveBlueprint(ItemName.WireBP, k);
    Console.WriteLine($"B {k}");
    SavingManager.SaveBikeComponents(ItemSubType.BikeWeapon, SaveChurn.Component(k));
    Console.WriteLine($"C {k}");
    SavingManager.SavePlayerData(SavingManager.PlayerData.GeneratorLevel, k.ToString(CultureInfo.InvariantCulture));
    Console.WriteLine($"P {k}");

    prefs.SetInt(SaveChurn.SeqKey, k);
    prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), k * 0.5f);
    pending.Enqueue((prefs.Changes, k));
    Console.WriteLine($"S {k}");
    long written = prefs.ChangesWritten;
    while (pending.Count > 0 && pending.Peek().change <= written) Console.WriteLine($"F {pending.Dequeue().k}");
    // Many frames a step, so that blocks of the recording fill between the saves.
    for (int frame = 0; recorder != null && frame < SaveChurn.FramesPerStep; frame++)
    {
        long n = recorder.Frames + 1;
        runtime.Input.SetKey(Nerith.Engine.Input.Key.A, n % 2 == 0);
        recorder.Record(n, runtime.Input);
        if (recorder.FramesSaved != framesSaved) Console.WriteLine($"R {framesSaved = recorder.FramesSaved}");
    }
    if (--crashAfter == 0) throw new InvalidOperationException("a crash, on purpose");
    k++;
}
runtime.Shutdown();
Console.WriteLine("bye");
return 0;

/// <summary>What the writer stores, shared with the test that checks it.</summary>
public static class SaveChurn
{
    public const string SeqKey = "Seq";
    public const int FramesPerStep = 50;

    static readonly ItemName[] components = [ItemName.Weapon, ItemName.Shield, ItemName.Radar, ItemName.Boost, ItemName.Engine];

    /// <summary>The component installed at step k: the file names the step modulo their count.</summary>
    public static ItemName Component(int k) => components[k % components.Length];
}
