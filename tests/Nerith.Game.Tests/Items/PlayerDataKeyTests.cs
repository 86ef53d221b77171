/*
 * Checks that SavingManager.StringToPlayerData accepts only the exact name of a key. Other case, a
 * number or null gives Username and a log line, and only that line separates the fallback from a
 * real "Username".
 */
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Items;

public class PlayerDataKeyTests
{
    [Theory]
    [InlineData("GeneratorLevel", SavingManager.PlayerData.GeneratorLevel, false)]
    [InlineData("BPTier", SavingManager.PlayerData.BPTier, false)]
    [InlineData("Username", SavingManager.PlayerData.Username, false)]
    [InlineData("generatorlevel", SavingManager.PlayerData.Username, true)]
    [InlineData("3", SavingManager.PlayerData.Username, true)]
    [InlineData(null, SavingManager.PlayerData.Username, true)]
    public void A_key_is_found_only_by_its_exact_name(string? text, SavingManager.PlayerData expected, bool logged)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, SavingManager.StringToPlayerData(text));
        Assert.Equal(logged, log.Contains("does not exist"));
    }
}
