using Emberwake.Engine;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.DataBank;

/// <summary>An empty bank and a fresh engine host, with assets made and enabled as content loading does.</summary>
public abstract class AssetTestBase : DataBankTestBase
{
    protected AssetTestBase() => Host = new TestHost();

    protected TestHost Host { get; }

    protected IEnumerable<string> Errors => Host.Messages(Emberwake.Engine.Logging.LogLevel.Error);

    protected static T Asset<T>(string name)
        where T : DataAsset, new() => DataAsset.Create<T>(name);

    protected static T Enabled<T>(string name, Action<T>? author = null)
        where T : DataAsset, new()
    {
        var asset = DataAsset.Create<T>(name);
        author?.Invoke(asset);
        asset.Enable();
        return asset;
    }

    /// <summary>A component authored on an inactive object, then activated, as a loaded scene does.</summary>
    protected T Attach<T>(Action<T> author)
        where T : Component, new()
    {
        var sceneObject = new SceneObject(typeof(T).Name);
        sceneObject.SetActive(false);
        var component = sceneObject.AddComponent<T>();
        author(component);
        sceneObject.SetActive(true);
        Host.Step();
        return component;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Host.Dispose();
        }

        base.Dispose(disposing);
    }
}
