using System.Text.Json;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.Content;

/// <summary>
/// The authored files of the game under one content folder: the build list, project settings,
/// templates (content/templates/NAME.json) and data assets (content/assets/NAME.json).
/// Templates and assets are read once and shared.
/// </summary>
public sealed class ContentLibrary
{
    public const string BuildListFile = "build.json";
    public const string ProjectFile = "settings/project.json";

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Engine _engine;
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rendering.Texture> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, int> _templateSizes = new();
    private readonly HashSet<string> _failedTemplates = new(StringComparer.Ordinal);
    private readonly List<string> _buildList = new();

    private readonly bool _readsOnly;

    internal ContentLibrary(Engine engine, string root, IEnumerable<System.Reflection.Assembly> assemblies, Log log, bool readsOnly = false)
    {
        _engine = engine;
        _readsOnly = readsOnly;
        Root = Path.GetFullPath(root);
        var assemblyList = assemblies.Distinct().ToArray();
        Types = new TypeRegistry(assemblyList);
        if (!readsOnly) LoadWarmup.Start(Types, Root, assemblyList);
        var errors = new List<ContentError>();
        Project = new ProjectSettings();
        try
        {
            if (File.Exists(Path.Combine(Root, ProjectFile)))
                Project = ReadFile(ProjectFile, (json, file) => ProjectSettings.Parse(json, file, errors));
        }
        catch (ContentLoadException ex)
        {
            errors.AddRange(ex.Errors);
        }
        if (File.Exists(Path.Combine(Root, BuildListFile))) ReadBuildList(errors);
        foreach (var error in errors) log.Error(error.ToString());
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string Root { get; }
    public TypeRegistry Types { get; }
    public ProjectSettings Project { get; }

    /// <summary>Scene paths of the build, relative to the content folder; index 0 is the boot scene.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>How a content file is named in messages: "content/scenes/level01.json".</summary>
    public static string DisplayPath(string relativePath) => "content/" + relativePath.Replace('\\', '/');

    /// <summary>Full path of a content-relative path, refusing anything that leaves the content folder.</summary>
    public string FullPath(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(relativePath) || !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ContentLoadException([new ContentError(relativePath, null, null, null, "path is outside the content folder")]);
        return full;
    }

    /// <summary>Parses a content file (comments and trailing commas allowed) and hands the root to read.</summary>
    public T ReadFile<T>(string relativePath, Func<JsonElement, string, T> read)
    {
        var display = DisplayPath(relativePath);
        var full = FullPath(relativePath);
        return ReadJson(full, display, read);
    }

    internal static T ReadJson<T>(string fullPath, string display, Func<JsonElement, string, T> read)
    {
        string text;
        try
        {
            // Regular files only, and not without end: a pipe or a device in the content folder must not hang or flood the game.
            var bytes = Storage.SafeFile.ReadAllBytes(fullPath, ContentLimits.MaxFileBytes);
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            text = System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException([new ContentError(display, null, null, null, ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message)]);
        }
        return ParseJson(text, display, read);
    }

    internal static T ParseJson<T>(string text, string display, Func<JsonElement, string, T> read)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new ContentLoadException([new ContentError(display, null, null, null, $"not valid JSON (line {ex.LineNumber + 1}): {ex.Message}")]);
        }
        using (document)
        {
            try
            {
                return read(document.RootElement, display);
            }
            catch (InvalidOperationException ex) when (ex.TargetSite?.DeclaringType?.Assembly == typeof(JsonElement).Assembly)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no text.
                throw new ContentLoadException([new ContentError(display, null, null, null, $"holds text that is not valid Unicode: {ex.Message}")]);
            }
        }
    }

    /// <summary>The template of that name (a detached object tree to clone); throws with every fault found.</summary>
    public GameObject LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        var relative = $"templates/{name}.json";
        // Within one load a broken template is reported once, however many copies are asked for;
        // the next load reads it afresh (it may have been fixed).
        if (_loading.Count == 0) _failedTemplates.Clear();
        else if (_failedTemplates.Contains(name))
            throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, "could not be loaded (see above)")]);
        if (_loading.Count >= ContentLimits.MaxNesting)
            throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, $"templates and assets are nested more than {ContentLimits.MaxNesting} deep here")]);
        if (!_loading.Add(relative))
            throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, "template refers to itself")]);
        try
        {
            BuiltObjects built;
            try
            {
                built = ReadFile(relative, (json, file) => SceneBuilder.Build(_engine, this, json, file));
            }
            catch (ContentLoadException)
            {
                _failedTemplates.Add(name);
                throw;
            }
            if (built.Roots.Count != 1)
                throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, $"a template needs exactly one root object, found {built.Roots.Count}")]);
            var root = built.Roots[0];
            root.Name = name;
            _templates[name] = root;
            _templateSizes[root] = built.ObjectCount;
            return root;
        }
        finally
        {
            _loading.Remove(relative);
        }
    }

    /// <summary>The name of a loaded template's root object; false for any other object.</summary>
    public bool TryGetTemplateName(GameObject root, out string name)
    {
        foreach (var (key, value) in _templates)
        {
            if (!ReferenceEquals(value, root)) continue;
            name = key;
            return true;
        }
        name = "";
        return false;
    }

    /// <summary>A detached copy of a template, marked so that saving writes it as a use of that template.</summary>
    public GameObject CopyTemplate(string name)
    {
        var copy = Cloner.CloneTree(LoadTemplate(name));
        SceneBuilder.MarkTemplateCopy(copy, name);
        return copy;
    }

    /// <summary>Builds a scene or template file into detached objects without putting them anywhere; throws with every fault found.</summary>
    public BuiltObjects BuildFile(string fullPath, string display)
        => ReadJson(fullPath, display, (json, file) => SceneBuilder.Build(_engine, this, json, file));

    /// <summary>Builds scene text into detached objects; throws with every fault found.</summary>
    public BuiltObjects BuildText(string text, string display)
        => ParseJson(text, display, (json, file) => SceneBuilder.Build(_engine, this, json, file));

    /// <summary>How many objects a copy of a loaded template makes.</summary>
    internal int TemplateSize(GameObject template) => _templateSizes.TryGetValue(template, out int size) ? size : 1;

    /// <summary>The texture content/textures/NAME.png (decoded by the host); throws if the file is missing.</summary>
    public Rendering.Texture LoadTexture(string name)
    {
        if (_textures.TryGetValue(name, out var cached)) return cached;
        var relative = $"textures/{name}.png";
        var full = FullPath(relative);
        if (!File.Exists(full)) throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, "file not found")]);
        var texture = Rendering.Texture.FromFile(name, full);
        _textures[name] = texture;
        return texture;
    }

    /// <summary>Registers a texture made in code under a name, so files can refer to it.</summary>
    public void AddGeneratedTexture(Rendering.Texture texture) => _textures[texture.Name] = texture;

    public T LoadAsset<T>(string name) where T : Asset => (T)LoadAsset(name, typeof(T));

    /// <summary>The data asset of that name; throws with every fault found.</summary>
    public Asset LoadAsset(string name, Type expected)
    {
        var relative = $"assets/{name}.json";
        if (!_assets.TryGetValue(name, out var asset))
        {
            if (_loading.Count >= ContentLimits.MaxNesting)
                throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, $"templates and assets are nested more than {ContentLimits.MaxNesting} deep here")]);
            if (!_loading.Add(relative))
                throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, "asset refers to itself")]);
            try
            {
                asset = ReadFile(relative, ReadAsset);
                asset.Name = name;
                if (!_readsOnly) asset.OnLoaded(this);
                _assets[name] = asset;
            }
            finally
            {
                _loading.Remove(relative);
            }
        }
        if (!expected.IsInstanceOfType(asset))
            throw new ContentLoadException([new ContentError(DisplayPath(relative), null, null, null, $"is a {asset.GetType().Name}, not a {expected.Name}")]);
        return asset;
    }

    /// <summary>Like <see cref="LoadAsset{T}"/>, but logs the faults and returns null.</summary>
    public T? TryLoadAsset<T>(string name) where T : Asset
    {
        try
        {
            return LoadAsset<T>(name);
        }
        catch (ContentLoadException ex)
        {
            foreach (var error in ex.Errors) _engine.Log.Error(error.ToString());
            return null;
        }
    }

    private Asset ReadAsset(JsonElement json, string file)
    {
        var errors = new List<ContentError>();
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentLoadException([new ContentError(file, null, null, "type", "an asset needs a \"type\"")]);
        if (!Types.TryResolve(typeName.GetString()!, out var type, out var problem) || !typeof(Asset).IsAssignableFrom(type))
            throw new ContentLoadException([new ContentError(file, null, null, "type", problem.Length > 0 ? problem : $"'{typeName.GetString()}' is not an asset type")]);
        var asset = (Asset)TypeRegistry.CreateInstance(type);
        var reader = new ValueReader(this, null, errors, file) { ComponentName = type.Name };
        reader.ReadFields(json, asset, "", new HashSet<string> { "type" });
        if (errors.Count > 0) throw new ContentLoadException(errors);
        return asset;
    }

    private void ReadBuildList(List<ContentError> errors)
    {
        try
        {
            ReadFile(BuildListFile, (json, file) =>
            {
                if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                {
                    errors.Add(new ContentError(file, null, null, "scenes", "expected an array of scene paths"));
                    return 0;
                }
                foreach (var scene in scenes.EnumerateArray())
                {
                    if (scene.ValueKind != JsonValueKind.String) { errors.Add(new ContentError(file, null, null, "scenes", "expected text")); continue; }
                    var path = scene.GetString()!;
                    if (!File.Exists(Path.Combine(Root, path))) errors.Add(new ContentError(file, null, null, "scenes", $"'{path}' does not exist"));
                    _buildList.Add(path);
                }
                return 0;
            });
        }
        catch (ContentLoadException ex)
        {
            errors.AddRange(ex.Errors);
        }
    }
}
