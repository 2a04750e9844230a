using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Cloning;

/// <summary>
/// Per-type field copier, compiled once: values are copied, references go through the clone context.
/// Fields of the engine's own base classes, delegates and [NonSerialized] fields are left as the new
/// instance's constructor made them.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> s_plans = new();
    private static readonly MethodInfo s_mapField = typeof(CloneContext).GetMethod(nameof(CloneContext.MapField))!;

    private readonly Action<object, object, CloneContext> _copy;
    private readonly Func<object>? _factory;

    private CopyPlan(Type type)
    {
        _copy = Compile(type);
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is not null && !type.IsAbstract)
        {
            var dm = new DynamicMethod("New_" + type.Name, typeof(object), Type.EmptyTypes, typeof(CopyPlan).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            il.Emit(OpCodes.Newobj, constructor);
            il.Emit(OpCodes.Ret);
            _factory = dm.CreateDelegate<Func<object>>();
        }
    }

    public static CopyPlan For(Type type) => s_plans.GetOrAdd(type, static t => new CopyPlan(t));

    /// <summary>A new instance: through its parameterless constructor when it has one, so field initialisers run.</summary>
    public object CreateInstance(Type type) => _factory is not null ? _factory() : RuntimeHelpers.GetUninitializedObject(type);

    public bool HasConstructor => _factory is not null;

    public void Copy(object source, object destination, CloneContext context) => _copy(source, destination, context);

    /// <summary>
    /// For a class, copies its fields from the source to the new instance. For a struct (boxed; the destination is
    /// already a copy of the source) it only maps the references it holds, so they point into the clone too.
    /// </summary>
    private static Action<object, object, CloneContext> Compile(Type type)
    {
        var dm = new DynamicMethod(
            "Copy_" + type.Name,
            null,
            [typeof(object), typeof(object), typeof(CloneContext)],
            typeof(CopyPlan).Module,
            skipVisibility: true);
        var il = dm.GetILGenerator();
        var isStruct = type.IsValueType;
        foreach (var field in isStruct ? StructFields(type) : CopiedFields(type))
        {
            var plain = (field.FieldType.IsValueType && !ContainsReferences(field.FieldType)) || field.FieldType == typeof(string);
            if (plain)
            {
                if (isStruct)
                {
                    continue;
                }

                LoadInstance(il, OpCodes.Ldarg_1, type);
                LoadInstance(il, OpCodes.Ldarg_0, type);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
            else
            {
                LoadInstance(il, OpCodes.Ldarg_1, type);
                il.Emit(OpCodes.Ldarg_2);
                LoadInstance(il, OpCodes.Ldarg_0, type);
                il.Emit(OpCodes.Ldfld, field);
                if (field.FieldType.IsValueType)
                {
                    il.Emit(OpCodes.Box, field.FieldType);
                    il.Emit(OpCodes.Ldnull);
                    il.Emit(OpCodes.Callvirt, s_mapField);
                    il.Emit(OpCodes.Unbox_Any, field.FieldType);
                }
                else
                {
                    LoadInstance(il, OpCodes.Ldarg_1, type);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Callvirt, s_mapField);
                    il.Emit(OpCodes.Castclass, field.FieldType);
                }

                il.Emit(OpCodes.Stfld, field);
            }
        }

        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object, CloneContext>>();
    }

    private static void LoadInstance(ILGenerator il, OpCode argument, Type type)
    {
        il.Emit(argument);
        il.Emit(type.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, type);
    }

    /// <summary>True for a struct of our own (not the framework's) that holds references a clone may have to remap.</summary>
    public static bool ContainsReferences(Type type) => s_containsReferences.GetOrAdd(type, static t => ComputeContainsReferences(t));

    private static readonly ConcurrentDictionary<Type, bool> s_containsReferences = new();

    private static bool ComputeContainsReferences(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum || type.IsPointer || IsFrameworkType(type))
        {
            return false;
        }

        foreach (var field in StructFields(type))
        {
            if (!field.FieldType.IsValueType ? field.FieldType != typeof(string) : ContainsReferences(field.FieldType))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A struct's fields whose references are mapped; delegates and [NonSerialized] ones keep the copied value.</summary>
    private static IEnumerable<FieldInfo> StructFields(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!IsSkipped(field) && !field.FieldType.IsPointer)
            {
                yield return field;
            }
        }
    }

    internal static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    private static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSkipped(field))
                {
                    continue;
                }

                yield return field;
            }
        }
    }

    private static bool IsSkipped(FieldInfo field) =>
        field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        || field.IsDefined(typeof(NotClonedAttribute), inherit: false)
        || field.FieldType.IsDefined(typeof(NotClonedAttribute), inherit: false)
        || typeof(Delegate).IsAssignableFrom(field.FieldType);

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);
}
