/*
 * Pins the order in which DataFolder.Resolve picks its folder: command line, its own environment
 * variable, XDG_DATA_HOME, then HOME. Variables come through a lookup delegate, so the real
 * environment stays untouched.
 */
using Nerith.Engine.Storage;

namespace Nerith.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Blank values count as unset, and a relative XDG_DATA_HOME is skipped while a relative
    /// command line path is accepted and made absolute. The two explicit sources are used as given;
    /// the XDG and home ones get Nerith appended.
    /// </summary>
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

        string resolved = DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name));

        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    [Fact]
    public void WithoutHomeTheResultIsStillAnAbsoluteNerithFolder()
    {
        // Every lookup yields null, so Resolve must find a rooted base by itself.
        string resolved = DataFolder.Resolve(null, _ => null);

        Assert.True(Path.IsPathRooted(resolved));
        Assert.Contains(DataFolder.FolderName, resolved);
    }
}
