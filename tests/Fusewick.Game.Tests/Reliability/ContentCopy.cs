using Fusewick.Platform.Content;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>A private copy of the shipped content folder, so files can be broken and put back.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Source = ContentLocator.RequireShipped();
        Root = Directory.CreateTempSubdirectory("fusewick-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The shipped folder the copy was made from.</summary>
    public string Source { get; }

    public string Root { get; }

    /// <summary>Content-relative paths of the shipped build's scenes (boot first) and of every shipped template.</summary>
    public static IReadOnlyList<string> SceneFiles()
    {
        var source = ContentLocator.RequireShipped();
        var files = new List<string>();
        using (var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(source, ContentLibrary.BuildListFile)), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            foreach (var scene in build.RootElement.GetProperty("scenes").EnumerateArray()) files.Add(scene.GetString()!);
        }
        foreach (var template in Directory.EnumerateFiles(Path.Combine(source, "templates"), "*.json").Order(StringComparer.Ordinal))
            files.Add("templates/" + Path.GetFileName(template));
        return files;
    }

    /// <summary>Runs <paramref name="body"/> with one file of the copy replaced by <paramref name="text"/>, then puts the shipped file back.</summary>
    public void With(string relativePath, string text, Action body)
    {
        var path = Path.Combine(Root, relativePath);
        File.WriteAllText(path, text);
        try
        {
            body();
        }
        finally
        {
            File.Copy(Path.Combine(Source, relativePath), path, overwrite: true);
        }
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
