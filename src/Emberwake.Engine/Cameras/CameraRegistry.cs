using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Cameras;

/// <summary>The cameras and virtual cameras of one engine host (tests make many hosts; none leaks into another).</summary>
internal sealed class CameraRegistry
{
    private static readonly ConditionalWeakTable<EngineHost, CameraRegistry> s_registries = new();

    public readonly List<Camera> Cameras = new();
    public readonly List<VirtualCamera> VirtualCameras = new();
    private int _activations;

    public static CameraRegistry? Current => EngineHost.Current is { } host ? s_registries.GetValue(host, static _ => new CameraRegistry()) : null;

    public int NextActivation() => ++_activations;
}
