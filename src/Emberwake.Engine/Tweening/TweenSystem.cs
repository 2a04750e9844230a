using System.Numerics;

namespace Emberwake.Engine.Tweening;

/// <summary>
/// Runs the live tweens of one engine host. The host calls <see cref="Update"/> once per frame, after
/// routines; tweens made during an update start advancing on the next one. Finished tweens go back to
/// per-kind pools, so a steady frame allocates nothing.
/// </summary>
public sealed class TweenSystem
{
    private static int s_kindCount;

    private readonly List<TweenCore> _active = new(64);
    private Stack<TweenCore>?[] _pools = new Stack<TweenCore>?[8];
    private bool _updating;

    public TweenSystem()
    {
        // The shortcuts' accessors are made with the first engine, not at each shortcut's first use mid-game.
        TransformTweens.Prepare();
        UI.GraphicTweens.Prepare();
        Rendering.MaterialTweens.Prepare();
    }

    /// <summary>The tween system of the current engine host, or null outside a host.</summary>
    public static TweenSystem? Current => EngineHost.Current?.Tweens;

    /// <summary>Tweens that are running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _active.Count; i++)
                if (_active[i].IsRunning) count++;
            return count;
        }
    }

    public void Update(float scaledDt, float unscaledDt)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = _active[i];
                if (!core.IsRunning) continue;
                try
                {
                    core.Step(core.Unscaled ? unscaledDt : scaledDt);
                }
                catch (Exception e)
                {
                    Log.Error("Tween failed and was killed: {0}", e.Message);
                    core.Retire();
                }
            }
            Compact();
        }
        finally
        {
            _updating = false;
        }
    }

    /// <summary>Kills every live tween; with <paramref name="complete"/> each jumps to its end first.</summary>
    /// <remarks>Tweens started by the completion callbacks keep running.</remarks>
    public void KillAll(bool complete = false)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var core = _active[i];
            if (!core.IsRunning) continue;
            if (complete) core.CompleteSafely();
            else core.Retire();
        }
    }

    /// <summary>
    /// Fills the pools of the kinds the engine's shortcuts make (transform, UI graphic, material and plain value
    /// tweens) up to <paramref name="perKind"/> idle tweens each, with room for that many running at once, so
    /// that starting them allocates nothing (meant for loading time).
    /// </summary>
    public void Reserve(int perKind)
    {
        Reserve<ValueTween<float, FloatOps>>(perKind);
        Reserve<ValueTween<int, IntOps>>(perKind);
        Reserve<BoundValueTween<Transform, Vector3, Vector3Ops>>(perKind);
        Reserve<BoundValueTween<Transform, Quaternion, QuaternionOps>>(perKind);
        Reserve<BoundValueTween<UI.Image, float, FloatOps>>(perKind);
        Reserve<BoundValueTween<UI.UIGraphic, ColorRgba, ColorOps>>(perKind);
        Reserve<BoundValueTween<UI.UIGraphic, float, FloatOps>>(perKind);
        Reserve<BoundValueTween<Rendering.Material, float, FloatOps>>(perKind);
        Reserve<BoundValueTween<Rendering.Material, ColorRgba, ColorOps>>(perKind);
        _active.EnsureCapacity(_active.Count + (9 * perKind));
    }

    private void Reserve<TCore>(int count) where TCore : TweenCore, new()
    {
        var pool = PoolOf<TCore>();
        while (pool.Count < count)
        {
            var core = new TCore();
            core.MarkPooled();
            pool.Push(core);
        }

        // Tweens of the kind running now come back to this pool too: room for them, or their return grows it.
        var running = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i] is TCore) running++;
        }

        pool.EnsureCapacity(pool.Count + running);
    }

    internal Tween Start(TweenCore core)
    {
        _active.Add(core);
        return new Tween(core);
    }

    internal TCore Rent<TCore>() where TCore : TweenCore, new()
    {
        var pool = PoolOf<TCore>();
        return pool.Count > 0 ? (TCore)pool.Pop() : new TCore();
    }

    internal void Recycle<TCore>(TCore core) where TCore : TweenCore, new()
    {
        core.MarkPooled();
        PoolOf<TCore>().Push(core);
    }

    private Stack<TweenCore> PoolOf<TCore>() where TCore : TweenCore
    {
        var kind = Kind<TCore>.Index;
        if (kind >= _pools.Length) Array.Resize(ref _pools, Math.Max(kind + 1, _pools.Length * 2));
        return _pools[kind] ??= new Stack<TweenCore>();
    }

    /// <summary>Drops finished tweens from the list, keeping creation order, and pools them.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.IsRunning || core.State == TweenCore.Phase.Completing)
            {
                _active[write++] = core;
                continue;
            }
            core.ReturnTo(this);
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private static class Kind<TCore>
    {
        internal static readonly int Index = Interlocked.Increment(ref s_kindCount) - 1;
    }
}
