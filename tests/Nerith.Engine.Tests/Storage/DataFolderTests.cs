/*
 * Checks how DataFolder.Resolve chooses between the command line, environment variables and the
 * default place of each platform. Variables come from a dictionary through a lookup delegate, so
 * the real environment plays no part, and the platform cases also replace the test for existing
 * folders with a set of paths. Expected paths pass through Path.GetFullPath, so a relative choice
 * such as "saves" has to come back absolute.
 */
using Nerith.Engine.Storage;

namespace Nerith.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/cmd", "/env", "/xdg", "/home/u", "/cmd")]
    [InlineData("saves", "/env", "/xdg", "/home/u", "saves")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData("  ", "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/Nerith")]
    [InlineData(null, "", "/xdg", "/home/u", "/xdg/Nerith")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/Nerith")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/Nerith")]
    [InlineData(null, null, "", "/home/u/", "/home/u/.local/share/Nerith")]
    public void FirstSetSourceWins(string? commandLine, string? nerithDir, string? xdgDataHome, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = nerithDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = home,
        };

        // Unset names and null entries both read as null here. Blank text counts as unset too: "
        // " on the command line gives way to /env. A relative XDG_DATA_HOME is passed over for
        // HOME.
        string resolved = DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name));

        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    [Theory]
    [InlineData(DataFolder.Platform.Windows, "/appdata/local/Nerith", "/appdata/local/Nerith")]
    [InlineData(DataFolder.Platform.Windows, "/home/u/.local/share/Nerith", "/home/u/.local/share/Nerith")]
    [InlineData(DataFolder.Platform.Windows, "", "/appdata/local/Nerith")]
    [InlineData(DataFolder.Platform.MacOS, "", "/home/u/Library/Application Support/Nerith")]
    [InlineData(DataFolder.Platform.MacOS, "/home/u/.local/share/Nerith", "/home/u/.local/share/Nerith")]
    [InlineData(DataFolder.Platform.MacOS, "/home/u/.local/share/Nerith|/home/u/Library/Application Support/Nerith", "/home/u/Library/Application Support/Nerith")]
    [InlineData(DataFolder.Platform.Linux, "", "/home/u/.local/share/Nerith")]
    public void EachPlatformKeepsItsOwnPlaceButAnEarlierFolderStaysInUse(DataFolder.Platform platform, string existing, string expected)
    {
        // Empty text yields an empty set, meaning that no earlier folder exists. With both macOS
        // folders present the native one wins; with only the older one present, that one is kept.
        var folders = existing.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFullPath).ToHashSet();
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/u",
            ["USERPROFILE"] = "/home/u",
            ["LOCALAPPDATA"] = "/appdata/local",
            ["XDG_DATA_HOME"] = "/xdg-only-on-linux-when-set",
        };
        // The Linux row expects the path under HOME, which a set XDG_DATA_HOME would override. On
        // the other platforms it stays set to show that it is ignored.
        if (platform == DataFolder.Platform.Linux) environment.Remove("XDG_DATA_HOME");

        string resolved = DataFolder.Resolve(null, name => environment.GetValueOrDefault(name), platform, folders.Contains);

        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    [Fact]
    public void WithoutHomeTheResultIsStillAnAbsoluteNerithFolder()
    {
        string resolved = DataFolder.Resolve(null, _ => null);

        // With no variable to build on, the base is left open and only a rooted path containing
        // the folder name is required.
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Contains(DataFolder.FolderName, resolved);
    }
}
