using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using HALVERY.HC.Fusewick;

namespace Fusewick.Editor;

/// <summary>
/// The level being edited, without any window: the scene in an engine opened for editing, its
/// history, and every change the editor can make to it. The panels and handles only call these.
/// </summary>
public sealed class LevelDocument
{
    private readonly string _display;

    private LevelDocument(Engine engine, string display)
    {
        Engine = engine;
        _display = display;
    }

    public Engine Engine { get; }
    public ContentLibrary Library => Engine.Content;
    public EditHistory History { get; } = new();

    /// <summary>Opens scene text in an engine opened for editing; throws with every fault of the file before anything changes.</summary>
    public static LevelDocument Open(Engine engine, string text, string display)
    {
        if (!engine.EditMode) throw new ArgumentException("Levels are edited in an engine opened for editing.", nameof(engine));
        engine.Content.BuildText(text, display);
        var document = new LevelDocument(engine, display);
        document.Load(text);
        document.History.Reset(document.Write(out _));
        return document;
    }

    private void Load(string text)
    {
        Engine.Scenes.LoadSceneText(text, _display);
        Engine.Frame(0);
    }

    /// <summary>The scene in the file format, as saving would write it.</summary>
    public string Write(out IReadOnlyList<string> problems)
    {
        var scene = Engine.Scenes.ActiveScene;
        return SceneWriter.Write(Library, Roots(), scene.AmbientLight, scene.BackgroundColor, out problems);
    }

    /// <summary>Ends an edit: the scene as it now stands becomes one step of undo.</summary>
    public IReadOnlyList<string> Commit()
    {
        History.Commit(Write(out var problems));
        return problems;
    }

    public bool Undo() => Restore(History.Undo());

    public bool Redo() => Restore(History.Redo());

    private bool Restore(string? text)
    {
        if (text is null) return false;
        Load(text);
        return true;
    }

    // ---- what is in the scene ----

    public List<GameObject> Roots()
    {
        var roots = new List<GameObject>();
        Engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        return roots;
    }

    public T? FirstOf<T>(Func<T, bool>? where = null) where T : Component
    {
        foreach (var root in Roots())
            foreach (var found in All<T>(root))
                if (where is null || where(found)) return found;
        return null;
    }

