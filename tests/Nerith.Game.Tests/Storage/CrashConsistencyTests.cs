/*
 * Starts the save writer as a separate process, ends it in various ways and then reads in this
 * process what it left on disk. The two random-kill tests spread their kills over parallel chains:
 * the first reuses one folder per chain and carries its expectations from kill to kill in Known,
 * while the recording test takes a new folder each time. The writer reports progress on its
 * output, and those lines are the only evidence of what it had finished, so they are read to the
 * end before any file is judged. The remaining tests cover termination signals, an unhandled
 * exception and a second writer on the same folder.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Nerith.Engine.Storage;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Storage;

/// <summary>
/// The game's save and preference code, in a real process, killed with SIGKILL at random moments over and
/// over on the same folders. After every kill each file must decode and hold at least what the writer had
/// been told was safe; every restart must find nothing set aside and no temporary file left.
/// NERITH_KILLS (default 200) and NERITH_KILL_SEED set the run; bench/crash-kills.sh runs 1,000.
/// </summary>
public sealed class CrashConsistencyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Write-behind delay, in milliseconds, given to the writers that are killed; preferences may
    /// therefore trail the last step set.
    /// </summary>
    const int WriteBehindMs = 20;
    const int DefaultKills = 200;
    const int DefaultSeed = 20261224;

    /// <summary>
    /// Reads a positive whole number from the environment. Unset, unreadable, zero and negative
    /// values all give the fallback, so NERITH_KILLS=0 still runs 200 kills.
    /// </summary>
    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>What a chain of runs on one folder found on the disk after each kill, and was told was written.</summary>
    sealed class Known
    {
        /// <summary>
        /// Keyed by the letter the writer prints for each save file. Null means no readable file
        /// was found, which is also the state before the first run.
        /// </summary>
        public readonly Dictionary<char, int?> found = new() { ['I'] = null, ['B'] = null, ['C'] = null, ['P'] = null };
        /// <summary>
        /// Starts at -1, the same value the check reads when no step is stored, so a folder with
        /// nothing acknowledged passes.
        /// </summary>
        public int writtenSeq = -1;
        public int kills, filesChecked, maxUnwrittenSteps;
        public readonly List<string> faults = new();
    }

    [Fact]
    public void Saves_and_preferences_survive_random_kills_of_their_writer()
    {
        int kills = Setting("NERITH_KILLS", DefaultKills);
        int seed = Setting("NERITH_KILL_SEED", DefaultSeed);
        // Half the processors, held between 2 and 8: 12 processors give 6 chains, 2 give 2 and 32
        // give 8.
        int chains = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var results = new Known[chains];

        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
        {
            using var folder = new TempFolder(inMemory: true);
            var known = results[chain] = new Known();
            // Each chain draws its own repeatable choices, though the exact instant of a kill
            // still depends on how the system schedules the processes.
            var random = new Random(seed + chain);
            // Hands the remainder to the first chains: 200 kills over 6 chains is 34 for two of
            // them and 33 for the other four, 200 in all.
            int share = kills / chains + (chain < kills % chains ? 1 : 0);
            // A chain stops at its first fault, because later runs would start from a folder
            // already known to be wrong.
            for (int i = 0; i < share && known.faults.Count == 0; i++) KillOnce(folder.Path, random, known);
            // The start after the last kill must find the folder clean too.
            using var last = new ChurnWriter(folder.Path, WriteBehindMs);
            CheckReady(last.ReadUntil("ready"), known);
        });

        int total = results.Sum(r => r.kills);
        output.WriteLine($"{total} kills over {chains} folders (seed {seed}); {results.Sum(r => r.filesChecked)} files checked; " +
                         $"faults (lost or unclean): {results.Sum(r => r.faults.Count)}; preference steps still in memory at a kill: at most {results.Max(r => r.maxUnwrittenSteps)}");
        foreach (string fault in results.SelectMany(r => r.faults)) output.WriteLine(fault);
        Assert.Empty(results.SelectMany(r => r.faults));
        // Reached only without faults, so it shows that no chain ended early.
        Assert.Equal(kills, total);
    }

    /// <summary>
    /// Runs the writer once, kills it at a random moment, turns its output into the last
    /// acknowledged step of each channel and passes that to Check.
    /// </summary>
    void KillOnce(string folder, Random random, Known known)
    {
        var writer = new ChurnWriter(folder, WriteBehindMs);
        var thisRun = new Dictionary<char, int>();
        int start = -1, lastSet = -1;
        try
        {
            if (random.Next(100) < 15)
            {
                // Somewhere in the start: the lock, the clean-up, the first loads.
                Thread.SpinWait(random.Next(2_000_000));
            }
            else
            {
                CheckReady(writer.ReadUntil("ready"), known);
                int steps = random.Next(80);
                // Reading n lines lets the writer get at least that far; the spin that follows
                // moves the kill to a point between lines.
                for (int n = 0; n < steps && writer.Read() != null; n++) { }
                Thread.SpinWait(random.Next(200_000));
            }
            writer.Kill();
            // Lines printed before the kill may still be waiting in the pipe. Without draining
            // them, an acknowledged step would be missed and a correct file reported as a fault.
            writer.Finish();
        }
        finally { writer.Dispose(); }
        known.kills++;

        foreach (string line in writer.Lines)
        {
            // The ready line carries no number in second place and would fail the parse below.
            if (line.StartsWith("ready", StringComparison.Ordinal)) continue;
            string[] parts = line.Split(' ');
            int k = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "start") start = k;
            else if (parts[0] == "S") lastSet = k;
            else thisRun[parts[0][0]] = k;
        }
        Check(folder, known, thisRun, start, lastSet);
    }

    static void CheckReady(string? ready, Known known)
    {
        // The whole line must match. A writer that ended before saying ready gives null, which
        // counts as a fault too.
        if (ready != "ready tmp=0 bad=0 lost=False") known.faults.Add($"a restart found the folder unclean: '{ready}'");
    }

    /// <summary>
    /// Each save file holds the last step this run acknowledged or the one after it (written, killed before
    /// saying so); with no acknowledgement, what it held before the run or the run's first step.
    /// </summary>
    static void Check(string folder, Known known, Dictionary<char, int> thisRun, int start, int lastSet)
    {
        // ofStep: what the file holds at step k.
        void Expect(char channel, string file, int? found, Func<int, int> ofStep)
        {
            known.filesChecked++;
            // After "I 7" the file may hold 7 or 8; 6 would be a lost save. A missing file is
            // null, which equals no step, so it passes only if nothing was acknowledged and
            // nothing was there before.
            bool ok = thisRun.TryGetValue(channel, out int acked)
                ? found == ofStep(acked) || found == ofStep(acked + 1)
                : found == known.found[channel] || (start >= 0 && found == ofStep(start));
            if (!ok) known.faults.Add($"{file}: holds step {found}, acknowledged {(thisRun.TryGetValue(channel, out int a) ? a : "none")}, held {known.found[channel]} before, run started at {start}");
            // Recorded even after a fault, since the next run starts from what is really on the
            // disk.
            known.found[channel] = found;
        }

        // Gives the step stored in a file, or null if the file is missing or does not decode. Only
        // the second case is a fault here; Expect decides whether a missing file is acceptable.
        int? Decoded<T>(string file, SaveDecoder<T> decode, Func<T, int> step)
        {
            string path = folder + file;
            if (!File.Exists(path)) return null;
            if (decode(File.ReadAllBytes(path), out T value, out string reason)) return step(value);
            known.faults.Add($"{file} does not decode: {reason}");
            return null;
        }

        static int Step(int k) => k;

        // The writer stores its step number as an ordinary value, here the amount of the first
        // stack, so that value tells how recent the file is.
        Expect('I', SavingManager.InventoryFile, Decoded<List<SaveObject_InventoryItem>>(SavingManager.InventoryFile, SaveFileCodec.TryDecodeInventory, v => v[0].amount), Step);
        Expect('B', SavingManager.BlueprintsFile, Decoded<OrderedDictionary<ItemName, SaveObject_StoredBlueprint>>(SavingManager.BlueprintsFile, SaveFileCodec.TryDecodeBlueprints, v => v[ItemName.WireBP].amount), Step);
        // The file names the component, which repeats every few steps: compare components, not steps.
        Expect('C', SavingManager.BikeComponentsFile, Decoded<OrderedDictionary<ItemSubType, ItemName>>(SavingManager.BikeComponentsFile, SaveFileCodec.TryDecodeBikeComponents, v => (int)v[ItemSubType.BikeWeapon]),
            static k => (int)SaveChurn.Component(k));
        Expect('P', SavingManager.PlayerDataFile, Decoded<OrderedDictionary<SavingManager.PlayerData, string>>(SavingManager.PlayerDataFile, SaveFileCodec.TryDecodePlayerData,
            v => int.Parse(v[SavingManager.PlayerData.GeneratorLevel], CultureInfo.InvariantCulture)), Step);

        // Preferences are written behind: the file may lag what was set, never what was acknowledged written.
        known.filesChecked++;
        var prefs = new PreferenceStore(folder);
        int seq = prefs.GetInt(SaveChurn.SeqKey, -1);
        // Kept across runs: one that acknowledges no preference write is still held to the step an
        // earlier run reported. With 40 acknowledged, 43 on disk is fine and 39 is a fault.
        if (thisRun.TryGetValue('F', out int written)) known.writtenSeq = written;
        if (prefs.ContentsLost) known.faults.Add("prefs.dat does not decode");
        else if (seq < known.writtenSeq) known.faults.Add($"prefs.dat holds step {seq}, but step {known.writtenSeq} was acknowledged written");
        // Measured for the report only: 45 set and 43 on disk counts as 2 steps that were still in
        // memory.
        if (lastSet >= 0 && seq >= 0) known.maxUnwrittenSteps = Math.Max(known.maxUnwrittenSteps, lastSet - seq);
    }

    [Fact]
    public void A_recording_killed_at_random_is_refused_as_cut_off_or_plays_every_frame_it_had_saved()
    {
        // A fifth of the kills but at least 20: the default 200 gives 40, and 50 gives 20.
        int kills = Math.Max(20, Setting("NERITH_KILLS", DefaultKills) / 5);
        int seed = Setting("NERITH_KILL_SEED", DefaultSeed);
        int chains = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var faults = new List<string>[chains];
        var played = new int[chains];
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
        {
            faults[chain] = new List<string>();
            // The offset of 1000 gives this test other random sequences than the save test draws
            // from the same seed.
            var random = new Random(seed + 1000 + chain);
            int share = kills / chains + (chain < kills % chains ? 1 : 0);
            for (int i = 0; i < share; i++)
            {
                using var folder = new TempFolder(inMemory: true);
                string recording = folder.Path + ".rec";
                try
                {
                    if (KillRecording(folder.Path, recording, random, faults[chain])) played[chain]++;
                }
                finally { File.Delete(recording); }
            }
        });

        var all = faults.SelectMany(f => f).ToList();
        output.WriteLine($"{kills} kills of a recording run; {played.Sum()} recordings played to their cut, the others refused as cut off; faults: {all.Count}");
        foreach (string fault in all) output.WriteLine(fault);
        Assert.Empty(all);
        // If every recording were refused, the frame checks would never have run and the test
        // would prove nothing.
        Assert.True(played.Sum() > 0);
    }

    /// <summary>One run killed at a random moment; true when what it left played.</summary>
    static bool KillRecording(string folder, string recording, Random random, List<string> faults)
    {
        using (var writer = new ChurnWriter(folder, WriteBehindMs, recordTo: recording))
        {
            if (random.Next(100) < 15) Thread.SpinWait(random.Next(2_000_000));
            else
            {
                writer.ReadUntil("ready");
                int lines = random.Next(200);
                for (int n = 0; n < lines && writer.Read() != null; n++) { }
                Thread.SpinWait(random.Next(200_000));
            }
            writer.Kill();
            writer.Finish();
            // The highest number on an "R" line is the count of frames reported saved. The default
            // 0 keeps Max from throwing when the kill came before the first such line.
            long saved = writer.Lines.Where(l => l.StartsWith("R ", StringComparison.Ordinal)).Select(l => long.Parse(l[2..], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
            return Played(recording, saved, faults);
        }
    }

    /// <summary>
    /// Replays what is left and compares it with the known pattern. True means it could be opened
    /// and played, even if faults were added on the way; false means it was refused or missing.
    /// </summary>
    static bool Played(string recording, long saved, List<string> faults)
    {
        try
        {
            using var replay = Engine.Hosting.InputReplay.Open(recording);
            var input = new Engine.Input.InputState();
            while (replay.Next(input, out float step))
            {
                long n = replay.Frames;
                // Frame n was recorded with a step of n and key A held on even frames, so frame 4
                // must return 4 with the key down and frame 5 must return 5 with it up.
                if (step != n || input.GetKey(Engine.Input.Key.A) != (n % 2 == 0)) faults.Add($"frame {n} came back as step {step}");
            }
            if (!replay.CutOff || replay.Damage != null) faults.Add($"a killed recording read as {(replay.CutOff ? "damaged: " + replay.Damage : "complete")}");
            // More frames than reported are fine, as the kill can fall between saving a frame and
            // printing its line.
            if (replay.Frames < saved) faults.Add($"{replay.Frames} frames played, {saved} were saved");
            return true;
        }
        catch (Engine.Hosting.RecordingRefusedException e)
        {
            // Refusal is acceptable only as cut off, and only while no frame had been reported
            // saved.
            if (!e.CutOff) faults.Add($"a killed recording was refused as damaged: {e.Message}");
            else if (saved > 0) faults.Add($"refused as cut off, though {saved} frames were saved: {e.Message}");
        }
        catch (FileNotFoundException)
        {
            if (saved > 0) faults.Add("the recording is gone");
        }
        return false;
    }

    /// <summary>
    /// A delegate of its own because Func cannot express the out parameters the decoders use.
    /// </summary>
    delegate bool SaveDecoder<T>(ReadOnlySpan<byte> file, out T value, out string reason);

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public void A_termination_signal_writes_the_preferences_before_the_writer_closes(PosixSignal signal)
    {
        using var folder = new TempFolder(inMemory: true);
        // An hour's write-behind: only the signal can have written them.
        using var writer = new ChurnWriter(folder.Path, 3_600_000);
        Assert.Equal("ready tmp=0 bad=0 lost=False", writer.ReadUntil("ready"));
        // Waits until at least one preference is set, so the signal has something to write and the
        // maximum below has a line to work on.
        string set = writer.ReadUntil("S ")!;

        writer.Signal(signal);
        int code = writer.Finish();

        // Taken after Finish because the writer may set more steps between the signal being sent
        // and being handled.
        int lastSet = writer.Lines.Where(l => l.StartsWith("S ", StringComparison.Ordinal)).Select(l => int.Parse(l[2..], CultureInfo.InvariantCulture)).Max();
        Assert.Equal(0, code);
        // Exit code 0 with "bye" last shows the writer closed in order and was not simply struck
        // down by the signal.
        Assert.Equal("bye", writer.Lines[^1]);
        Assert.NotNull(set);
        Assert.Equal(lastSet, new PreferenceStore(folder.Path).GetInt(SaveChurn.SeqKey, -1));
    }

    [Fact]
    public void A_crash_by_an_unhandled_exception_writes_the_preferences_first()
    {
        using var folder = new TempFolder(inMemory: true);
        using var writer = new ChurnWriter(folder.Path, 3_600_000, crashAfterSteps: 7);

        int code = writer.Finish();

        Assert.NotEqual(0, code);
        // The writer stops after its seventh step, and the same number must be on disk although
        // the hour's write-behind had not run out.
        Assert.Equal("S 7", writer.Lines[^1]);
        Assert.Equal(7, new PreferenceStore(folder.Path).GetInt(SaveChurn.SeqKey, -1));
    }

    [Fact]
    public void A_second_writer_on_a_folder_in_use_is_refused_and_writes_nothing()
    {
        using var folder = new TempFolder(inMemory: true);
        using var first = new ChurnWriter(folder.Path, WriteBehindMs);
        // The second writer may start only once the first reports ready; before that the folder
        // might not be claimed yet.
        Assert.StartsWith("ready", first.ReadUntil("ready"));

        using var second = new ChurnWriter(folder.Path, WriteBehindMs);
        string? answer = second.Read();
        int code = second.Finish();

        Assert.StartsWith("in-use", answer);
        Assert.Contains("in use by another running instance", answer);
        // Exit code 3 sets this refusal apart from a normal end, which gives 0.
        Assert.Equal(3, code);
    }
}
