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
        using (var first = SqliteRecordStore.Open(folder.Path)) first.Apply([Update("Users/a", "id", "old")]);
        byte[] before = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Garbage: File.WriteAllText(path, "no database here, only words that fill a page or two"); break;
            case Damage.Empty: File.WriteAllBytes(path, []); break;
            case Damage.Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            default:
                before.AsSpan(0, 100).Fill(0x5a);
                File.WriteAllBytes(path, before);
                break;
        }

        using var log = new LogCapture();
        using (var store = SqliteRecordStore.Open(folder.Path))
        {
            store.Apply([Update("Users/b", "id", "new")]);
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

        Assert.Throws<InvalidDataException>(() => SqliteRecordStore.Open(folder.Path, setAsideDamage: false));

        Assert.Equal("no database here", File.ReadAllText(path));
        Assert.Empty(SqliteRecordStore.SetAside(folder.Path));
    }
}
