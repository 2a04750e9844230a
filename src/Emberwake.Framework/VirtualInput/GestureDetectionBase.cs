using Emberwake.Engine;
using Emberwake.Engine.Cameras;

namespace Emberwake.Framework.VirtualInput;

/// <summary>The framework's gesture detectors: each keeps the main camera, found before its first frame.</summary>
public abstract class GestureDetectionBase : Behaviour
{
    [NonSerialized]
    private Camera? _mainCamera;

    /// <summary>The main camera as found before the first frame update (none until then, or when there is none).</summary>
    protected Camera? MainCamera => _mainCamera;

    protected override void OnStart() => _mainCamera = Camera.Main;
}
