/*
 * Stores batches and credentials in three tables, opening a connection from one shared data source
 * for each call. PrepareAsync has to build the schema before the calls that use those tables.
 * ApplyAsync first claims the batch's (client, number) pairs in record_deliveries, then writes to
 * record_nodes just what the newly claimed updates set, and commits both together. RegisterAsync
 * binds a secret's hash to a user in record_credentials, and FindAsync turns such a hash back into
 * the user and client.
 */
using Npgsql;
using NpgsqlTypes;

namespace Nerith.RecordServer;

/// <summary>
/// The records in PostgreSQL: every node with its value and the server time of its last write, and one
/// row per delivered update (client, number) so each is kept once, in the order it arrived. A batch is
/// two statements in one transaction, whatever its size. Any number of servers may share one database.
/// </summary>
public sealed class PostgresRecordDatabase(NpgsqlDataSource source) : IRecordDatabase
{
    // Servers starting together take turns at the schema under this lock.
    const string SchemaLock = "SELECT pg_advisory_xact_lock(4657208)";

    /// <summary>
    /// Schema steps in the order they build on an empty database. The first tolerates tables that
    /// already exist; the second does not, so running it twice would fail.
    /// </summary>
    static readonly string[] Steps =
    [
        """
        CREATE TABLE IF NOT EXISTS record_deliveries (
            arrival bigserial PRIMARY KEY,
            client text NOT NULL,
            seq bigint NOT NULL,
            server_time timestamptz NOT NULL,
            UNIQUE (client, seq));
        CREATE TABLE IF NOT EXISTS record_nodes (
            path text PRIMARY KEY,
            value text NOT NULL,
            is_time boolean NOT NULL,
            server_time timestamptz NOT NULL);
        """,
        """
        CREATE TABLE record_credentials (
            user_name text PRIMARY KEY,
            client text NOT NULL,
            secret_hash bytea NOT NULL UNIQUE,
            issued timestamptz NOT NULL);
        """,
    ];

    public static PostgresRecordDatabase Open(string connectionString) => new(NpgsqlDataSource.Create(connectionString));

    public async Task<(int From, int To)> PrepareAsync(CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await source.OpenConnectionAsync(cancel);
        return await SchemaMigrations.ApplyAsync(connection, Steps, SchemaLock, cancel);
    }

    /// <summary>
    /// Delivering a batch again is harmless to the records: if 4 and 5 are stored and 4, 5, 6
    /// arrive, only 6 is written and the result is 1.
    /// </summary>
    public async Task<int> ApplyAsync(IncomingBatch batch, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);

        // Numbers the insert really added. A conflicting pair is skipped and RETURNING gives no
        // row for it, so repeats are missing here. The ordinality keeps the arrival numbers in the
        // batch's order.
        var fresh = new HashSet<long>();
        await using (var deliveries = new NpgsqlCommand("""
            INSERT INTO record_deliveries (client, seq, server_time)
            SELECT $1, s, now() FROM unnest($2::bigint[]) WITH ORDINALITY AS t(s, n) ORDER BY n
            ON CONFLICT (client, seq) DO NOTHING RETURNING seq
            """, connection, transaction))
        {
            deliveries.Parameters.Add(new NpgsqlParameter { Value = batch.Client });
            deliveries.Parameters.Add(new NpgsqlParameter { Value = batch.Updates.Select(u => u.Seq).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
            await using NpgsqlDataReader rows = await deliveries.ExecuteReaderAsync(cancel);
            while (await rows.ReadAsync(cancel)) fresh.Add(rows.GetInt64(0));
        }

        // An empty batch, or one delivered in full before, leaves no node to write.
        if (fresh.Count > 0)
        {
            // One statement may not touch a row twice: the last write of a path in the batch wins, as it would in order.
            var latest = new Dictionary<string, string?>(StringComparer.Ordinal);
            // Repeated updates are left out, or an old value sent again would overwrite a newer
            // one. If 5 sets a path to "x" and 6 sets it to "y", the path keeps "y".
            foreach (IncomingUpdate update in batch.Updates)
                if (fresh.Contains(update.Seq))
                    foreach (var (path, value) in update.Children) latest[path] = value;
            // A null value becomes the server time in milliseconds since 1970, as text: 1.5
            // seconds gives "1500". In one transaction now() stays the same, so placeholders and
            // server_time agree across the batch. The WHERE leaves an existing node under the
            // events root as it was first written; new ones are still inserted.
            await using var nodes = new NpgsqlCommand($"""
                INSERT INTO record_nodes (path, value, is_time, server_time)
                SELECT p, COALESCE(v, (floor(extract(epoch FROM now()) * 1000))::bigint::text), v IS NULL, now()
                FROM unnest($1::text[], $2::text[]) AS t(p, v)
                ON CONFLICT (path) DO UPDATE SET value = excluded.value, is_time = excluded.is_time, server_time = excluded.server_time
                WHERE NOT starts_with(record_nodes.path, '{WriteScope.EventsRoot}')
                """, connection, transaction);
            // Keys and Values enumerate in the same order while the dictionary is unchanged, so
            // unnest pairs each path with its own value.
            nodes.Parameters.Add(new NpgsqlParameter { Value = latest.Keys.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            nodes.Parameters.Add(new NpgsqlParameter { Value = latest.Values.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            await nodes.ExecuteNonQueryAsync(cancel);
        }
        // An exception before this point rolls back both statements, so a number is not marked
        // delivered without its nodes.
        await transaction.CommitAsync(cancel);
        return fresh.Count;
    }

    /// <summary>
    /// One statement settles three cases: a new user is inserted, the same client gets its hash
    /// replaced, and another client fails the WHERE. Only the last returns no row, which makes the
    /// scalar null and the result false.
    /// </summary>
    public async Task<bool> RegisterAsync(string user, string client, byte[] secretHash, CancellationToken cancel)
    {
        await using NpgsqlCommand command = source.CreateCommand("""
            INSERT INTO record_credentials (user_name, client, secret_hash, issued) VALUES ($1, $2, $3, now())
            ON CONFLICT (user_name) DO UPDATE SET secret_hash = excluded.secret_hash, issued = excluded.issued
            WHERE record_credentials.client = excluded.client
            RETURNING user_name
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = user });
        command.Parameters.Add(new NpgsqlParameter { Value = client });
        command.Parameters.Add(new NpgsqlParameter { Value = secretHash });
        return await command.ExecuteScalarAsync(cancel) != null;
    }

    /// <summary>
    /// The hash column is unique, so at most one row matches. A replaced hash is gone from the
    /// table and finds nothing.
    /// </summary>
    public async Task<Credential?> FindAsync(byte[] secretHash, CancellationToken cancel)
    {
        await using NpgsqlCommand command = source.CreateCommand("SELECT user_name, client FROM record_credentials WHERE secret_hash = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = secretHash });
        await using NpgsqlDataReader row = await command.ExecuteReaderAsync(cancel);
        return await row.ReadAsync(cancel) ? new Credential(row.GetString(0), row.GetString(1)) : null;
    }

    public async Task PingAsync(CancellationToken cancel)
    {
        await using NpgsqlCommand command = source.CreateCommand("SELECT 1");
        await command.ExecuteScalarAsync(cancel);
    }

    /// <summary>
    /// Closes the data source given to the constructor, so this object must be its last user.
    /// </summary>
    public ValueTask DisposeAsync() => source.DisposeAsync();
}
