namespace Fusewick.Platform.Content;

/// <summary>Finds the shipped content folder: beside the program, or up the tree from it in a source checkout.</summary>
public static class ContentLocator
{
    public static string? FindShipped(string? startDirectory = null)
    {
        var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildListFile))) return candidate;
        }
        return null;
    }

    public static string RequireShipped()
        => FindShipped() ?? throw new DirectoryNotFoundException("The content folder (with build.json) was not found beside the program or above it.");
}
