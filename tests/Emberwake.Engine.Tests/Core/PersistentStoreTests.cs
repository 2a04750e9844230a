/*
 * Covers the store's life on disk: typed entries surviving a reopen, the temporary and backup
 * files around a save, recovery from unreadable content, and the folder used by default. Tests
 * usually write through one store and read through a second one opened on the same folder, so that
 * the values must come from the file and not from memory. The folder is unique to each test
 * instance and is deleted in Dispose.
 */
using Emberwake.Engine.Storage;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public sealed class PersistentStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberwake-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Entries_round_trip_through_the_file_and_types_are_kept_apart()
    {
        var store = PersistentStore.Open(_folder);
        store.SetInt("level", 7);
        // The same key is written as an int and then as a float, and both must survive. NaN also
        // has to pass through the text file, and it is checked with IsNaN.
        store.SetFloat("level", float.NaN);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ember \"wake\" ✓");
        Assert.True(store.Save());

        var reopened = PersistentStore.Open(_folder);
        Assert.Equal(7, reopened.GetInt("level"));
        Assert.True(float.IsNaN(reopened.GetFloat("level")));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("Ember \"wake\" ✓", reopened.GetString("name"));
        Assert.Equal(3, reopened.GetInt("missing", 3));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_keeps_the_previous_one_as_backup()
    {
        var store = PersistentStore.Open(_folder);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();

        Assert.Equal(2, PersistentStore.Open(_folder).GetInt("level"));
        // After saving 1 and then 2, the main file holds 2 and the backup holds 1. The match is on
        // raw text, so it also depends on the single space after the colon.
        Assert.Contains("\"level\": 1", File.ReadAllText(store.FilePath + ".bak"), StringComparison.Ordinal);
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        // JSON cut off in the middle of a value, as an interrupted write might leave it.
        File.WriteAllText(Path.Combine(_folder, PersistentStore.FileName), "{\"ints\": {\"level\": ");
        // Created before the store is opened, so that the warning lands in its log.
        using var t = new TestHost();

        var store = PersistentStore.Open(_folder);
        Assert.False(store.HasKey("level"));
        Assert.Single(Directory.GetFiles(_folder, PersistentStore.FileName + ".corrupt-*"));
        Assert.Contains(t.Log, e => e.Level == Logging.LogLevel.Warning && e.Message.Contains("could not be read", StringComparison.Ordinal));

        store.SetInt("level", 3);
        Assert.True(store.Save());
        Assert.Equal(3, PersistentStore.Open(_folder).GetInt("level"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_intact()
    {
        var store = PersistentStore.Open(_folder);
        store.SetInt("level", 4);
        store.Save();
        Directory.CreateDirectory(store.FilePath + ".tmp"); // the temporary file cannot be created
        store.SetInt("level", 5);
        using var t = new TestHost();

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        // The store in memory holds 5 and stays dirty, while a fresh store still reads 4 from the
        // untouched file.
        Assert.Equal(4, PersistentStore.Open(_folder).GetInt("level"));
    }

    [Fact]
    public void The_engine_saves_changed_entries_at_the_end_of_the_frame()
    {
        using (var t = new TestHost(dataDirectory: _folder))
        {
            t.Engine.Store.SetInt("level", 9);
            // No Save call is made here; stepping one frame is what writes the entry.
            t.Step();
        }

        Assert.Equal(9, PersistentStore.Open(_folder).GetInt("level"));
    }

    [Fact]
    public void The_default_folder_follows_the_environment_setting()
    {
        // Environment variables are shared by the whole process, so the earlier value is put back
        // in the finally block even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable(PersistentStore.FolderSetting);
        try
        {
            Environment.SetEnvironmentVariable(PersistentStore.FolderSetting, _folder);
            Assert.Equal(Path.GetFullPath(_folder), PersistentStore.DefaultFolder());
            Environment.SetEnvironmentVariable(PersistentStore.FolderSetting, null);
            Assert.EndsWith("emberwake", PersistentStore.DefaultFolder(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PersistentStore.FolderSetting, previous);
        }
    }
}
