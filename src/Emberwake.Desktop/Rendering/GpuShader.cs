using System.Numerics;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>A compiled shader with a default raylib material that draws with it.</summary>
public sealed unsafe class GpuShader : IDisposable
{
    private Material _material;
    private bool _disposed;

    private GpuShader(Shader shader)
    {
        Shader = shader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Shader Shader { get; }

    public Material Material => _material;

    /// <summary>
    /// Loads a pair of embedded GLSL files. With <paramref name="instanced"/>, the model-matrix location
    /// becomes the per-instance transform attribute, where raylib's DrawMeshInstanced sends its matrices.
    /// The <paramref name="defines"/> are defined in both stages, to compile one variant of a pair.
    /// </summary>
    public static GpuShader Load(string vertexFile, string fragmentFile, bool instanced, params string[] defines)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.Load(vertexFile, defines), ShaderSource.Load(fragmentFile, defines));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"shader {vertexFile} + {fragmentFile} did not compile (see the raylib log)");
        }

        if (instanced)
        {
            var location = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (location < 0)
            {
                throw new InvalidOperationException($"shader {vertexFile} has no instanceTransform attribute");
            }

            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
        }

        return new GpuShader(shader);
    }

    public int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Set(int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    public void Set(int location, int value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);
        }
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
        }
    }

    public void Set(int location, ReadOnlySpan<Vector4> values)
    {
        if (location >= 0 && values.Length > 0)
        {
            fixed (Vector4* p = values)
            {
                Raylib.SetShaderValueV(Shader, location, p, ShaderUniformDataType.Vec4, values.Length);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // UnloadMaterial would also unload the shader and the default texture; free only what is ours.
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