    public static IEnumerable<T> All<T>(GameObject go) where T : Component
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is T match) yield return match;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            foreach (var inner in All<T>(go.Transform.GetChild(i).GameObject)) yield return inner;
    }

    public static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            foreach (var inner in Walk(go.Transform.GetChild(i).GameObject)) yield return inner;
    }

    public GameObject? FindById(string id)
    {
        foreach (var root in Roots())
            foreach (var go in Walk(root))
                if (!go.IsTemplatePart && go.AuthoredId == id) return go;
        return null;
    }

    /// <summary>Where an object sits (root index, then child indices), to find it again after a reload.</summary>
    public List<int> PlaceOf(GameObject go)
    {
        var place = new List<int>();
        for (var t = go.Transform; t is not null; t = t.Parent)
            place.Insert(0, t.Parent is null ? Roots().IndexOf(t.GameObject) : t.GetSiblingIndex());
        return place;
    }

    public GameObject? AtPlace(IReadOnlyList<int> place)
    {
        var roots = Roots();
        if (place.Count == 0 || place[0] < 0 || place[0] >= roots.Count) return null;
        var t = roots[place[0]].Transform;
        for (int i = 1; i < place.Count; i++)
        {
            if (place[i] < 0 || place[i] >= t.ChildCount) return null;
            t = t.GetChild(place[i]);
        }
        return t.GameObject;
    }

    /// <summary>The object a click selects: a part of a template copy selects the copy.</summary>
    public static GameObject EntryOf(GameObject go)
    {
        var t = go.Transform;
        while (t.GameObject.IsTemplatePart && t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    /// <summary>A part of a template copy keeps the template's shape: it is neither moved, copied nor deleted on its own.</summary>
    public static bool CanRestructure(GameObject go) => !go.IsTemplatePart;

    // ---- placing, copying, deleting ----

    /// <summary>A copy of a template, placed at a point; it is saved as a use of the template.</summary>
    public GameObject PlaceTemplate(string name, Vector3 position)
    {
        var copy = Library.CopyTemplate(name);
        copy.AuthoredId = UniqueId(name.ToLowerInvariant());
        return AddToScene(copy, position);
    }

    /// <summary>An object described in the file format (one object), placed at a point above its own height.</summary>
    public GameObject PlaceObject(string objectJson, Vector3 position)
    {
        var built = Library.BuildText($$"""{ "objects": [ {{objectJson}} ] }""", "palette");
        var block = built.Roots[0];
        block.AuthoredId = UniqueId(block.Name.ToLowerInvariant());
        return AddToScene(block, position + new Vector3(0, block.Transform.LocalPosition.Y, 0));
    }

    private GameObject AddToScene(GameObject detached, Vector3 position)
    {
        // Through the engine's own copy, so the new object wakes exactly like a loaded one.
        var placed = Engine.Instantiate(detached);
        placed.AuthoredId = detached.AuthoredId;
        placed.Transform.Position = position;
        return placed;
    }

    public GameObject? Duplicate(GameObject go)
    {
        if (!CanRestructure(go) || go.IsDestroyed) return null;
        var copy = Engine.Instantiate(go, go.Transform.Parent);
        copy.AuthoredId = UniqueId(go.AuthoredId ?? go.Name);
        copy.Transform.LocalPosition = go.Transform.LocalPosition + new Vector3(1, 0, 1);
        return copy;
    }

    public bool Delete(GameObject go)
    {
        if (!CanRestructure(go) || go.IsDestroyed) return false;
        Engine.DestroyImmediate(go);
        return true;
    }

    /// <summary>The next free id of that stem: "crate2" gives the first free "crateN".</summary>
    public string UniqueId(string wanted)
    {
        var stem = wanted.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length == 0) stem = "object";
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in Roots())
            foreach (var go in Walk(root))
            {
                if (go.AuthoredId is { } id) taken.Add(id);
                taken.Add(go.Name);
            }
        for (int n = 1; ; n++)
        {
            var id = $"{stem}{n}";
            if (!taken.Contains(id)) return id;
        }
    }

    // ---- paths ----

    /// <summary>The level's path variants: the first list whose every object has a spline.</summary>
    public ChangingObjectContainer? Variants()
        => FirstOf<ChangingObjectContainer>(c => c.Objects.Length > 0 && c.Objects.All(o => o is not null && o.GetComponent<Spline>() is not null));

    public Spline? VariantSpline(int variant)
    {
        var variants = Variants();
        if (variants is null || variant < 0 || variant >= variants.Objects.Length) return null;
        return variants.Objects[variant].GetComponent<Spline>();
    }

    /// <summary>Adds a point after the given one (half way to the next, or on past the end); returns its index.</summary>
    public int AddPoint(Spline spline, int after)
    {
        var points = spline.Points.ToList();
        after = Math.Clamp(after, -1, points.Count - 1);
        if (after < 0) after = points.Count - 1;
        Vector3 position;
        if (after + 1 < points.Count) position = (points[after].Position + points[after + 1].Position) * 0.5f;
        else if (points.Count >= 2) position = points[^1].Position * 2f - points[^2].Position;
        else position = points.Count == 1 ? points[0].Position + new Vector3(0, 0, -4) : Vector3.Zero;
        points.Insert(after + 1, new SplinePoint(position));
        spline.SetPoints([.. points]);
        return after + 1;
    }

    /// <summary>Removes a point; a path keeps at least two.</summary>
    public bool RemovePoint(Spline spline, int index)
    {
        var points = spline.Points.ToList();
        if (points.Count <= 2 || index < 0 || index >= points.Count) return false;
        points.RemoveAt(index);
        spline.SetPoints([.. points]);
        return true;
    }

    /// <summary>Gives a point its own handles; from automatic ones they start along the line of its neighbours.</summary>
    public static void SetHandleMode(Spline spline, int index, SplineHandleMode mode)
    {
        var points = spline.Points;
        var point = points[index];
        if (point.Mode == SplineHandleMode.Auto && mode != SplineHandleMode.Auto && point.OutHandle == Vector3.Zero && point.InHandle == Vector3.Zero)
        {
            var before = index > 0 ? points[index - 1].Position : point.Position;
            var after = index + 1 < points.Count ? points[index + 1].Position : point.Position;
            var along = (after - before) / 6f;
            point.OutHandle = along;
            point.InHandle = -along;
        }
        point.Mode = mode;
        spline.Refresh();
    }

    /// <summary>The level number that plays a variant of this scene.</summary>
    public int LevelNumberFor(int variant) => PlayVariant.LevelNumberFor(variant, Variants()?.Objects.Length ?? 1, Library.BuildList.Count);
}
