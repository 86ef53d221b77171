/*
 * Prints the local record to the console and returns 0, or 1 when it is damaged or cannot be read.
 * Notices of records set aside come first, then the summary of the current record, if there is
 * one.
 */
using Nerith.Game.Services;

namespace Nerith.Desktop;

/// <summary>--analytics: the local record, printed, without starting the game.</summary>
static class AnalyticsReport
{
    public static int Print(string dataFolder)
    {
        // Runs before the existence check, so the notice appears even when no current record is
        // left.
        foreach (string aside in SqliteRecordStore.SetAside(dataFolder))
            Console.WriteLine($"A damaged record was kept aside as {aside}; a new one was started.");
        string path = Path.Combine(dataFolder, SqliteRecordStore.RelativePath);
        // A missing record is an ordinary result: the message goes to standard output and the
        // return value is 0.
        if (!Path.Exists(path))
        {
            Console.WriteLine($"Nothing has been recorded in {dataFolder}.");
            return 0;
        }
        try
        {
            // Only read here: the game, holding the folder, is the one to set a damaged record aside.
            using SqliteRecordStore store = SqliteRecordStore.Open(dataFolder, setAsideDamage: false);
            AnalyticsSummary.Write(store, Console.Out);
            return 0;
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"Nerith: the record {path} is damaged ({e.Message}); the next start of the game keeps it aside and starts a new one");
            return 1;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Nerith: the record in {dataFolder} cannot be read: {e.Message}");
            return 1;
        }
    }
}
