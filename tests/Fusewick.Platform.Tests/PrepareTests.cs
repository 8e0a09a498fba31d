/*
 * Checks that Prepare runs once on components of loaded scenes and of copies, ahead of Awake, even
 * while an object is inactive. Preparer is a test component that counts both calls; the tests load
 * or copy objects that carry it and read its counters before and after activation.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>Notes its Prepare and Awake calls, to check when memory can be reserved.</summary>
public sealed class Preparer : Behaviour
{
    public int Prepares;
    public int Awakes;
    /// <summary>
    /// Stays true once set, so a wrong order is still visible when both counters look right at the
    /// end.
    /// </summary>
    public bool AwakeBeforePrepare;

    protected override void Prepare() => Prepares++;

    protected override void Awake()
    {
        // Prepares is still zero here only if Awake came first.
        if (Prepares == 0) AwakeBeforePrepare = true;
        Awakes++;
    }
}

public class PrepareTests
{
    [Fact]
    public void HiddenObjectsOfALoadedSceneArePreparedOnceBeforeTheyEverWake()
    {
        using var sim = TestWorld.Start();
        sim.LoadText("""
            { "objects": [
              { "id": "shown", "name": "Shown", "components": [ { "type": "Preparer" } ] },
              { "id": "pool", "name": "Pool", "active": false },
              { "id": "piece", "name": "Piece", "parent": "pool", "components": [ { "type": "Preparer" } ] }
            ] }
            """);
        var shown = sim.Require("Shown").GetComponent<Preparer>()!;
        // Pool is inactive, so the test takes it from the scene's root list and reaches Piece as
        // its first child.
        var roots = new List<GameObject>();
        sim.Engine.Scenes.ActiveScene.GetRootGameObjects(roots);
        var pool = roots.Single(r => r.Name == "Pool");
        var piece = pool.Transform.GetChild(0).GameObject.GetComponent<Preparer>()!;

        Assert.Equal((1, 1, false), (shown.Prepares, shown.Awakes, shown.AwakeBeforePrepare));
        // The piece sits under an inactive parent: it has been prepared but not woken.
        Assert.Equal((1, 0), (piece.Prepares, piece.Awakes));

        // Switching on the parent wakes the piece. Prepares must stay at 1, because the call made
        // at load time isn't repeated.
        pool.SetActive(true);
        sim.Step();
        Assert.Equal((1, 1, false), (piece.Prepares, piece.Awakes, piece.AwakeBeforePrepare));
    }

    [Fact]
    public void CopiesArePreparedOnceAndTemplatesNever()
    {
        using var sim = TestWorld.Start();
        sim.LoadText("""{ "objects": [ { "name": "Holder", "components": [ { "type": "Linker", "prefab": { "template": "Crate" } } ] } ] }""");
        var template = new GameObject("Template");
        var original = template.AddComponent<Preparer>();
        template.SetActive(false);

        var copy = sim.Engine.Instantiate(template).GetComponent<Preparer>()!;
        // The source of this second copy already has Prepares at 1; its copy must end at 1 too,
        // not at 2.
        var copyOfCopy = sim.Engine.Instantiate(copy.GameObject).GetComponent<Preparer>()!;

        // Made in code, the original is nobody's copy; the copies are prepared as they are made.
        Assert.Equal(0, original.Prepares);
        Assert.Equal(1, copy.Prepares);
        Assert.Equal(1, copyOfCopy.Prepares);
        Assert.False(copy.AwakeBeforePrepare);
    }
}
