namespace Emberwake.Desktop.Rendering;

/// <summary>Reads the GLSL files embedded in the program.</summary>
internal static class ShaderSource
{
    public static string Load(string fileName, string[]? defines = null)
    {
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream("Shaders/" + fileName)
            ?? throw new InvalidOperationException($"shader '{fileName}' is not embedded in the program");
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        if (defines is null || defines.Length == 0)
        {
            return text;
        }

        // GLSL wants #version first: the definitions go on the lines after it.
        var afterVersion = text.StartsWith("#version", StringComparison.Ordinal) ? text.IndexOf('\n', StringComparison.Ordinal) + 1 : 0;
        return text.Insert(afterVersion, string.Concat(defines.Select(d => $"#define {d}\n")));
    }
}
