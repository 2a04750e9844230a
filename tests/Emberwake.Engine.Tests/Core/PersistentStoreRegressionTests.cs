/*
 * Checks the key-value store when its file has been rewritten with a byte order mark, and when
 * saving is blocked for many frames. Each test works in a temporary folder with a fresh GUID in
 * its name, which Dispose removes afterwards. One test opens the store directly; the other goes
 * through a running engine, which tries the save again as frames are stepped.
 */
using System.Text;
using Emberwake.Engine.Storage;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>Store faults found by review.</summary>
public sealed class PersistentStoreRegressionTests : IDisposable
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
    public void A_store_file_resaved_with_a_byte_order_mark_is_read_not_set_aside()
    {
        var store = PersistentStore.Open(_folder);
        store.SetInt("level", 7);
        store.SetString("name", "Ember");
        store.Save();
        var path = Path.Combine(_folder, PersistentStore.FileName);
        File.WriteAllText(path, File.ReadAllText(path), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var reopened = PersistentStore.Open(_folder);

        Assert.Equal((7, "Ember"), (reopened.GetInt("level"), reopened.GetString("name")));
        // A file that was set aside would appear here as a second name.
        Assert.Equal([PersistentStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_keeps_failing_warns_once_and_succeeds_when_it_can()
    {
        using var t = new TestHost(dataDirectory: _folder);
        var blocker = t.Engine.Store.FilePath + ".tmp";
        Directory.CreateDirectory(blocker); // the temporary file cannot be created
        t.Engine.Store.SetInt("level", 5);
        t.Step(30);

        // Thirty blocked frames must leave one warning, not thirty.
        Assert.Single(t.Messages(Logging.LogLevel.Warning));
        Assert.True(t.Engine.Store.IsDirty);

        Directory.Delete(blocker);
        t.Step();
        Assert.False(t.Engine.Store.IsDirty);
        Assert.Equal(5, PersistentStore.Open(_folder).GetInt("level"));
    }
}
