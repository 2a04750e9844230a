using System.Diagnostics;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop;

/// <summary>
/// What a long unattended run watches after each level: the process's working set and managed heap after a
/// full collection, the objects in the loaded scenes, the game-flow listeners and the data-bank callbacks.
/// Flat figures from level to level mean nothing leaks.
/// </summary>
public readonly record struct EnduranceFigures(long WorkingSet, long Heap, int Objects, int Listeners, int Callbacks, int KillListeners)
{
    public static EnduranceFigures Measure(EngineHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        host.MakeCurrent();
        var objects = 0;
        for (var i = 0; i < host.Scenes.SceneCount; i++)
        {
            foreach (var root in host.Scenes.GetSceneAt(i).RootObjects)
            {
                objects += Count(root.Transform);
            }
        }

        return new EnduranceFigures(
            process.WorkingSet64,
            heap,
            objects,
            GameManager.Instance?.Listeners.Count ?? 0,
            DataBankRegistry.CallbackCount,
            DamageableEvents.ListenerCount);
    }

    /// <summary>Working set within <paramref name="share"/> of the reference's (the heap is shown, not held: it breathes with the collector).</summary>
    public bool HasMemoryWithin(EnduranceFigures reference, float share) => Within(WorkingSet, reference.WorkingSet, share);

    /// <summary>Live objects within <paramref name="share"/> and the same listeners and callbacks as a run of the same level had.</summary>
    public bool HasCountsOf(EnduranceFigures sameLevel, float share) =>
        Within(Objects, sameLevel.Objects, share) && Listeners == sameLevel.Listeners && Callbacks == sameLevel.Callbacks && KillListeners == sameLevel.KillListeners;

    public override string ToString() => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"working set {WorkingSet / 1048576.0:0.0} MB, heap {Heap / 1048576.0:0.0} MB, objects {Objects}, listeners {Listeners}, data-bank callbacks {Callbacks}, kill listeners {KillListeners}");

    private static bool Within(long value, long reference, float share) => Math.Abs(value - reference) <= share * Math.Max(1L, reference);

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            n += Count(t.GetChild(i));
        }

        return n;
    }
}
