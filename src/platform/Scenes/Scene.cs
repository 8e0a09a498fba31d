using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Scenes;

/// <summary>A loaded scene: its root objects and its render settings.</summary>
public sealed class Scene
{
    // Each root knows its slot, so adding is a check and removing leaves a hole that is closed up,
    // in order, before the roots are next read: unloading a scene of thousands of roots, or
    // making a pool of them, would otherwise search and shift the whole list for every one.
    private readonly List<GameObject> _roots = new();
    private int _holes;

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

    public int RootCount
    {
        get
        {
            Compact();
            return _roots.Count;
        }
    }

    public GameObject GetRoot(int index)
    {
        Compact();
        return _roots[index];
    }

    /// <summary>Adds the root objects to results (which is not cleared).</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        Compact();
        results.AddRange(_roots);
    }

    internal void AddRoot(GameObject go)
    {
        if (go.RootScene == this) return;
        go.RootScene = this;
        go.RootSlot = _roots.Count;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.RootScene != this) return;
        _roots[go.RootSlot] = null!;
        go.RootScene = null;
        go.RootSlot = -1;
        _holes++;
    }

    internal int RootIndexOf(GameObject go)
    {
        Compact();
        return go.RootScene == this ? go.RootSlot : -1;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _roots.Count; read++)
        {
            var root = _roots[read];
            if (root is null) continue;
            root.RootSlot = write;
            _roots[write++] = root;
        }
        _roots.RemoveRange(write, _roots.Count - write);
        _holes = 0;
    }

    public override string ToString() => Name;
}
