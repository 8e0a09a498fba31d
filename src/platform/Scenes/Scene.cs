using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Scenes;

/// <summary>A loaded scene: its root objects and its render settings.</summary>
public sealed class Scene
{
    // Each root knows its slot: unloading a scene of thousands of roots, or making a pool of them,
    // would otherwise search and shift the whole list for every one.
    private readonly SlotList<GameObject> _roots = new();

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Content-relative path of the scene file ("scenes/level01.json"); empty for scenes made in code.</summary>
    public string Path { get; }
    /// <summary>Index in the build list, or -1.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    public Color AmbientLight { get; set; } = new(0.38f, 0.40f, 0.46f, 1f);
    public Color BackgroundColor { get; set; } = new(0.53f, 0.70f, 0.85f, 1f);

    public int RootCount => _roots.Items.Count;

    public GameObject GetRoot(int index) => _roots.Items[index];

    /// <summary>Adds the root objects to results (which is not cleared).</summary>
    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots.Items);

    internal void AddRoot(GameObject go)
    {
        if (go.RootScene == this) return;
        go.RootScene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.RootScene != this) return;
        _roots.Remove(go);
        go.RootScene = null;
    }

    internal int RootIndexOf(GameObject go) => go.RootScene == this ? _roots.IndexOf(go) : -1;

    public override string ToString() => Name;
}
