using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Game.Services;

/// <summary>
/// The record kept on this machine, in one SQLite file in the data folder: every node with its value,
/// and, while remote reporting is on, an outbox of the same updates (placeholders unresolved) waiting
/// for the record server in the order they were made. An entry the server refused for good is set aside
/// there with the reason: kept and counted, not sent again. Nothing is lost offline, and the player can
/// read everything recorded about them. The secret the server issued this installation is kept here too.
/// One connection, used under a lock by the writer and the sender.
/// </summary>
public sealed class SqliteRecordStore : IRecordStore
{
    /// <summary>Where the record lives inside the data folder: a folder of its own, since it is a log of
    /// play with wall-clock times rather than progress (a replay compares the progress files only).</summary>
    public static readonly string RelativePath = Path.Combine("record", "record.db");

    readonly SqliteConnection connection;
    readonly object gate = new();
    readonly Func<long> unixMilliseconds;
    bool disposed;

    SqliteRecordStore(SqliteConnection connection, Func<long> unixMilliseconds)
    {
        this.connection = connection;
        this.unixMilliseconds = unixMilliseconds;
    }

    /// <summary>The file behind the store; null for one held in memory.</summary>
    public string? FilePath { get; private init; }

    /// <summary>This store's own name towards the record server, made once with the file.</summary>
    public string ClientId { get; private set; } = "";

    /// <summary>Updates are also queued for the record server.</summary>
    public bool KeepOutbox { get; set; }

    /// <summary>
    /// Opens (or makes) the store in <paramref name="folder"/>; null keeps it in memory for this run only. A
    /// record there that is no database of ours (damaged, empty, a folder …) is kept aside as "record.db.bad-N",
    /// with a log line, and a new one started, unless <paramref name="setAsideDamage"/> is false: then it throws.
    /// </summary>
    public static SqliteRecordStore Open(string? folder, Func<long>? unixMilliseconds = null, bool setAsideDamage = true)
    {
        string? path = folder == null ? null : Path.Combine(folder, RelativePath);
        if (path == null) return OpenAt(null, unixMilliseconds);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string? damage = Damage(path);
        if (damage == null)
        {
            try { return OpenAt(path, unixMilliseconds); }
            catch (Exception e) when (IsDamage(e)) { damage = e.Message; }
        }
        if (!setAsideDamage) throw new InvalidDataException(damage);
        string aside = AtomicFile.SetAside(path);
        // Its journal belongs to it: left here, it would be played into the new database.
        foreach (string journal in new[] { "-wal", "-shm" })
            if (File.Exists(path + journal)) File.Move(path + journal, aside + journal);
        Log.Error($"The analytics record {path} is damaged ({damage}); kept as {aside}, a new one is started");
        return OpenAt(path, unixMilliseconds);
    }

    /// <summary>What is wrong with what sits at <paramref name="path"/> before it is opened; null when nothing is seen.</summary>
    public static string? Damage(string path)
    {
        if (StoredFile.NotRegular(path) is { } other) return $"it is {other}";
        return File.Exists(path) && new FileInfo(path).Length == 0 ? "it is empty" : null;
    }

