using Microsoft.Data.Sqlite;

namespace Nerith.RecordServer.Tests;

/// <summary>A server database file of a test's own, removed with its journal after.</summary>
sealed class TempSqliteFile : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nerith-records-" + Guid.NewGuid().ToString("N") + ".db");

    public static implicit operator string(TempSqliteFile file) => file.Path;
    public override string ToString() => Path;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (string f in new[] { Path, Path + "-wal", Path + "-shm" })
            if (File.Exists(f)) File.Delete(f);
    }
}
