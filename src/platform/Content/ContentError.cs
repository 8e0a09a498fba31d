namespace Fusewick.Platform.Content;

/// <summary>One problem found in an authored file, with where it is.</summary>
public sealed record ContentError(string File, string? Object, string? Component, string? Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (Object is not null) where += $": object '{Object}'";
        if (Component is not null || Field is not null)
        {
            where += Object is null ? ": " : ", ";
            where += Component is not null && Field is not null ? $"{Component}.{Field}" : Component ?? Field;
        }
        return $"{where}: {Message}";
    }
}

/// <summary>Thrown when an authored file could not be loaded; carries every problem found.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
