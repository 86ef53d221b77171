/*
 * Tests the preference store through its file: values are set, flushed and read back by a second
 * store on the same folder, so that what is checked comes from disk and not from memory. Further
 * cases damage the file, block its folder or decode a stored fixture, and expect bad content to be
 * set aside and failed writes to be retried. The version tests cover the change counters that let
 * a caller notice when a key has a new value.
 */
using System.IO.Hashing;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder folder = new();

    string PrefsPath => Path.Combine(folder.Path, PreferenceStore.FileName);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads the file anew on each call, so changes that another store has not flushed are not
    /// seen.
    /// </summary>
    PreferenceStore Reopen() => new(folder.Path);

    [Fact]
    public void ValuesSurviveARestartAfterFlush()
    {
        var store = Reopen();
        store.SetInt("TutorialCompleted", 1);
        store.SetInt("Negative", int.MinValue);
        store.SetFloat("MusicVolume", 0.35f);
        store.Flush();

        var again = Reopen();

        Assert.Equal(1, again.GetInt("TutorialCompleted"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal(0.35f, again.GetFloat("MusicVolume"));
        Assert.Equal(3, again.Count);
        // Loading must not count as a change, or each start would lead to a needless write.
        Assert.False(again.Dirty);
        Assert.False(again.ContentsLost);
    }

    [Fact]
    public void NothingIsWrittenUntilFlushAndOnlyWhenSomethingChanged()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        Assert.True(store.Dirty);
        Assert.False(File.Exists(PrefsPath));

        store.Flush();
        Assert.False(store.Dirty);
        Assert.True(File.Exists(PrefsPath));

        // Removing the file behind the store's back makes a write visible: had the next flush
        // written anything, the file would be there again.
        File.Delete(PrefsPath);
        // Setting the value a key already has leaves the store clean, so the flush below has
        // nothing to do.
        store.SetInt("a", 1);
        store.Flush();
        Assert.False(store.Dirty);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreStoredToo()
    {
        var store = Reopen();
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.Flush();
        store.DeleteKey("drop");
        store.Flush();
        Assert.False(Reopen().HasKey("drop"));
        Assert.True(Reopen().HasKey("keep"));

        store.DeleteAll();
        Assert.True(store.Dirty);
        store.Flush();

        var again = Reopen();
        Assert.Equal(0, again.Count);
        // The stored value was 1, so getting the fallback 7 shows that the key is really gone.
        Assert.Equal(7, again.GetInt("keep", 7));
    }

    [Theory]
    [InlineData(0x3DCCCCCD)]               // 0.1
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)]               // smallest subnormal
    [InlineData(0x7F7FFFFF)]               // largest finite
    [InlineData(0x7F800000)]               // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(0x7FC00001)]               // a NaN with a payload
    [InlineData(0x3EAAAAAB)]               // 1/3
    public void FloatsComeBackBitForBit(int bits)
    {
        var store = Reopen();
        store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        store.Flush();

        // Compares bits because float equality would hide errors: -0 equals 0, and the payload of
        // a NaN would go unchecked.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(Reopen().GetFloat("f")));
    }

    // Fed without discovery enumeration: serialising test data would replace the lone surrogate.
    public static TheoryData<string> Keys => new()
    {
        "", "a=b", "=i:5", "line\nbreak\r\n", @"back\slash\u0041", "crc:00000000", "NerithPrefs 1",
        "ünïcødé 🚀", "lone \uD800 half", "tab\tand\0nul",
    };

    /// <summary>
    /// Several keys imitate the file's own syntax, such as its header, its checksum line and the
    /// "=i:" between key and value. Unescaped, they would be read as structure instead of text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys), DisableDiscoveryEnumeration = true)]
    public void AnyKeyTextSurvives(string key)
    {
        var store = Reopen();
        store.SetInt(key, 42);
        // A second key shows that an odd key does not spill over into the entry beside it.
        store.SetInt("neighbour", 7);
        store.Flush();

        var again = Reopen();

        Assert.Equal(42, again.GetInt(key));
        Assert.Equal(7, again.GetInt("neighbour"));
        Assert.Equal(2, again.Count);
    }

    [Fact]
    public void AKeyReadAsTheOtherTypeGivesTheFallback()
    {
        var store = new PreferenceStore(null);
        store.SetFloat("f", 2.5f);
        store.SetInt("i", 3);

        // The stored type must match the one asked for. Nothing is converted, so 2.5 read as an
        // int gives -1 and not 2.
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal(9, store.GetInt("missing", 9));
    }

    [Fact]
    public void AMemoryOnlyStoreKeepsValuesAndFlushesToNowhere()
    {
        var store = new PreferenceStore(null);
        store.SetInt("a", 1);

        store.Flush();

        Assert.Null(store.FilePath);
        // With no file to write, a flush still clears the dirty mark and the values stay in
        // memory.
        Assert.False(store.Dirty);
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>
    /// The first four break the bytes themselves. NewerVersion and DuplicateKey carry a correct
    /// checksum, so they have to be refused for what the text says.
    /// </summary>
    public enum Damage { Truncated, BitFlipped, RandomBytes, Empty, NewerVersion, DuplicateKey }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.BitFlipped)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.NewerVersion)]
    [InlineData(Damage.DuplicateKey)]
    public void ADamagedFileIsSetAsideLoggedAndTheStoreStartsEmpty(Damage damage)
    {
        var store = Reopen();
        // Twenty entries put the middle of the file, where it is cut or flipped, among the key
        // lines and not in the header.
        for (int i = 0; i < 20; i++) store.SetInt($"key{i}", i * 1000);
        store.Flush();
        byte[] good = File.ReadAllBytes(PrefsPath);
        byte[] bad = damage switch
        {
            Damage.Truncated => good[..(good.Length / 2)],
            Damage.BitFlipped => Flip(good, good.Length / 2),
            Damage.RandomBytes => RandomBytes(good.Length),
            Damage.Empty => [],
            Damage.NewerVersion => WithValidChecksum("NerithPrefs 2\nkey=i:1\n"),
            _ => WithValidChecksum("NerithPrefs 1\nkey=i:1\nkey=i:2\n"),
        };
        File.WriteAllBytes(PrefsPath, bad);
        // Starts after the file is damaged, so the single line expected below can only come from
        // reopening.
        using var log = new LogCapture(folder.Path);

        var reopened = Reopen();

        Assert.Equal(0, reopened.Count);
        Assert.True(reopened.ContentsLost);
        Assert.False(File.Exists(PrefsPath));
        // The damaged bytes are kept unchanged under a new name, so nothing is destroyed by
        // starting empty.
        Assert.Equal(bad, File.ReadAllBytes(PrefsPath + ".bad-1"));
        LogLine line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Message);

        reopened.SetInt("fresh", 1);
        reopened.Flush();
        Assert.Equal(1, Reopen().GetInt("fresh"));
        // Writing a new preference file must leave the copy that was set aside alone.
        Assert.Equal(bad, File.ReadAllBytes(PrefsPath + ".bad-1"));
    }

    [Fact]
    public void AFailedFlushIsLoggedKeepsTheStoreDirtyAndTheNextFlushWrites()
    {
        // A regular file stands where the store wants its folder, so the flush can create neither
        // the folder nor the file in it.
        string blocker = Path.Combine(folder.Path, "data");
        File.WriteAllText(blocker, "not a folder");
        var store = new PreferenceStore(blocker);
        store.SetInt("a", 5);
        using var log = new LogCapture(blocker);

        store.Flush();

        // Staying dirty is what makes the later flush try again; a store marked clean would skip
        // the write and lose the value.
        Assert.True(store.Dirty);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        File.Delete(blocker);
        store.Flush();
        Assert.False(store.Dirty);
        Assert.Equal(5, new PreferenceStore(blocker).GetInt("a"));
    }

    // Each step is "set KEY VALUE", "float KEY VALUE", "delete KEY" or "clear"; the store starts with
    // Setting = 1, Other = 5 and Charge = 10.5 in its file. Says whether Setting's version moved.
    [Theory]
    [InlineData("set Setting 1", false)]
    [InlineData("set Setting 2", true)]
    [InlineData("set Setting 2|set Setting 1", true)]
    [InlineData("float Charge 10.25|float Charge 10|set Other 6", false)]
    [InlineData("float Setting 1", true)]
    [InlineData("delete Other|delete Missing", false)]
    [InlineData("delete Setting", true)]
    [InlineData("delete Setting|set Setting 1", true)]
    [InlineData("clear", true)]
    [InlineData("set New 1", false)]
    public void A_keys_version_moves_when_its_own_value_changes_and_for_nothing_else(string steps, bool moves)
    {
        var seed = Reopen();
        seed.SetInt("Setting", 1);
        seed.SetInt("Other", 5);
        seed.SetFloat("Charge", 10.5f);
        seed.Flush();
        // A second store loads the seeded file, so the starting version belongs to loaded values
        // and not to the calls that set them.
        var store = Reopen();
        long before = store.VersionOf("Setting");

        foreach (string step in steps.Split('|'))
        {
            string[] w = step.Split(' ');
            switch (w[0])
            {
                case "set": store.SetInt(w[1], int.Parse(w[2])); break;
                // The invariant culture keeps "10.25" from being read differently where the comma
                // is the decimal sign.
                case "float": store.SetFloat(w[1], float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "delete": store.DeleteKey(w[1]); break;
                default: store.DeleteAll(); break;
            }
        }

        // Versions record changes, not differences from the start: going from 1 to 2 and back to 1
        // moves it. Storing 1 as a float moves it too, because the type is part of the value.
        Assert.Equal(moves, store.VersionOf("Setting") != before);
        // A version never goes back, and never runs ahead of the changes counted.
        Assert.True(store.VersionOf("Setting") >= before);
        Assert.True(store.VersionOf("Setting") <= store.Changes);
    }

    [Fact]
    public void The_newest_of_several_keys_versions_moves_when_any_of_them_changes()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetInt("b", 1);
        long seen = Math.Max(store.VersionOf("a"), store.VersionOf("b"));
        store.SetInt("a", 2);
        long afterA = Math.Max(store.VersionOf("a"), store.VersionOf("b"));
        store.SetInt("b", 2);
        long afterB = Math.Max(store.VersionOf("a"), store.VersionOf("b"));
        store.SetInt("c", 2);

        // This needs versions drawn from one count for the whole store. With a separate count per
        // key, a and b would start at 1, a would go to 2, then b to 2, and the maximum would stay
        // at 2 and miss the change to b.
        Assert.True(seen < afterA && afterA < afterB);
        Assert.Equal(afterB, Math.Max(store.VersionOf("a"), store.VersionOf("b")));
    }

    [Fact]
    public void TheRuntimeWritesPreferencesAtShutdown()
    {
        var runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path });
        runtime.Prefs.SetInt("ShutdownKey", 3);

        // No flush is called here, so the value can reach the file only through the shutdown.
        runtime.Shutdown();

        Assert.Equal(3, new Runtime(new RuntimeOptions { DataFolder = folder.Path }).Prefs.GetInt("ShutdownKey"));
    }

    [Fact]
    public void A_preference_file_an_earlier_build_wrote_still_reads()
    {
        // Written by a fresh run of the world before the checksum code changed hands.
        byte[] file = File.ReadAllBytes(Path.Combine(FixtureFolder(), "prefs.dat"));
        var values = new Dictionary<string, PreferenceValue>();

        // Decodes the bytes directly, without a store, so a failure shows the decoder's reason as
        // the assertion message.
        Assert.True(PreferenceFile.TryDecode(file, values, out string reason), reason);
        Assert.Equal(1, values["AppLaunches"].Bits);
        Assert.Equal(40f, values["CurBikeShield"].Float);
        // One changed bit is enough for the whole file to be refused.
        Assert.False(PreferenceFile.TryDecode(Flip(file, 20), values, out _));
    }

    /// <summary>
    /// The compiler fills in the path of this source file at the call, so the fixtures are found
    /// beside it whatever the working directory is. The source tree must therefore exist where the
    /// tests run.
    /// </summary>
    static string FixtureFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");

    /// <summary>
    /// Toggles a single bit, turning 'a' (0x61) into 'e' (0x65) for example, and works on a copy so
    /// the caller's array stays intact.
    /// </summary>
    static byte[] Flip(byte[] data, int at)
    {
        byte[] copy = (byte[])data.Clone();
        copy[at] ^= 0x04;
        return copy;
    }

    static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on repeated runs, so a failure can be reproduced.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The checksum covers the whole body including its last newline, and follows as eight
    /// upper-case hex digits on a line of its own. A file built this way passes the checksum test,
    /// which leaves the body as the only ground for refusal.
    /// </summary>
    static byte[] WithValidChecksum(string body)
    {
        byte[] text = System.Text.Encoding.UTF8.GetBytes(body);
        byte[] crc = System.Text.Encoding.ASCII.GetBytes($"crc:{Crc32.HashToUInt32(text):X8}\n");
        return [.. text, .. crc];
    }
}
