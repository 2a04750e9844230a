namespace Emberwake.Content.Loading;

/// <summary>The content when every file read and checked cleanly; otherwise no content and every problem found.</summary>
public sealed class ContentLoadResult
{
    public ContentLoadResult(ContentSet? content, IReadOnlyList<ContentError> errors)
    {
        Content = errors.Count == 0 ? content : null;
        Errors = errors;
    }

    public ContentSet? Content { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public bool Succeeded => Content is not null;
}
