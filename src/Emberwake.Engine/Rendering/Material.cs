namespace Emberwake.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader kind, a main colour and named colour and float properties.
/// An asset: shared by every renderer that lists it; <see cref="MeshRenderer.Material"/> gives a renderer
/// its own copy when one object must differ.
/// </summary>
/// <remarks>
/// Properties exist once set; each shader kind starts with the ones its shader reads (see
/// <see cref="MaterialProperties"/>), so <see cref="HasProperty"/> answers what the renderer would use.
/// Reading, and writing a property that already exists, allocates nothing. "_Color" is an alias of
/// <see cref="Color"/>. <see cref="Version"/> changes on every write.
/// </remarks>
public sealed class Material : EngineObject
{
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = [];
    private static readonly int MainColorId = PropertyToId(MaterialProperties.MainColor);

    private readonly PropertyTable<ColorRgba> _colors = new();
    private readonly PropertyTable<float> _floats = new();
    private ShaderKind _shader;
    private ColorRgba _color = ColorRgba.White;
    private bool _doubleSided;

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy that shares nothing with <paramref name="source"/>: later changes to either stay apart.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _shader = source._shader;
        _color = source._color;
        _doubleSided = source._doubleSided;
        _colors.CopyFrom(source._colors);
        _floats.CopyFrom(source._floats);
    }

    /// <summary>Changes on every write, so a renderer can tell when to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Changing the kind adds the properties the new kind's shader reads and keeps the existing ones.</summary>
    public ShaderKind Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            AddDefaults(value);
            Version++;
        }
    }

    /// <summary>The main colour; multiplies the vertex colours.</summary>
    public ColorRgba Color
    {
        get => _color;
        set
        {
            _color = value;
            Version++;
        }
    }

    /// <summary>Draw both faces of each triangle (thin planes, leaves).</summary>
    public bool DoubleSided
    {
        get => _doubleSided;
        set
        {
            _doubleSided = value;
            Version++;
        }
    }

    public int ColorPropertyCount => _colors.Count;

    /// <summary>The renderer this material is the private instance of, if any (never copied).</summary>
    internal object? InstanceOwner { get; set; }

    public int FloatPropertyCount => _floats.Count;

    /// <summary>The id that stands for a property name in every material (stable for the process).</summary>
    public static int PropertyToId(string name)
    {
        if (!IdsByName.TryGetValue(name, out int id))
        {
            id = NamesById.Count;
            IdsByName.Add(name, id);
            NamesById.Add(name);
        }

        return id;
    }

    public static string PropertyName(int id) => (uint)id < (uint)NamesById.Count ? NamesById[id] : string.Empty;

    /// <summary>A copy with the same name; see the copy constructor.</summary>
    public Material Clone() => new(this);

    public void SetColor(string name, ColorRgba value) => SetColor(PropertyToId(name), value);

    public void SetColor(int id, ColorRgba value)
    {
        if (id == MainColorId)
        {
            Color = value;
            return;
        }

        _colors.Set(id, value);
        Version++;
    }

    /// <summary>The colour property, or white when the material has none by that name.</summary>
    public ColorRgba GetColor(string name) => TryGetId(name, out int id) ? GetColor(id) : ColorRgba.White;

    public ColorRgba GetColor(int id)
    {
        if (id == MainColorId)
        {
            return _color;
        }

        return _colors.TryGet(id, out var value) ? value : ColorRgba.White;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        _floats.Set(id, value);
        Version++;
    }

    /// <summary>The float property, or 0 when the material has none by that name.</summary>
    public float GetFloat(string name) => TryGetId(name, out int id) ? GetFloat(id) : 0f;

    public float GetFloat(int id) => _floats.TryGet(id, out float value) ? value : 0f;

    public bool HasProperty(string name) => TryGetId(name, out int id) && HasProperty(id);

    public bool HasProperty(int id) => id == MainColorId || _colors.TryGet(id, out _) || _floats.TryGet(id, out _);

    /// <summary>The colour property at <paramref name="index"/> (0..<see cref="ColorPropertyCount"/>), for shader upload.</summary>
    public void GetColorPropertyAt(int index, out int id, out ColorRgba value)
    {
        id = _colors.IdAt(index);
        value = _colors.ValueAt(index);
    }

    /// <summary>The float property at <paramref name="index"/> (0..<see cref="FloatPropertyCount"/>), for shader upload.</summary>
    public void GetFloatPropertyAt(int index, out int id, out float value)
    {
        id = _floats.IdAt(index);
        value = _floats.ValueAt(index);
    }

    public override string ToString() => $"Material {Name} ({_shader})";

    private static bool TryGetId(string name, out int id) => IdsByName.TryGetValue(name, out id);

    private void AddDefaults(ShaderKind kind)
    {
        switch (kind)
        {
            case ShaderKind.Lit:
            case ShaderKind.Unlit:
                AddDefault(MaterialProperties.Color2, ColorRgba.White);
                AddDefault(MaterialProperties.Push, 0f);
                break;
            case ShaderKind.Additive:
                AddDefault(MaterialProperties.Intensity, 1f);
                break;
            case ShaderKind.Sky:
                AddDefault(MaterialProperties.Tint, ColorRgba.White);
                AddDefault(MaterialProperties.Exposure, 1f);
                AddDefault(MaterialProperties.ZenithColor, new ColorRgba(0.435f, 0.718f, 1f, 1f));
                AddDefault(MaterialProperties.HorizonColor, new ColorRgba(1f, 0.89f, 0.64f, 1f));
                break;
            case ShaderKind.Transparent:
            default:
                break;
        }
    }

    private void AddDefault(string name, ColorRgba value)
    {
        int id = PropertyToId(name);
        if (!_colors.TryGet(id, out _))
        {
            _colors.Set(id, value);
        }
    }

    private void AddDefault(string name, float value)
    {
        int id = PropertyToId(name);
        if (!_floats.TryGet(id, out _))
        {
            _floats.Set(id, value);
        }
    }
}
