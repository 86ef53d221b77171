/*
 * Keeps deliveries and node values in SQLite over a single open connection, which the semaphore
 * lends to one ApplyAsync at a time. PrepareAsync has to run first, because ApplyAsync expects
 * both tables. Each batch is one transaction: the delivery row decides whether an update is new,
 * and only then are its children written.
 */
using Microsoft.Data.Sqlite;

namespace Nerith.RecordServer;

/// <summary>The same tables in one SQLite file, for a server on a single box; writes take turns.</summary>
public sealed class SqliteRecordDatabase : IRecordDatabase
{
    readonly SqliteConnection connection;
    readonly SemaphoreSlim turn = new(1, 1);

    public SqliteRecordDatabase(string path)
    {
        // Without pooling, disposing the connection closes the file instead of parking the handle
        // for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
    }

    /// <summary>
    /// Handed out without taking the turn, so use it only while no ApplyAsync is running.
    /// DisposeAsync closes it.
    /// </summary>
    public SqliteConnection Connection => connection;

    public Task PrepareAsync(CancellationToken cancel)
    {
        using SqliteCommand command = connection.CreateCommand();
        // The synchronous setting belongs to the connection, so it is issued at each start, and IF
        // NOT EXISTS lets the tables survive a restart.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
            CREATE TABLE IF NOT EXISTS record_deliveries (
                arrival INTEGER PRIMARY KEY AUTOINCREMENT,
                client TEXT NOT NULL,
                seq INTEGER NOT NULL,
                server_time INTEGER NOT NULL,
                UNIQUE (client, seq));
            CREATE TABLE IF NOT EXISTS record_nodes (
                path TEXT PRIMARY KEY,
                value TEXT NOT NULL,
                is_time INTEGER NOT NULL,
                server_time INTEGER NOT NULL) WITHOUT ROWID;
            """;
        command.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    public async Task<int> ApplyAsync(IncomingBatch batch, CancellationToken cancel)
    {
        // Waiting stays outside the try: a cancelled wait never got the turn and must not release
        // it. Past this point the token is not looked at again.
        await turn.WaitAsync(cancel);
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            // Read once, so all rows of the batch and its placeholders carry the same millisecond.
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            using SqliteCommand delivery = connection.CreateCommand();
            delivery.Transaction = transaction;
            delivery.CommandText = "INSERT OR IGNORE INTO record_deliveries (client, seq, server_time) VALUES ($client, $seq, $now)";
            delivery.Parameters.AddWithValue("$client", batch.Client);
            SqliteParameter seq = delivery.Parameters.Add("$seq", SqliteType.Integer);
            delivery.Parameters.AddWithValue("$now", now);

            using SqliteCommand node = connection.CreateCommand();
            node.Transaction = transaction;
            node.CommandText = "INSERT OR REPLACE INTO record_nodes (path, value, is_time, server_time) VALUES ($path, $value, $isTime, $now)";
            SqliteParameter path = node.Parameters.Add("$path", SqliteType.Text);
            SqliteParameter value = node.Parameters.Add("$value", SqliteType.Text);
            SqliteParameter isTime = node.Parameters.Add("$isTime", SqliteType.Integer);
            node.Parameters.AddWithValue("$now", now);

            int fresh = 0;
            foreach (IncomingUpdate update in batch.Updates)
            {
                seq.Value = update.Seq;
                // Zero rows means the unique (client, seq) pair was already there. If 4 and 5 were
                // delivered earlier, a batch of 4, 5, 6 writes only the children of 6 and returns
                // 1.
                if (delivery.ExecuteNonQuery() == 0) continue;
                fresh++;
                foreach (var (p, v) in update.Children)
                {
                    path.Value = p;
                    // A null value becomes the time as decimal text, and is_time marks it apart
                    // from a client's text that looks the same.
                    value.Value = v ?? now.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    isTime.Value = v == null ? 1 : 0;
                    node.ExecuteNonQuery();
                }
            }
            // An exception before this line rolls back delivery rows and nodes together, so a
            // repeat of the batch still counts as new.
            transaction.Commit();
            return fresh;
        }
        finally { turn.Release(); }
    }

    public ValueTask DisposeAsync()
    {
        connection.Dispose();
        turn.Dispose();
        return ValueTask.CompletedTask;
    }
}
