/*
 * Gives the rule classes a set of small checks that record a problem instead of throwing, so
 * checking goes on past the first one. Each check tests one value and, on failure, calls Error
 * with the JSON path the caller built, often through Index. The error list is shared with other
 * checkers, while ErrorCount belongs to this one, so a caller can tell whether its own file
 * failed.
 */
using System.Globalization;
using Emberwake.Engine;

namespace Emberwake.Content.Loading;

/// <summary>Collects the problems of one file, each at its JSON path.</summary>
public sealed class FileChecker(string file, List<ContentError> errors)
{
    public string File { get; } = file;

    public int ErrorCount { get; private set; }

    public void Error(string path, string problem)
    {
        errors.Add(new ContentError(File, path, problem));
        ErrorCount++;
    }

    /// <summary>
    /// Appends a zero-based index: "$.levels" and 2 give "$.levels[2]". Calls nest to build longer
    /// paths.
    /// </summary>
    public static string Index(string path, int index) => string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]");

    public void Color(string path, string? hex)
    {
        if (!ColorRgba.TryParseHex(hex, out _))
        {
            Error(path, $"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
    }

    /// <summary>
    /// An empty ramp is an error only when required; entries that are present are checked either
    /// way, each reported at its own index.
    /// </summary>
    public void Colors(string path, List<string> ramp, bool required)
    {
        if (required && ramp.Count == 0)
        {
            Error(path, "needs at least one colour");
        }

        for (var i = 0; i < ramp.Count; i++)
        {
            Color(Index(path, i), ramp[i]);
        }
    }

    /// <summary>True when <paramref name="values"/> holds exactly <paramref name="count"/> finite numbers.</summary>
    public bool Vector(string path, float[]? values, int count)
    {
        // The length is settled before the values are read, and at most one error is added per
        // vector. A caller that gets true may index the array up to count.
        if (values is null || values.Length != count)
        {
            Error(path, $"needs {count} numbers");
            return false;
        }

        foreach (var v in values)
        {
            if (!float.IsFinite(v))
            {
                Error(path, "holds a number that is not finite");
                return false;
            }
        }

        return true;
    }

    public void NonNegativeDuration(string path, float seconds)
    {
        // Written as a negated comparison because NaN compares false with everything: seconds < 0
        // would let NaN through, while this form reports it. The checks below use the same shape.
        if (!(seconds >= 0f))
        {
            Error(path, $"negative duration {Text(seconds)} s");
        }
    }

    public void NonNegative(string path, float value)
    {
        if (!(value >= 0f))
        {
            Error(path, $"must not be negative, is {Text(value)}");
        }
    }

    /// <summary>
    /// Splits the wording by case: -1 is reported as a negative duration, while 0 and NaN reach
    /// Positive and get "must be greater than 0".
    /// </summary>
    public void PositiveDuration(string path, float seconds)
    {
        if (seconds < 0f)
        {
            NonNegativeDuration(path, seconds);
        }
        else
        {
            Positive(path, seconds);
        }
    }

    public void Positive(string path, float value)
    {
        if (!(value > 0f))
        {
            Error(path, $"must be greater than 0, is {Text(value)}");
        }
    }

    public void Fraction(string path, float value)
    {
        if (!(value >= 0f && value <= 1f))
        {
            Error(path, $"must be between 0 and 1, is {Text(value)}");
        }
    }

    public void AtLeast(string path, int value, int minimum)
    {
        if (value < minimum)
        {
            Error(path, $"must be at least {minimum}, is {value}");
        }
    }

    public void Name(string path, string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Error(path, "needs a name");
        }
    }

    public void OneOf(string path, string value, params string[] allowed)
    {
        // The match is exact and case-sensitive, so "spear" fails where "Spear" is allowed.
        if (Array.IndexOf(allowed, value) < 0)
        {
            Error(path, $"'{value}' is not one of {string.Join(", ", allowed)}");
        }
    }

    /// <summary>
    /// Keeps at most three decimals and a dot in any culture: 0.12345 becomes "0.123" and 2 stays
    /// "2".
    /// </summary>
    public static string Text(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
