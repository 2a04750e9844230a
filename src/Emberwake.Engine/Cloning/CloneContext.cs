using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Cloning;

/// <summary>
/// The map of one clone operation. References into the cloned hierarchy map to their clones; scene objects,
/// components and assets outside it are shared; arrays and lists are copied element by element;
/// [Serializable] plain classes are deep-copied; other collections keep what the constructor made; anything
/// else is shared.
/// </summary>
internal sealed class CloneContext : ICloneRemapper
{
    public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

    public object? Remap(object? source) =>
        source is not null && Map.TryGetValue(source, out var mapped) ? mapped : source;

    public object? MapField(object? source, object? current)
    {
        switch (source)
        {
            case null:
                return null;
            case string:
                return source;
            case EngineObject engineObject:
                return Map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Routine:
                // A routine handle belongs to the instance that started it; the clone's own code starts its own.
                return current;
            case IRemapOnClone remappable:
                return remappable.CloneRemapped(this);
            case Array array:
                return CopyArray(array);
        }

        var type = source.GetType();
        if (type.IsValueType)
        {
            // A boxed struct that holds references: a copy of it with those references mapped.
            if (!CopyPlan.ContainsReferences(type))
            {
                return source;
            }

            var boxed = RuntimeHelpers.GetObjectValue(source)!;
            CopyPlan.For(type).Copy(source, boxed, this);
            return boxed;
        }

        if (Map.TryGetValue(source, out var seen))
        {
            return seen;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CopyList((IList)source, type);
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !CopyPlan.IsFrameworkType(type))
        {
            var plan = CopyPlan.For(type);
            var copy = plan.CreateInstance(type);
            Map[source] = copy;
            plan.Copy(source, copy, this);
            return copy;
        }

        return IsFrameworkCollection(type) ? current : source;
    }

    private Array CopyArray(Array source)
    {
        if (Map.TryGetValue(source, out var seen))
        {
            return (Array)seen;
        }

        // Registered before its elements, so that every field sharing the array shares its copy.
        var copy = (Array)source.Clone();
        Map[source] = copy;
        var elementType = source.GetType().GetElementType()!;
        if ((elementType.IsValueType && !CopyPlan.ContainsReferences(elementType)) || elementType == typeof(string))
        {
            return copy;
        }

        if (source.Rank == 1)
        {
            for (var i = 0; i < source.Length; i++)
            {
                copy.SetValue(MapField(source.GetValue(i), null), i);
            }

            return copy;
        }

        var index = new int[source.Rank];
        for (var flat = 0; flat < source.Length; flat++)
        {
            var rest = flat;
            for (var d = source.Rank - 1; d >= 0; d--)
            {
                var length = source.GetLength(d);
                index[d] = source.GetLowerBound(d) + (rest % length);
                rest /= length;
            }

            copy.SetValue(MapField(source.GetValue(index), null), index);
        }

        return copy;
    }

    private IList CopyList(IList source, Type listType)
    {
        var elementType = listType.GetGenericArguments()[0];
        var copy = (IList)Activator.CreateInstance(listType, source.Count)!;
        Map[source] = copy;
        var plain = (elementType.IsValueType && !CopyPlan.ContainsReferences(elementType)) || elementType == typeof(string);
        foreach (var item in source)
        {
            copy.Add(plain ? item : MapField(item, null));
        }

        return copy;
    }

    private static bool IsFrameworkCollection(Type type) =>
        typeof(IEnumerable).IsAssignableFrom(type) && CopyPlan.IsFrameworkType(type);

}
