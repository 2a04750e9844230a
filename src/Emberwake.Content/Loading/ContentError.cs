namespace Emberwake.Content.Loading;

/// <summary>One problem in the data: the file (relative to the data folder), the JSON path inside it and what is wrong.</summary>
public sealed record ContentError(string File, string Path, string Problem)
{
    public override string ToString() => $"{File}: {Path}: {Problem}";
}