    /// <summary>The records a start found damaged and kept aside, oldest first.</summary>
    public static IReadOnlyList<string> SetAside(string folder)
    {
        string records = Path.Combine(folder, Path.GetDirectoryName(RelativePath)!);
        if (!Directory.Exists(records)) return [];
        var found = Directory.GetFileSystemEntries(records, Path.GetFileName(RelativePath) + ".bad-*").Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB, and a failed check of the pages.
    static bool IsDamage(Exception e) => e is SqliteException { SqliteErrorCode: 11 or 26 } or InvalidDataException;

    static SqliteRecordStore OpenAt(string? path, Func<long>? unixMilliseconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        var store = new SqliteRecordStore(connection, unixMilliseconds ?? (static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())) { FilePath = path };
        try
        {
            connection.Open();
            store.Prepare();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return store;
    }

    void Prepare()
    {
        using (var check = Command("PRAGMA quick_check"))
            if (check.ExecuteScalar() is string verdict && verdict != "ok") throw new InvalidDataException(verdict);
        Execute("""
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
            CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL, is_time INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """);
        // Outboxes made before refusals were set aside get the column; null: still to be sent.
        using (var columns = Command("SELECT COUNT(*) FROM pragma_table_info('outbox') WHERE name = 'refused'"))
            if ((long)columns.ExecuteScalar()! == 0) Execute("ALTER TABLE outbox ADD COLUMN refused TEXT");
        using var insert = Command("INSERT OR IGNORE INTO meta (key, value) VALUES ('client', $id)");
        insert.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
        insert.ExecuteNonQuery();
        using var read = Command("SELECT value FROM meta WHERE key = 'client'");
        ClientId = (string)read.ExecuteScalar()!;
    }

    public void Apply(IReadOnlyList<RecordUpdate> updates)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteTransaction transaction = connection.BeginTransaction();
            using SqliteCommand node = Command("INSERT OR REPLACE INTO nodes (path, value, is_time) VALUES ($path, $value, $time)", transaction);
            SqliteParameter path = node.Parameters.Add("$path", SqliteType.Text);
            SqliteParameter value = node.Parameters.Add("$value", SqliteType.Text);
            SqliteParameter isTime = node.Parameters.Add("$time", SqliteType.Integer);
            using SqliteCommand outbox = Command("INSERT INTO outbox (body) VALUES ($body)", transaction);
            SqliteParameter body = outbox.Parameters.Add("$body", SqliteType.Text);

            string now = unixMilliseconds().ToString(CultureInfo.InvariantCulture);
            foreach (RecordUpdate update in updates)
            {
                foreach (var (child, v) in update.Children)
                {
                    path.Value = RecordUpdate.Join(update.Node, child);
                    value.Value = v.IsServerTime ? now : v.Text;
                    isTime.Value = v.IsServerTime ? 1 : 0;
                    node.ExecuteNonQuery();
                }
                if (!KeepOutbox) continue;
                body.Value = Encode(update);
                outbox.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    /// <summary>The wire form of one update: {"node": …, "set": {child: text, or {".sv": "timestamp"}}}.</summary>
    public static string Encode(RecordUpdate update)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("node", update.Node);
            json.WriteStartObject("set");
            foreach (var (child, v) in update.Children)
            {
                if (!v.IsServerTime)
                {
                    json.WriteString(child, v.Text);
                    continue;
                }
                json.WriteStartObject(child);
                json.WriteString(".sv", "timestamp");
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // ---- outbox -----------------------------------------------------------------------------

    public readonly record struct OutboxEntry(long Seq, string Body);

    /// <summary>The oldest updates waiting to be sent, oldest first.</summary>
    public List<OutboxEntry> PeekOutbox(int limit)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteCommand read = Command("SELECT seq, body FROM outbox WHERE refused IS NULL ORDER BY seq LIMIT $limit");
            read.Parameters.AddWithValue("$limit", limit);
            using SqliteDataReader rows = read.ExecuteReader();
            var entries = new List<OutboxEntry>();
            while (rows.Read()) entries.Add(new OutboxEntry(rows.GetInt64(0), rows.GetString(1)));
            return entries;
        }
    }

    /// <summary>The server has what was sent up to <paramref name="seq"/>.</summary>
    public void RemoveOutboxThrough(long seq)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteCommand delete = Command("DELETE FROM outbox WHERE seq <= $seq AND refused IS NULL");
            delete.Parameters.AddWithValue("$seq", seq);
            delete.ExecuteNonQuery();
        }
    }

    /// <summary>The server will not take these entries: kept with its reason, no longer sent.</summary>
    public void SetAside(long firstSeq, long lastSeq, string reason)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteCommand update = Command("UPDATE outbox SET refused = $reason WHERE seq BETWEEN $first AND $last AND refused IS NULL");
            update.Parameters.AddWithValue("$reason", reason);
            update.Parameters.AddWithValue("$first", firstSeq);
            update.Parameters.AddWithValue("$last", lastSeq);
            update.ExecuteNonQuery();
        }
    }

    /// <summary>Entries still to be sent.</summary>
    public long OutboxCount => Scalar("SELECT COUNT(*) FROM outbox WHERE refused IS NULL");
    /// <summary>Entries the server refused, kept here.</summary>
    public long SetAsideCount => Scalar("SELECT COUNT(*) FROM outbox WHERE refused IS NOT NULL");

    // ---- credential -------------------------------------------------------------------------

    /// <summary>The secret the record server issued for <paramref name="user"/>, or null (none yet, or one for an earlier user name).</summary>
    public string? Secret(string user)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteCommand read = Command("SELECT (SELECT value FROM meta WHERE key = 'secret_user'), (SELECT value FROM meta WHERE key = 'secret')");
            using SqliteDataReader row = read.ExecuteReader();
            return row.Read() && !row.IsDBNull(0) && !row.IsDBNull(1) && row.GetString(0) == user ? row.GetString(1) : null;
        }
    }

    /// <summary>Keeps the secret for <paramref name="user"/>, or forgets any with null.</summary>
    public void SaveSecret(string user, string? secret)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteTransaction transaction = connection.BeginTransaction();
            using SqliteCommand write = Command(secret == null
                ? "DELETE FROM meta WHERE key IN ('secret', 'secret_user')"
                : "INSERT OR REPLACE INTO meta (key, value) VALUES ('secret_user', $user), ('secret', $secret)", transaction);
            write.Parameters.AddWithValue("$user", user);
            write.Parameters.AddWithValue("$secret", (object?)secret ?? DBNull.Value);
            write.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    // ---- reading back -----------------------------------------------------------------------

    /// <summary>Every node whose path starts with <paramref name="prefix"/>, in path order; times as milliseconds since 1970.</summary>
    public List<(string Path, string Value, bool IsTime)> Read(string prefix)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteCommand read = Command("SELECT path, value, is_time FROM nodes WHERE substr(path, 1, length($p)) = $p ORDER BY path");
            read.Parameters.AddWithValue("$p", prefix);
            using SqliteDataReader rows = read.ExecuteReader();
            var nodes = new List<(string, string, bool)>();
            while (rows.Read()) nodes.Add((rows.GetString(0), rows.GetString(1), rows.GetInt64(2) != 0));
            return nodes;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
    }

    long Scalar(string sql)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using SqliteCommand command = Command(sql);
            return (long)command.ExecuteScalar()!;
        }
    }

    void Execute(string sql)
    {
        using SqliteCommand command = Command(sql);
        command.ExecuteNonQuery();
    }

    SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
