/*
 * Runs the validation on the shipped folder and then on a copy with one negative duration,
 * checking the exit code and what reaches the two writers.
 */
using Emberwake.Content.Loading;

namespace Emberwake.Content.Tests.Loading;

/// <summary>The `validate` check: exit code and one line per problem.</summary>
public class ContentValidationTests
{
    [Fact]
    public void The_shipped_folder_passes_and_a_broken_one_fails_with_its_problem()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ContentValidation.Run(ContentLoader.DefaultFolder, output, errors));
        Assert.Contains("12 levels", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, errors.ToString());

        using var data = new DataFolder();
        data.Replace("game.json", "\"evolveSkyboxFadeDuration\": 0.5", "\"evolveSkyboxFadeDuration\": -0.5");
        // A fresh writer, so the StartsWith below reads only the second run's text; anything after
        // the first problem is left unchecked.
        errors = new StringWriter();
        Assert.Equal(1, ContentValidation.Run(data.Path, new StringWriter(), errors));
        Assert.StartsWith("game.json: $.evolveSkyboxFadeDuration: negative duration -0.5 s", errors.ToString(), StringComparison.Ordinal);
    }
}
