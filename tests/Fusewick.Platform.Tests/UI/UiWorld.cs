/*
 * Helpers that turn inline scene JSON into a running simulation and look objects up in it by
 * authored id. Load sets the window size, loads the text and runs one frame; Get goes through
 * Object, which searches the active scene's roots with Find. A failed lookup throws with the id in
 * its message.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

/// <summary>Loads small screens written inline and clicks on them through scripted input.</summary>
internal static class UiWorld
{
    /// <summary>
    /// Takes the scene objects as comma-separated JSON without the enclosing array. The caller owns
    /// the returned host and disposes it.
    /// </summary>
    public static SimulationHost Load(string objectsJson, int width = 540, int height = 960)
    {
        var sim = TestWorld.Start(frameTime: 1f / 60f);
        // The size is set before the first step so that the first layout already uses it.
        sim.Engine.Screen.Width = width;
        sim.Engine.Screen.Height = height;
        sim.LoadText($$"""{"objects": [{{objectsJson}}]}""");
        sim.Step();
        return sim;
    }

    public static UiSystem Ui(this SimulationHost sim) => UiSystem.Of(sim.Engine);

    public static T Get<T>(this SimulationHost sim, string id) where T : class
        => sim.Object(id).GetComponent<T>() ?? throw new InvalidOperationException($"'{id}' has no {typeof(T).Name}.");

    /// <summary>The object with this id in the loaded screen, active or not.</summary>
    public static GameObject Object(this SimulationHost sim, string id)
    {
        var roots = new List<GameObject>();
        sim.Engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        return roots.Select(r => Find(r, id)).FirstOrDefault(found => found is not null)
            ?? throw new InvalidOperationException($"No object with id '{id}'.");
    }

    /// <summary>
    /// Searches depth first, parent before children, so with duplicate ids the first in that order
    /// is returned. Null tells the caller to try the next root.
    /// </summary>
    private static GameObject? Find(GameObject go, string id)
    {
        if (go.AuthoredId == id) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (Find(go.Transform.GetChild(i).GameObject, id) is { } found) return found;
        return null;
    }


    /// <summary>A canvas object with an optional sort order and enabled flag.</summary>
    public static string Canvas(string id, int sortOrder = 0, bool enabled = true)
        => $$"""{"id": "{{id}}", "components": [{"type": "Canvas", "sortOrder": {{sortOrder}}, "enabled": {{(enabled ? "true" : "false")}}}]}""";
}
