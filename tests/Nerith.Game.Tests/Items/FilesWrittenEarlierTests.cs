using System.Runtime.CompilerServices;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Items;

/// <summary>
/// Saves written by an earlier build (Fixtures/stored, from a fresh run of the world)
/// still pass their checksums: a change of checksum code must never set a player's files aside.
/// </summary>
public sealed class FilesWrittenEarlierTests
{
    [Fact]
    public void Every_file_an_earlier_build_wrote_still_reads()
    {
        Assert.True(SaveFileCodec.TryDecodePlayerData(Stored("saves_playerData.nerith"), out var player, out string reason), reason);
        Assert.Equal(14, player[SavingManager.PlayerData.Username].Length);
        Assert.True(SaveFileCodec.TryDecodeInventory(Stored("saves_inventoryItems.nerith"), out var items, out reason), reason);
        Assert.NotEmpty(items);
        Assert.True(SaveFileCodec.TryDecodeBlueprints(Stored("saves_storedBlueprints.nerith"), out _, out reason), reason);
    }

    [Fact]
    public void A_flipped_bit_in_an_earlier_file_is_still_caught()
    {
        byte[] file = Stored("saves_playerData.nerith");
        file[20] ^= 0x04;
        Assert.False(SaveFileCodec.TryDecodePlayerData(file, out _, out string reason));
        Assert.Contains("checksum", reason);
    }

    static byte[] Stored(string name, [CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "stored", name));
}
