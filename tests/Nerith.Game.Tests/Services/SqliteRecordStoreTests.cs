using Microsoft.Data.Sqlite;
using Nerith.Game.Services;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Services;

public class SqliteRecordStoreTests
{
    [Fact]
    public void An_outbox_from_an_older_game_keeps_its_entries_and_learns_to_set_refused_ones_aside()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, SqliteRecordStore.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using SqliteCommand make = old.CreateCommand();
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
