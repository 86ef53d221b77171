/*
 * Runs the SQLite record store against real files in a temporary folder, to pin down what it does
 * with a damaged database and with tables laid out by an older game. Each test first puts a file
 * at SqliteRecordStore.RelativePath and closes it, then opens the store on the folder. Results are
 * read back through the store, through the file system and, for damage, through the captured log.
 */
using Microsoft.Data.Sqlite;
using Nerith.Game.Services;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Services;

public class SqliteRecordStoreTests
{
    public enum Damage { Garbage, Empty, Folder, HeaderOverwritten }

    static RecordUpdate Update(string node, string child, string text) =>
        new(node, [new(child, text)]);

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.HeaderOverwritten)]
    public void A_damaged_record_is_kept_aside_and_a_new_one_records(Damage damage)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, SqliteRecordStore.RelativePath);
        // This first open also creates the file and its folder. The store is disposed before the
        // bytes are read, so the switch below works on a closed database.
        using (var first = SqliteRecordStore.Open(folder.Path)) first.Apply([Update("Users/a", "id", "old")]);
        byte[] before = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Garbage: File.WriteAllText(path, "no database here, only words that fill a page or two"); break;
            // SQLite itself takes a zero-length file for a new, empty database, so treating it as
            // damage is the store's own rule.
            case Damage.Empty: File.WriteAllBytes(path, []); break;
            case Damage.Folder:
                // The file has to go first, because a folder cannot be created under a name a file
                // still holds.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            default:
                // A SQLite file begins with a 100-byte header. Only that is overwritten, so the
                // rest of the file still holds its old content.
                before.AsSpan(0, 100).Fill(0x5a);
                File.WriteAllBytes(path, before);
                break;
        }

        using var log = new LogCapture();
        using (var store = SqliteRecordStore.Open(folder.Path))
        {
            store.Apply([Update("Users/b", "id", "new")]);
            // Both updates lie under "Users/", so a single "new" proves that nothing of the old
            // record was carried over.
            Assert.Equal(["new"], store.Read("Users/").Select(n => n.Value));
        }

        Assert.Contains(log.Errors, l => l.Message.StartsWith($"The analytics record {path} is damaged", StringComparison.Ordinal) && l.Message.EndsWith("a new one is started", StringComparison.Ordinal));
        Assert.Equal([path + ".bad-1"], SqliteRecordStore.SetAside(folder.Path));
    }

    [Fact]
    public void A_reader_that_may_not_set_a_damaged_record_aside_is_told_and_leaves_it()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, SqliteRecordStore.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "no database here");

        // With setAsideDamage off the damage surfaces as an exception. The checks after it show
        // that the file was neither rewritten nor renamed.
        Assert.Throws<InvalidDataException>(() => SqliteRecordStore.Open(folder.Path, setAsideDamage: false));

        Assert.Equal("no database here", File.ReadAllText(path));
        Assert.Empty(SqliteRecordStore.SetAside(folder.Path));
    }

    [Fact]
    public void An_outbox_from_an_older_game_keeps_its_entries_and_learns_to_set_refused_ones_aside()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, SqliteRecordStore.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Without pooling, disposing the connection really closes the file, so the store does not
        // open it beside a lingering handle.
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using SqliteCommand make = old.CreateCommand();
            // The outbox has only a number and a body here. AUTOINCREMENT numbers the three rows
            // 1, 2 and 3, and the calls below rely on those numbers.
            make.CommandText = """
                CREATE TABLE nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL, is_time INTEGER NOT NULL) WITHOUT ROWID;
                CREATE TABLE outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL);
                CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                INSERT INTO meta VALUES ('client', 'oldclient');
                INSERT INTO outbox (body) VALUES ('{"node":"a","set":{"b":"1"}}'), ('{"node":"a","set":{"c":"2"}}'), ('{"node":"a","set":{"d":"3"}}');
                """;
            make.ExecuteNonQuery();
        }

        using (SqliteRecordStore store = SqliteRecordStore.Open(folder.Path))
        {
            Assert.Equal("oldclient", store.ClientId);
            Assert.Equal(3, store.OutboxCount);
            store.SetAside(2, 2, "403: not yours");
            // The remaining entries keep their numbers: with 2 set aside, 1 and 3 are left, not 1
            // and 2.
            Assert.Equal([1L, 3L], store.PeekOutbox(10).Select(e => e.Seq));
            // What the server acknowledges never removes what was set aside.
            store.RemoveOutboxThrough(3);
            Assert.Equal(0, store.OutboxCount);
            Assert.Equal(1, store.SetAsideCount);
            Assert.Null(store.Secret("user1"));
            store.SaveSecret("user1", "s1");
        }
        // Kept beside the record across launches, and only for the user it was issued to.
        using SqliteRecordStore again = SqliteRecordStore.Open(folder.Path);
        Assert.Equal("s1", again.Secret("user1"));
        Assert.Null(again.Secret("user2"));
        Assert.Equal(1, again.SetAsideCount);
    }
}
