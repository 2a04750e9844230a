/*
 * Clones components whose fields are easy to copy wrongly and checks that references into the
 * cloned hierarchy lead to the clone's own objects, while values stay as they were. Two tests
 * build a template with a Rig, fill its fields and instantiate it. The third clones a Blinker that
 * is already running in a TestHost and checks that source and clone end up with a routine each.
 */
namespace Emberwake.Engine.Tests.Core;

/// <summary>Clone faults found by review: references held in structs, shared collections, multi-dimensional arrays.</summary>
public class CloneRegressionTests
{
    [Serializable]
    public struct Slot
    {
        public Transform? Target;
        public float Weight;
    }

    public readonly struct Pair(Transform first, Slot second)
    {
        public readonly Transform First = first;
        public readonly Slot Second = second;
    }

    private sealed class Rig : Behaviour
    {
        public Slot Single;
        public Slot[] Slots = [];
        public List<Slot> SlotList = [];
        /// <summary>
        /// A struct within a struct, both reached through readonly fields, so remapping has to go
        /// two levels down and set fields that plain code cannot assign.
        /// </summary>
        public Pair Nested;
        public List<int> Shared = [];
        public List<int> AlsoShared = [];
        public Transform[,] Grid = new Transform[0, 0];
    }

    [Fact]
    public void References_inside_structs_point_into_the_clone_and_values_are_kept()
    {
        var template = SceneObject.CreateTemplate("t");
        // The sole child of the template, which is why its counterpart in the clone is child 0.
        var part = new SceneObject("part", template.Transform).Transform;
        var rig = template.AddComponent<Rig>();
        rig.Single = new Slot { Target = part, Weight = 1 };
        rig.Slots = [new Slot { Target = part, Weight = 2 }];
        rig.SlotList = [new Slot { Target = template.Transform, Weight = 3 }];
        rig.Nested = new Pair(part, new Slot { Target = template.Transform, Weight = 4 });

        var clone = SceneObject.Instantiate(rig);
        var clonePart = clone.Transform.GetChild(0);

        Assert.Equal((clonePart, 1f), (clone.Single.Target, clone.Single.Weight));
        Assert.Equal((clonePart, 2f), (clone.Slots[0].Target, clone.Slots[0].Weight));
        Assert.Equal((clone.Transform, 3f), (clone.SlotList[0].Target, clone.SlotList[0].Weight));
        Assert.Equal((clonePart, clone.Transform, 4f), (clone.Nested.First, clone.Nested.Second.Target, clone.Nested.Second.Weight));
        // Remapping must write to the clone's array; if the two shared it, this element would
        // point at clonePart.
        Assert.Same(part, rig.Slots[0].Target);
    }

    [Fact]
    public void A_shared_list_stays_shared_and_a_grid_of_references_is_remapped()
    {
        var template = SceneObject.CreateTemplate("t");
        var rig = template.AddComponent<Rig>();
        rig.Shared = [1, 2];
        rig.AlsoShared = rig.Shared;
        rig.Grid = new Transform[2, 2];
        rig.Grid[1, 0] = template.Transform;

        var clone = SceneObject.Instantiate(rig);

        Assert.NotSame(rig.Shared, clone.Shared);
        Assert.Same(clone.Shared, clone.AlsoShared);
        Assert.Equal([1, 2], clone.Shared);
        Assert.Same(clone.Transform, clone.Grid[1, 0]);
        Assert.Null(clone.Grid[0, 1]);
    }

    private sealed class Blinker : Behaviour
    {
        public Routine? Blinking;

        /// <summary>
        /// Starts a routine just when the field is empty: a clone that kept the original's handle
        /// would start none, and its Blinking would still be the original's.
        /// </summary>
        protected override void OnStart() => Blinking ??= StartRoutine(Blink());

        private static System.Collections.IEnumerator Blink()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void A_clone_of_a_live_object_does_not_hold_the_original_routine()
    {
        using var t = new Testing.TestHost();
        var original = new SceneObject("o").AddComponent<Blinker>();
        // Runs OnStart, so the original already holds a running routine when it is cloned.
        t.Step();

        var clone = SceneObject.Instantiate(original);
        t.Step();
        clone.StopRoutine(clone.Blinking);

        Assert.True(original.Blinking!.IsRunning);
        Assert.NotSame(original.Blinking, clone.Blinking);
        Assert.Same(clone, clone.Blinking!.Owner);
    }
}
