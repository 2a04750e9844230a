using Emberwake.Engine;

namespace Emberwake.Testing;

/// <summary>A behaviour that writes every lifecycle step it gets into a shared journal, for order tests.</summary>
public class Probe : Behaviour
{
    public List<string>? Journal { get; set; }

    public string Label { get; set; } = "probe";

    private void Write(string step) => Journal?.Add($"{Label}.{step}");

    protected override void OnCreate() => Write("Create");

    protected override void OnEnable() => Write("Enable");

    protected override void OnStart() => Write("Start");

    protected override void OnUpdate() => Write("Update");

    protected override void OnLateUpdate() => Write("LateUpdate");

    protected override void OnPhysicsStep() => Write("PhysicsStep");

    protected override void OnDisable() => Write("Disable");

    protected override void OnDestroyed() => Write("Destroyed");
}
