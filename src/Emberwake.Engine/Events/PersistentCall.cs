using Emberwake.Engine.Cloning;

namespace Emberwake.Engine;

/// <summary>An authored listener: a target and what to call on it, so a clone can call the same on its own target.</summary>
internal abstract class PersistentCall
{
    public abstract object? Target { get; }

    public abstract PersistentCall Remap(ICloneRemapper remapper);

    public bool TargetIsGone => Target is EngineObject e && !e.IsAlive;

    /// <summary>Calls the listener without an argument (listeners that take one get their default).</summary>
    public abstract void Invoke();
}

internal sealed class PersistentCall<TTarget>(TTarget target, Action<TTarget> call) : PersistentCall
    where TTarget : class
{
    public override object? Target => target;

    public override void Invoke() => call(target);

    public override PersistentCall Remap(ICloneRemapper remapper) =>
        new PersistentCall<TTarget>((TTarget)(remapper.Remap(target) ?? target), call);
}

internal abstract class PersistentCallWithArgument<T> : PersistentCall
{
    public abstract void Invoke(T argument);

    public override void Invoke() => Invoke(default!);
}

internal sealed class PersistentCall<TTarget, T>(TTarget target, Action<TTarget, T> call) : PersistentCallWithArgument<T>
    where TTarget : class
{
    public override object? Target => target;

    public override void Invoke(T argument) => call(target, argument);

    public override PersistentCall Remap(ICloneRemapper remapper) =>
        new PersistentCall<TTarget, T>((TTarget)(remapper.Remap(target) ?? target), call);
}
