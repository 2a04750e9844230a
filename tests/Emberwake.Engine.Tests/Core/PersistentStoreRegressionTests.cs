using System.Text;
using Emberwake.Engine.Storage;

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
        Assert.Equal([PersistentStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
