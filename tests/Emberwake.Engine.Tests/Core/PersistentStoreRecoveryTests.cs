/*
 * Exercises how the key-value store on disk recovers from damaged or missing files, and how a data
 * folder is locked. Each test works in its own temporary folder, damages the main or backup file
 * by hand, then reopens the store and checks the values and the log. SaveTwice prepares the usual
 * state, in which the backup is one save behind the main file, so the value read tells which file
 * was used.
 */
using Emberwake.Engine.Logging;
using Emberwake.Engine.Storage;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public sealed class PersistentStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so the random name keeps cases apart. The folder
    /// is not created here; opening, saving or locking has to cope with its absence.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-store-" + Guid.NewGuid().ToString("N"));

    private string MainPath => Path.Combine(_folder, PersistentStore.FileName);

    private string BackupPath => MainPath + PersistentStore.BackupSuffix;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("folder")]
    [InlineData("empty")]
    public void An_unreadable_store_is_set_aside_and_the_good_backup_is_used(string damage)
    {
        SaveTwice(first: 1, second: 2);
        // The file must go first, since a directory cannot be created at a path that a file
        // occupies.
        File.Delete(MainPath);
        switch (damage)
        {
            case "garbage": File.WriteAllText(MainPath, "{\"ints\": {\"level\": "); break;
            case "folder": Directory.CreateDirectory(MainPath); break;
            case "empty": File.WriteAllBytes(MainPath, []); break;
        }

        using var t = new TestHost();
        var store = PersistentStore.Open(_folder);

        // The main file held 2 and the backup 1, so reading 1 proves that the backup was used.
        Assert.Equal(1, store.GetInt("level"));
        // Looks for files and folders alike, because in the "folder" case the item set aside is a
        // directory.
        Assert.Single(Directory.GetFileSystemEntries(_folder, PersistentStore.FileName + ".corrupt-*"));
        Assert.Contains(t.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("the backup", StringComparison.Ordinal));

        // The next save works again under the main name.
        store.SetInt("level", 3);
        Assert.True(store.Save());
        // Reopening reads from disk, so this checks the saved file and not the values in memory.
        Assert.Equal(3, PersistentStore.Open(_folder).GetInt("level"));
    }

    [Fact]
    public void A_save_cut_between_its_renames_leaves_the_backup_which_is_read()
    {
        SaveTwice(first: 1, second: 2);
        // The backup now holds 2 and no main file exists. Nothing is damaged, so the log is
        // expected to carry Info here, not a warning.
        File.Move(MainPath, BackupPath, overwrite: true); // the first rename of the next save happened, the second did not
        using var t = new TestHost();

        Assert.Equal(2, PersistentStore.Open(_folder).GetInt("level"));
        Assert.Contains(t.Log, e => e.Level == LogLevel.Info && e.Message.Contains("backup", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_store_with_a_bad_backup_starts_empty_with_a_warning()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainPath, "not json");
        // Valid JSON, but an array where the store needs an object, so parsing alone is not enough
        // to accept a backup.
        File.WriteAllText(BackupPath, "[1, 2]");
        using var t = new TestHost();

        var store = PersistentStore.Open(_folder);

        Assert.False(store.HasKey("level"));
        Assert.Contains(t.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("defaults are used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_is_locked_by_one_holder_until_it_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_folder))
        {
            Assert.NotNull(first);
            // A second attempt returns null at once; it neither waits nor throws.
            Assert.Null(DataFolderLock.TryAcquire(_folder));
        }

        using var again = DataFolderLock.TryAcquire(_folder);
        Assert.NotNull(again);
    }

    /// <summary>
    /// The first save writes the main file; the second turns that file into the backup and writes a
    /// new one. With 1 and 2, the main file ends up with 2 and the backup with 1.
    /// </summary>
    private void SaveTwice(int first, int second)
    {
        var store = PersistentStore.Open(_folder);
        store.SetInt("level", first);
        Assert.True(store.Save());
        store.SetInt("level", second);
        Assert.True(store.Save());
    }
}
