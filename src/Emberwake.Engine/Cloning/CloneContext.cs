using System.Collections;
using System.Reflection;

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
            case IRemapOnClone remappable:
                return remappable.CloneRemapped(this);
            case Array array:
                return CopyArray(array);
        }

        if (Map.TryGetValue(source, out var seen))
        {
            return seen;
        }

        var type = source.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CopyList((IList)source, type);
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsFrameworkType(type))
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
        var elementType = source.GetType().GetElementType()!;
        if (elementType.IsValueType || elementType == typeof(string))
        {
            return (Array)source.Clone();
        }

        var copy = Array.CreateInstance(elementType, source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            copy.SetValue(MapField(source.GetValue(i), null), i);
        }

        return copy;
    }

    private IList CopyList(IList source, Type listType)
    {
        var elementType = listType.GetGenericArguments()[0];
        var copy = (IList)Activator.CreateInstance(listType, source.Count)!;
        var plain = elementType.IsValueType || elementType == typeof(string);
        foreach (var item in source)
        {
            copy.Add(plain ? item : MapField(item, null));
        }

        return copy;
    }

    private static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    private static bool IsFrameworkCollection(Type type) =>
        typeof(IEnumerable).IsAssignableFrom(type) && IsFrameworkType(type);

}
