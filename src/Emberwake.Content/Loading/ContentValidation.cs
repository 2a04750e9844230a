namespace Emberwake.Content.Loading;

/// <summary>The check behind a `validate` command: reads a data folder, prints each problem on its own line, and says whether it passed.</summary>
public static class ContentValidation
{
    /// <summary>0 when every file in <paramref name="folder"/> loads cleanly, 1 otherwise; problems go to <paramref name="errors"/>.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        var result = ContentLoader.Load(folder);
        if (result.Succeeded)
        {
            var content = result.Content!;
            output.WriteLine($"{folder}: {content.Levels.Count} levels, {content.Themes.Count} themes, {content.Dragons.Count} dragons, {content.Enemies.Count} soldier skins: all valid");
            return 0;
        }

        foreach (var error in result.Errors)
        {
            errors.WriteLine(error.ToString());
        }

        errors.WriteLine($"{folder}: {result.Errors.Count} problem{(result.Errors.Count == 1 ? string.Empty : "s")}");
        return 1;
    }
}
