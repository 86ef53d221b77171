/*
 * Checks how a screenshot's file name is chosen from a data folder and a fixed moment, including
 * when names for that second are taken. Each test has its own randomly named folder under the temp
 * path.
 */
using Nerith.Desktop.Rendering;

namespace Nerith.Desktop.Tests;

public sealed class ScreenshotPathTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "nerith-tests", Guid.NewGuid().ToString("N"));
    static readonly DateTime moment = new(2026, 12, 24, 21, 53, 9);

    public void Dispose()
    {
        // The first test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void A_screenshot_goes_under_the_data_folder_named_by_date_and_time()
    {
        string path = Screenshot.NextPath(dataFolder, moment);

        Assert.Equal(Path.Combine(dataFolder, "screenshots", "nerith-20261224-215309.png"), path);
        Assert.False(Directory.Exists(Path.Combine(dataFolder, "screenshots")), "naming a picture writes nothing");
    }

    [Fact]
    public void Pictures_taken_within_one_second_each_get_a_file_of_their_own()
    {
        string folder = Path.Combine(dataFolder, "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "nerith-20261224-215309.png"), "first");
        File.WriteAllText(Path.Combine(folder, "nerith-20261224-215309-2.png"), "second");

        // The plain name and the one ending in -2 exist, so the next free number is 3.
        Assert.Equal(Path.Combine(folder, "nerith-20261224-215309-3.png"), Screenshot.NextPath(dataFolder, moment));
    }
}
