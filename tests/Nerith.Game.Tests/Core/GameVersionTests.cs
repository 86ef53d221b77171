/*
 * Walks up from the test binaries to the nearest folder with a Directory.Build.props and checks
 * that its single Version element is a three-part number equal to GameVersion.Current.
 */
using System.Xml.Linq;
using Nerith.Game.Core;

namespace Nerith.Game.Tests.Core;

public class GameVersionTests
{
    [Fact]
    public void The_version_is_the_one_the_build_sets()
    {
        string? folder = AppContext.BaseDirectory;
        while (folder != null && !File.Exists(Path.Combine(folder, "Directory.Build.props"))) folder = Path.GetDirectoryName(folder);
        Assert.NotNull(folder);
        string? set = XDocument.Load(Path.Combine(folder, "Directory.Build.props")).Descendants("Version").Single().Value;

        Assert.Matches(@"^\d+\.\d+\.\d+$", set);
        Assert.Equal(set, GameVersion.Current);
    }
}
