/*
 * Runs two long loops of random damage, one over the save files and one over the items text. The
 * save loop writes good files once through SavingManager, then overwrites one of them per case
 * with a result of Mutate, loads it, and judges the outcome by the collection in memory and by
 * whether the file is still at its path. The items loop damages the shipped text and compares the
 * loader's answer with what it logged. Both clear the log just before each load, so the lines they
 * check belong to that case. SavingManager holds static state, so it is reset before and after
 * use.
 */
using System.Text;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;
using static Nerith.Game.Items.SavingManager;

namespace Nerith.Game.Tests.Items;

/// <summary>
/// Seeded damage thrown at the save decoder (through real files) and at the items loader: nothing may
/// escape as an exception, every refusal is logged, and no good file is overwritten by a bad read.
/// </summary>
[Collection("Director")]
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    const int SaveCases = 10_000;
    const int ItemsCases = 10_000;

    readonly TempFolder folder = new(inMemory: true);

    /// <summary>
    /// SavingManager is still bound to this folder's path, so it is reset before the folder goes.
    /// </summary>
    public void Dispose()
    {
        SavingManager.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// The loop casts random.Next(5) to this type, so a new member is only drawn if that 5 grows
    /// with it. RandomPayload has no case of its own in Mutate and falls to the default branch.
    /// </summary>
    enum Mutation { Truncate, FlipBits, RandomBytes, Garbage, RandomPayload }

    [Fact]
    public void Damaged_save_files_are_refused_logged_and_kept()
    {
        SavingManager.Reset();
        Bind(folder.Path, new PreferenceStore(null));
        SavePlayerData(PlayerData.Username, "pilot");
        SavePlayerData(PlayerData.BPTier, "2");
        SaveInventoryItems([new(ItemName.Copper, 0, 7), new(ItemName.Weapon, 5, 1), new(ItemName.Energy, 17, 900)]);
        SaveBikeComponents(ItemSubType.BikeWeapon, ItemName.Weapon);
        SaveBlueprint(ItemName.WireBP, 2);
        string[] files = [PlayerDataFile, InventoryFile, BikeComponentsFile, BlueprintsFile];
        // The exact bytes are kept because each case starts from them, and the file is put back
        // from them afterwards.
        var good = files.ToDictionary(f => f, f => File.ReadAllBytes(folder.File(f)));

        // The fixed seed makes a failing case number come up again with the same damage on the
        // next run.
        var random = new Random(4242);
        var tally = new Dictionary<Mutation, (int refused, int accepted)>();
        using var log = new LogCapture();
        for (int n = 0; n < SaveCases; n++)
        {
            // The files take turns, so each of the four gets 2,500 of the 10,000 cases.
            string file = files[n % files.Length];
            var mutation = (Mutation)random.Next(5);
            byte[] bad = Mutate(mutation, good[file], file, random);
            string path = folder.File(file);
            File.WriteAllBytes(path, bad);
            // Taken before the load, as the reference itself is the evidence: a refused load must
            // leave this same object in place.
            object before = Collection(file);
            log.Clear();

            Load(file);

            // Refused needs both signs, the old collection kept and the damaged file moved off its
            // path. Any other outcome counts as accepted, and must then have logged no error.
            bool refused = ReferenceEquals(before, Collection(file)) && !File.Exists(path);
            var (r, a) = tally.GetValueOrDefault(mutation);
            tally[mutation] = refused ? (r + 1, a) : (r, a + 1);
            if (refused)
            {
                // The first free name beside it, since every earlier refusal was cleared away.
                string aside = path + ".bad-1";
                LogLine error = Assert.Single(log.Errors);
                Assert.True(error.Message.Contains(aside, StringComparison.Ordinal), $"case {n}: the log does not say where the file went");
                Assert.True(bad.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"case {n}: the refused file was altered");
                // Clearing the set-aside file frees its name, so the next refusal of this file
                // ends in .bad-1 again.
                File.Delete(aside);
            }
            else Assert.Empty(log.Errors);
            // Puts the good file back whether the damaged one was moved away or read as valid, so
            // damage never adds up between cases.
            File.WriteAllBytes(path, good[file]);
            // 97 shares no factor with the four files, so the damaged file differs from one check
            // to the next (cases 0, 97, 194, 291 damage files 0, 1, 2, 3) and each file gets its
            // turn among the untouched ones.
            if (n % 97 == 0)
                foreach (string other in files.Where(f => f != file))
                    Assert.True(good[other].AsSpan().SequenceEqual(File.ReadAllBytes(folder.File(other))), $"case {n}: {other} changed");
        }
        foreach (var (mutation, (refused, accepted)) in tally)
            output.WriteLine($"save decoder, {mutation}: {refused} refused and logged, {accepted} read as valid");
        Assert.Equal(SaveCases, tally.Values.Sum(t => t.refused + t.accepted));
    }

    /// <summary>
    /// Returns a new array and leaves the good bytes alone, since later cases reuse them.
    /// </summary>
    static byte[] Mutate(Mutation mutation, byte[] good, string file, Random random)
    {
        switch (mutation)
        {
            // The length drawn is at most one below the full length, so something is always cut,
            // and the result may be empty.
            case Mutation.Truncate: return good[..random.Next(good.Length)];
            case Mutation.FlipBits:
                {
                    byte[] bad = (byte[])good.Clone();
                    for (int i = random.Next(1, 4); i > 0; i--) bad[random.Next(bad.Length)] ^= (byte)(1 << random.Next(8));
                    // Two flips can hit the same bit and cancel out. The last byte is then
                    // dropped, so this branch never hands back the good file.
                    return bad.AsSpan().SequenceEqual(good) ? bad[..^1] : bad;
                }
            case Mutation.RandomBytes:
                {
                    var bad = new byte[random.Next(0, 200)];
                    random.NextBytes(bad);
                    return bad;
                }
            case Mutation.Garbage:
                {
                    var tail = new byte[random.Next(1, 20)];
                    random.NextBytes(tail);
                    return [.. good, .. tail];
                }
            default:
                {
                    // A correct frame and checksum around nonsense: only the content checks stand in the way.
                    var payload = new byte[random.Next(0, 64)];
                    random.NextBytes(payload);
                    if (payload.Length >= 4 && random.Next(2) == 0) payload[0] = (byte)random.Next(4);
                    // With bytes 1 to 3 zero, a little-endian 32-bit number at the front is at
                    // most 255, and the line above brings it down to 0 to 3 in half the cases or
                    // more. Fully random bytes would nearly always give a huge number there.
                    if (payload.Length >= 4) { payload[1] = 0; payload[2] = 0; payload[3] = 0; }
                    return SaveFiles.Frame(KindOf(file), payload);
                }
        }
    }

    /// <summary>
    /// The last arm takes any other name as the blueprints file, here and in Collection and Load,
    /// so a further save file needs an arm in all three.
    /// </summary>
    static SaveFileCodec.Kind KindOf(string file) => file switch
    {
        PlayerDataFile => SaveFileCodec.Kind.PlayerData,
        InventoryFile => SaveFileCodec.Kind.Inventory,
        BikeComponentsFile => SaveFileCodec.Kind.BikeComponents,
        _ => SaveFileCodec.Kind.Blueprints,
    };

    /// <summary>
    /// Hands out the live collection and not a copy, which the reference comparison in the test
    /// depends on.
    /// </summary>
    static object Collection(string file) => file switch
    {
        PlayerDataFile => playerDataDict,
        InventoryFile => inventoryItems,
        BikeComponentsFile => bikeComponents,
        _ => storedBlueprints,
    };

    static void Load(string file)
    {
        switch (file)
        {
            case PlayerDataFile: LoadPlayerData(); break;
            case InventoryFile: LoadInventoryItems(); break;
            case BikeComponentsFile: LoadBikeComponents(); break;
            default: LoadStoredBlueprints(); break;
        }
    }

    enum TextMutation { Truncate, FlipBits, RandomText, DropSpan, SwapNumber }

    [Fact]
    public void Damaged_items_files_never_throw_and_every_refusal_is_logged()
    {
        string shipped = Fixtures.Shipped;
        byte[] bytes = Encoding.UTF8.GetBytes(shipped);
        var random = new Random(777);
        var tally = new Dictionary<TextMutation, (int refused, int loaded)>();
        using var log = new LogCapture();
        for (int n = 0; n < ItemsCases; n++)
        {
            var mutation = (TextMutation)random.Next(5);
            string text = mutation switch
            {
                TextMutation.Truncate => shipped[..random.Next(shipped.Length)],
                TextMutation.FlipBits => FlipBits(bytes, random),
                TextMutation.RandomText => RandomText(random),
                TextMutation.DropSpan => DropSpan(shipped, random),
                _ => SwapNumber(shipped, random),
            };
            log.Clear();
            // A fresh catalogue per case, so entries loaded from one text cannot clash with those
            // of the next.
            var catalogue = new OrderedDictionary<ItemName, ItemData>();

            bool complete = ItemsDataLoader.Load(text, catalogue);

            var (r, l) = tally.GetValueOrDefault(mutation);
            tally[mutation] = complete ? (r, l + 1) : (r + 1, l);
            // Checks both directions: an incomplete load must leave an error in the log, and a
            // complete one must leave none.
            if (!complete) Assert.True(log.Errors.Any(), $"case {n} ({mutation}) was refused without a word");
            else Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Error);
        }
        foreach (var (mutation, (refused, loaded)) in tally)
            output.WriteLine($"items loader, {mutation}: {refused} refused and logged, {loaded} loaded whole");
        Assert.Equal(ItemsCases, tally.Values.Sum(t => t.refused + t.loaded));
    }

    static string FlipBits(byte[] good, Random random)
    {
        byte[] bad = (byte[])good.Clone();
        for (int i = random.Next(1, 5); i > 0; i--) bad[random.Next(bad.Length)] ^= (byte)(1 << random.Next(8));
        // Flips can break a multi-byte sequence. GetString puts U+FFFD in its place and does not
        // throw, so the loader still gets a string.
        return Encoding.UTF8.GetString(bad);
    }

    static string RandomText(Random random)
    {
        const string alphabet = "<>/=\"' items item name type amount stackAmount parameter &;!?[]-0123456789\n";
        var text = new char[random.Next(0, 300)];
        // About one character in eight comes from 1 to 0xD7FE, which leaves out NUL and stays
        // below the surrogates at 0xD800. The rest come from the alphabet, so that pieces of
        // markup turn up.
        for (int i = 0; i < text.Length; i++) text[i] = random.Next(8) == 0 ? (char)random.Next(1, 0xD7FF) : alphabet[random.Next(alphabet.Length)];
        return new string(text);
    }

    static string DropSpan(string good, Random random)
    {
        int start = random.Next(good.Length);
        // The count is capped at what is left: with 100 characters and a start of 95, at most 5
        // go. At least one always goes.
        return good.Remove(start, Math.Min(random.Next(1, 40), good.Length - start));
    }

    static string SwapNumber(string good, Random random)
    {
        string[] replacements = ["", "-1", "x", "1e99", "NaN", "2147483648", " 7 ", "0x10", "1,5", "&#0;"];
        int at = good.IndexOf('>', random.Next(good.Length));
        // When no digit follows the '>' that was found, or there is none, the replacement goes in
        // at a random place instead. The empty replacement then leaves the text as it was, which
        // the loader may load whole.
        if (at < 0 || at + 1 >= good.Length || !char.IsDigit(good[at + 1])) return good.Insert(random.Next(good.Length), replacements[random.Next(replacements.Length)]);
        int end = at + 1;
        while (end < good.Length && (char.IsDigit(good[end]) || good[end] == '.')) end++;
        // Swaps the whole run of digits and dots after the '>', so ">12.5<" with "-1" becomes
        // ">-1<".
        return string.Concat(good.AsSpan(0, at + 1), replacements[random.Next(replacements.Length)], good.AsSpan(end));
    }
}
