using System.Diagnostics;
using System.Globalization;
using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Desktop;

/// <summary>
/// What a long unattended run watches after each level: the process's working set (and its anonymous part)
/// and the managed heap once the collector and the C heap have given back what nothing uses, the objects in
/// the loaded scenes, the game-flow listeners and the data-bank callbacks. Flat figures from level to level
/// mean nothing leaks.
/// </summary>
public readonly record struct EnduranceFigures(long WorkingSet, long Anonymous, long Heap, long Committed, int Objects, int Listeners, int Callbacks, int KillListeners)
{
    public static EnduranceFigures Measure(EngineHost host)
    {
        // Aggressive: a full compacting collection that also decommits the free regions the collector would
        // otherwise keep for later (without it the working set carried 2-3 MB of empty heap from the largest level).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(forceFullCollection: false);
        var committed = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;
        ProcessMemory.TrimNativeHeap();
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
            ProcessMemory.Resident().Anonymous,
            heap,
            committed,
            objects,
            GameManager.Instance?.Listeners.Count ?? 0,
            DataBankRegistry.CallbackCount,
            DamageableEvents.ListenerCount);
    }

    /// <summary>Working set within <paramref name="share"/> of the reference's (the heap is shown, not held: it breathes with the level's size).</summary>
    public bool HasMemoryWithin(EnduranceFigures reference, float share) => Within(WorkingSet, reference.WorkingSet, share);

    /// <summary>Working set at most <paramref name="share"/> above the reference's: growth is what a leak shows.</summary>
    public bool HasMemoryAtMost(EnduranceFigures reference, float share) => WorkingSet - reference.WorkingSet <= share * Math.Max(1L, reference.WorkingSet);

    /// <summary>Live objects within <paramref name="share"/> and the same listeners and callbacks as a run of the same level had.</summary>
    public bool HasCountsOf(EnduranceFigures sameLevel, float share) =>
        Within(Objects, sameLevel.Objects, share) && Listeners == sameLevel.Listeners && Callbacks == sameLevel.Callbacks && KillListeners == sameLevel.KillListeners;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"working set {Megabytes(WorkingSet)} MB (anonymous {Megabytes(Anonymous)} MB), heap {Megabytes(Heap)} MB (committed {Megabytes(Committed)} MB), objects {Objects}, listeners {Listeners}, data-bank callbacks {Callbacks}, kill listeners {KillListeners}");

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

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
