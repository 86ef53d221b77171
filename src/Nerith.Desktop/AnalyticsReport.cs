/*
 * Prints a summary of the local record store to the console and turns the outcome into an exit
 * code.
 */
using Nerith.Game.Services;

namespace Nerith.Desktop;

/// <summary>--analytics: the local record, printed, without starting the game.</summary>
static class AnalyticsReport
{
    public static int Print(string dataFolder)
    {
        // A folder without a record is a normal case, answered with a message and exit code 0.
        if (!File.Exists(Path.Combine(dataFolder, SqliteRecordStore.FileName)))
        {
            Console.WriteLine($"Nothing has been recorded in {dataFolder}.");
            return 0;
        }
        try
        {
            using SqliteRecordStore store = SqliteRecordStore.Open(dataFolder);
            AnalyticsSummary.Write(store, Console.Out);
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // Only database, file and access errors end here as exit code 1; other exceptions
            // reach the caller.
            Console.Error.WriteLine($"Nerith: the record in {dataFolder} cannot be read: {e.Message}");
            return 1;
        }
    }
}
