using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Rendering;

/// <summary>
/// One instance of <typeparamref name="T"/> per <see cref="EngineHost"/>, so that every test's fresh host
/// starts with fresh render and UI state; without a host a single process-wide instance serves.
/// </summary>
internal static class HostLocal<T>
    where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineHost, T> PerHost = [];
    private static T? s_withoutHost;

    public static T Get()
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return s_withoutHost ??= new T();
        }

        return PerHost.GetOrCreateValue(host);
    }
}
