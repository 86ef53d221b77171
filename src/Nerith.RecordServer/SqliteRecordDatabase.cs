/*
 * Keeps deliveries, the latest written values and the credentials in one SQLite file, over a
 * single connection that the constructor opens. Every database operation takes the one-slot
 * semaphore, runs its commands synchronously and releases the slot in a finally, so a failure
 * cannot block the next caller. PrepareAsync has to come first, because it creates the tables the
 * other operations use. After that ApplyAsync stores batches, RegisterAsync and FindAsync write
 * and look up hashed secrets, and PingAsync probes the schema table.
 */
using Microsoft.Data.Sqlite;

namespace Nerith.RecordServer;

/// <summary>The same tables in one SQLite file, for a server on a single box; writes take turns.</summary>
public sealed class SqliteRecordDatabase : IRecordDatabase
{
    readonly SqliteConnection connection;
    /// <summary>
    /// Not re-entrant: an operation that holds the turn and awaits another one here would wait for
    /// ever.
    /// </summary>
    readonly SemaphoreSlim turn = new(1, 1);

    public SqliteRecordDatabase(string path)
    {
        // Without pooling, disposing the connection really closes the file instead of keeping its
        // handle open for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
    }

    /// <summary>
    /// Using the connection directly does not take the turn.
    /// </summary>
    public SqliteConnection Connection => connection;

    /// <summary>
    /// A step's position is its version: a database at version 1 runs only the second entry and
    /// ends at 2. Add new steps at the end, since an edit to one already applied never reaches
    /// existing databases.
    /// </summary>
    static readonly string[] Steps =
    [
        """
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
        """,
        """
        CREATE TABLE record_credentials (
            user_name TEXT PRIMARY KEY,
            client TEXT NOT NULL,
            secret_hash BLOB NOT NULL UNIQUE,
            issued INTEGER NOT NULL);
        """,
    ];

    public async Task<(int From, int To)> PrepareAsync(CancellationToken cancel)
    {
        await turn.WaitAsync(cancel);
        try
        {
            // The journal mode cannot change inside a transaction.
            using (SqliteCommand command = connection.CreateCommand())
            {
                // WAL mode stays with the file, but the synchronous setting belongs to the
                // connection and must be set at each start.
                command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
                command.ExecuteNonQuery();
            }
            // No serialising statement is needed: SQLite's transaction takes the write lock as it
            // begins, so a second process waits there.
            return await SchemaMigrations.ApplyAsync(connection, Steps, null, cancel);
        }
        finally { turn.Release(); }
    }

    /// <summary>
    /// Returns how many updates were new. With 5 already stored for the client, a batch of 5, 6 and
    /// 7 gives 2. Any exception before the commit rolls the whole batch back, so it can be sent
    /// again. Cancellation is only noticed while waiting for the turn.
    /// </summary>
    public async Task<int> ApplyAsync(IncomingBatch batch, CancellationToken cancel)
    {
        await turn.WaitAsync(cancel);
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            using SqliteCommand delivery = connection.CreateCommand();
            delivery.Transaction = transaction;
            delivery.CommandText = "INSERT OR IGNORE INTO record_deliveries (client, seq, server_time) VALUES ($client, $seq, $now)";
            delivery.Parameters.AddWithValue("$client", batch.Client);
            SqliteParameter seq = delivery.Parameters.Add("$seq", SqliteType.Integer);
            delivery.Parameters.AddWithValue("$now", now);

            using SqliteCommand node = connection.CreateCommand();
            node.Transaction = transaction;
            // Elsewhere the last write wins; under the events root the WHERE turns the update into
            // nothing, so the first value stays.
            node.CommandText = $"""
                INSERT INTO record_nodes (path, value, is_time, server_time) VALUES ($path, $value, $isTime, $now)
                ON CONFLICT (path) DO UPDATE SET value = excluded.value, is_time = excluded.is_time, server_time = excluded.server_time
                WHERE substr(record_nodes.path, 1, {WriteScope.EventsRoot.Length}) <> '{WriteScope.EventsRoot}'
                """;
            SqliteParameter path = node.Parameters.Add("$path", SqliteType.Text);
            SqliteParameter value = node.Parameters.Add("$value", SqliteType.Text);
            SqliteParameter isTime = node.Parameters.Add("$isTime", SqliteType.Integer);
            node.Parameters.AddWithValue("$now", now);

            int fresh = 0;
            foreach (IncomingUpdate update in batch.Updates)
            {
                seq.Value = update.Seq;
                // No row inserted means this client's number is already stored. Skipping its
                // children keeps a resend from overwriting newer values.
                if (delivery.ExecuteNonQuery() == 0) continue;
                fresh++;
                foreach (var (p, v) in update.Children)
                {
                    path.Value = p;
                    // A null value asks for the server's time: the batch's one timestamp is stored
                    // as text and flagged in is_time.
                    value.Value = v ?? now.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    isTime.Value = v == null ? 1 : 0;
                    node.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            return fresh;
        }
        finally { turn.Release(); }
    }

    /// <summary>
    /// True when a row comes back from RETURNING: the user is new, or the same client registers
    /// again and its old secret stops working. A user held by another client fails the WHERE, so
    /// nothing changes and the result is false. A hash already stored for another user breaks the
    /// UNIQUE rule and throws.
    /// </summary>
    public async Task<bool> RegisterAsync(string user, string client, byte[] secretHash, CancellationToken cancel)
    {
        await turn.WaitAsync(cancel);
        try
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO record_credentials (user_name, client, secret_hash, issued) VALUES ($user, $client, $hash, $now)
                ON CONFLICT (user_name) DO UPDATE SET secret_hash = excluded.secret_hash, issued = excluded.issued
                WHERE record_credentials.client = excluded.client
                RETURNING user_name
                """;
            command.Parameters.AddWithValue("$user", user);
            command.Parameters.AddWithValue("$client", client);
            command.Parameters.AddWithValue("$hash", secretHash);
            command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return command.ExecuteScalar() != null;
        }
        finally { turn.Release(); }
    }

    public async Task<Credential?> FindAsync(byte[] secretHash, CancellationToken cancel)
    {
        await turn.WaitAsync(cancel);
        try
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT user_name, client FROM record_credentials WHERE secret_hash = $hash";
            command.Parameters.AddWithValue("$hash", secretHash);
            using SqliteDataReader row = command.ExecuteReader();
            return row.Read() ? new Credential(row.GetString(0), row.GetString(1)) : null;
        }
        finally { turn.Release(); }
    }

    /// <summary>
    /// Success is simply not throwing; the count is ignored. It queues for the turn like the rest,
    /// so a long batch delays it.
    /// </summary>
    public async Task PingAsync(CancellationToken cancel)
    {
        await turn.WaitAsync(cancel);
        try
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM record_schema";
            command.ExecuteScalar();
        }
        finally { turn.Release(); }
    }

    /// <summary>
    /// Call it only when no operation is running, as it does not wait for the turn.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        connection.Dispose();
        turn.Dispose();
        return ValueTask.CompletedTask;
    }
}
