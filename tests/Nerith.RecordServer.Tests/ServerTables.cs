/*
 * Reads back the rows a record server stored, so that a test can compare them with what it sent.
 * One abstract class sets the queries, and two nested classes answer them, one over PostgreSQL and
 * one over a SQLite file. Both keep the same row order and tuple shape, so a test can hold either
 * through the base type. Each call opens its own connection, runs one SELECT and reads the rows
 * into memory before closing, so no state passes between calls.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Nerith.RecordServer.Tests;

/// <summary>Reads the server's own tables back, as an operator would.</summary>
abstract class ServerTables
{
    /// <summary>
    /// The prefix is matched literally and rows come back sorted by path; an implementation must
    /// keep both, or the two databases would give different lists.
    /// </summary>
    public abstract Task<List<(string Path, string Value, bool IsTime)>> Nodes(string prefix);
    /// <summary>The numbers delivered for a client, in the order they arrived.</summary>
    public abstract Task<List<long>> Arrivals(string client);
    /// <summary>Rows in the two record tables.</summary>
    public abstract Task<(long Deliveries, long Nodes)> Counts();

    public sealed class Postgres(string connection) : ServerTables
    {
        public override async Task<List<(string, string, bool)>> Nodes(string prefix)
        {
            await using var c = new NpgsqlConnection(connection);
            await c.OpenAsync();
            // COLLATE "C" sorts by byte value whatever the database's locale, which is also how
            // SQLite's default collation sorts. With starts_with, % and _ in a prefix stay plain
            // characters, unlike in LIKE.
            await using var q = new NpgsqlCommand("SELECT path, value, is_time FROM record_nodes WHERE starts_with(path, $1) ORDER BY path COLLATE \"C\"", c);
            // Left unnamed because Npgsql binds $1 by position.
            q.Parameters.Add(new NpgsqlParameter { Value = prefix });
            var list = new List<(string, string, bool)>();
            await using var r = await q.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add((r.GetString(0), r.GetString(1), r.GetBoolean(2)));
            return list;
        }

        public override async Task<(long, long)> Counts()
        {
            await using var c = new NpgsqlConnection(connection);
            await c.OpenAsync();
            // Both counts come from one statement, so they see the same snapshot even while the
            // server is writing.
            await using var q = new NpgsqlCommand("SELECT (SELECT COUNT(*) FROM record_deliveries), (SELECT COUNT(*) FROM record_nodes)", c);
            await using var r = await q.ExecuteReaderAsync();
            await r.ReadAsync();
            return (r.GetInt64(0), r.GetInt64(1));
        }

        public override async Task<List<long>> Arrivals(string client)
        {
            await using var c = new NpgsqlConnection(connection);
            await c.OpenAsync();
            // Sorted by arrival, not seq: deliveries 1, 3, 2 come back as 1, 3, 2, so a test can
            // see reordering.
            await using var q = new NpgsqlCommand("SELECT seq FROM record_deliveries WHERE client = $1 ORDER BY arrival", c);
            q.Parameters.Add(new NpgsqlParameter { Value = client });
            var list = new List<long>();
            await using var r = await q.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add(r.GetInt64(0));
            return list;
        }
    }

    public sealed class Sqlite(string path) : ServerTables
    {
        /// <summary>
        /// The caller owns the returned connection and must dispose it.
        /// </summary>
        SqliteConnection Open()
        {
            // Read-only mode makes a missing file an error instead of creating an empty database.
            // Without pooling, disposing the connection releases the file, so it can be deleted
            // afterwards.
            var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            return c;
        }

        public override Task<List<(string, string, bool)>> Nodes(string prefix)
        {
            using SqliteConnection c = Open();
            using SqliteCommand q = c.CreateCommand();
            // For the prefix "a/b", length 3, the first three characters of each path are compared
            // exactly. LIKE would read % and _ as wildcards and ignore ASCII case. SQLite has no
            // boolean type, so is_time is read as an integer, nonzero meaning true.
            q.CommandText = "SELECT path, value, is_time FROM record_nodes WHERE substr(path, 1, length($p)) = $p ORDER BY path";
            q.Parameters.AddWithValue("$p", prefix);
            var list = new List<(string, string, bool)>();
            using SqliteDataReader r = q.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2) != 0));
            // The work has already run synchronously, so a database error is thrown by the call
            // itself, not held in the task.
            return Task.FromResult(list);
        }

        public override Task<(long, long)> Counts()
        {
            using SqliteConnection c = Open();
            using SqliteCommand q = c.CreateCommand();
            q.CommandText = "SELECT (SELECT COUNT(*) FROM record_deliveries), (SELECT COUNT(*) FROM record_nodes)";
            using SqliteDataReader r = q.ExecuteReader();
            r.Read();
            return Task.FromResult((r.GetInt64(0), r.GetInt64(1)));
        }

        public override Task<List<long>> Arrivals(string client)
        {
            using SqliteConnection c = Open();
            using SqliteCommand q = c.CreateCommand();
            q.CommandText = "SELECT seq FROM record_deliveries WHERE client = $c ORDER BY arrival";
            q.Parameters.AddWithValue("$c", client);
            var list = new List<long>();
            using SqliteDataReader r = q.ExecuteReader();
            while (r.Read()) list.Add(r.GetInt64(0));
            return Task.FromResult(list);
        }
    }
}
