using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.UI;

/// <summary>An empty bank and a fresh host; components are authored on inactive objects, then go live.</summary>
public sealed class UIRig : IDisposable
{
    public UIRig()
    {
        DataBankRegistry.Reset();
        Host = new TestHost();
    }

    public TestHost Host { get; }

    public static T Value<T>(string name, Action<T>? author = null)
        where T : DataAsset, new()
    {
        var asset = DataAsset.Create<T>(name);
        author?.Invoke(asset);
        asset.Enable();
        return asset;
    }

    /// <summary>A component on a new object with an image and a label; it goes live before this returns.</summary>
    public static T Attach<T>(Action<T> author, string labelText = "")
        where T : Component, new()
    {
        var so = new SceneObject(typeof(T).Name);
        so.SetActive(false);
        so.AddComponent<TextLabel>().Text = labelText;
        var component = so.AddComponent<T>();
        author(component);
        so.SetActive(true);
        return component;
    }

    public void Dispose()
    {
        Host.Dispose();
        DataBankRegistry.Reset();
    }
}
