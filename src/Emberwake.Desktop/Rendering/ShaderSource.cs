namespace Emberwake.Desktop.Rendering;

/// <summary>Reads the GLSL files embedded in the program.</summary>
internal static class ShaderSource
{
    public static string Load(string fileName)
    {
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream("Shaders/" + fileName)
            ?? throw new InvalidOperationException($"shader '{fileName}' is not embedded in the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
