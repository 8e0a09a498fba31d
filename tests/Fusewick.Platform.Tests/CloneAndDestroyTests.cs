/*
 * Checks what happens to an object tree when it is cloned, stamped out from a template or
 * destroyed. The tests load a small scene whose Linker points both into and out of its own tree,
 * call the engine, and then compare references by identity and read the callbacks that Recorder
 * components leave in the host's log. Deferred destruction needs a Step before its effect can be
 * seen, while Instantiate and DestroyImmediate are checked without one.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

public class CloneAndDestroyTests
{
    /// <summary>
    /// The same id "kid" fills a GameObject member and a Recorder member, so a reference is
    /// resolved by the type of the member it lands in. "root" names "kid" before it is listed, so
    /// references cannot depend on the order of the objects. The trailing null checks that an empty
    /// slot survives loading and cloning.
    /// </summary>
    private const string LinkedTree = """
        { "objects": [
            { "id": "outside", "name": "Outside" },
            { "id": "root", "name": "Root", "components": [ {
                "type": "Linker",
                "target": { "ref": "kid" },
                "recorder": { "ref": "kid" },
                "others": [ { "ref": "kid" }, { "ref": "outside" }, null ],
                "curve": [[0, 0], [1, 2]],
                "settings": { "depth": 3, "names": ["p", "q"] },
                "speed": 4
            } ] },
            { "id": "kid", "name": "Kid", "parent": "root", "position": [0, 2, 0],
              "components": [ { "type": "Recorder", "label": "kid" } ] }
        ] }
        """;

    [Fact]
    public void CloneRemapsReferencesInsideTheTreeAndKeepsThoseOutside()
    {
        using var sim = TestWorld.Start();
        sim.LoadText(LinkedTree);
        var source = sim.Find<Linker>()!;
        var outside = sim.Require("Outside");

        var copy = sim.Engine.Instantiate(source.GameObject).GetComponent<Linker>()!;
        var copyKid = copy.Transform.GetChild(0).GameObject;

        Assert.NotSame(source, copy);
        Assert.Same(copyKid, copy.Target);
        Assert.Same(copyKid.GetComponent<Recorder>(), copy.Recorder);
        // Order and the empty slot are kept: the inner reference now means the copy's own child,
        // while the outer one still means the object in the scene.
        Assert.Equal(new GameObject?[] { copyKid, outside, null }, copy.Others);
        Assert.NotSame(source.Others, copy.Others);
        Assert.Equal(4f, copy.Speed);
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), copyKid.Transform.LocalPosition);
        Assert.Equal("kid", copyKid.GetComponent<Recorder>()!.Label);

        // Nested records and curves are copies, not shared.
        Assert.NotSame(source.Settings, copy.Settings);
        Assert.Equal(["p", "q"], copy.Settings.Names);
        // Changing the copy is the proof that curves are separate: the source must still have its
        // two keys.
        copy.Curve!.AddKey(new Mathematics.Keyframe(2, 5));
        Assert.Equal(2, source.Curve!.Length);

        // The copy lives: it woke up inside Instantiate.
        Assert.Equal(2, sim.Events("kid").Count(e => e == "kid:Awake"));
    }

    [Fact]
    public void TemplatesAreClonedIntoTheSceneButNeverRunThemselves()
    {
        using var sim = TestWorld.Start();
        sim.LoadText("""{ "objects": [ { "name": "Holder", "components": [ { "type": "Linker", "prefab": { "template": "Crate" } } ] } ] }""");
        var holder = sim.Find<Linker>()!;
        var template = holder.Prefab!;
        // A template belongs to no running scene, so it counts as inactive; its clone, checked
        // below, is active and in the active scene.
        Assert.True(template.IsDetached);
        Assert.False(template.ActiveInHierarchy);

        var crate = sim.Engine.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var lid = crate.Transform.Find("Lid")!.GameObject;
        Assert.Same(lid, crate.GetComponent<Linker>()!.Target);
        Assert.Equal(2.5f, crate.GetComponent<Linker>()!.Speed);
        // The crate was placed at (5, 0, 0) without rotation, so the lid's extra 1 in Y is its
        // offset inside the tree, which moved along with its parent.
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), lid.Transform.Position);
        Assert.True(crate.ActiveInHierarchy);
        Assert.Same(sim.Engine.Scenes.ActiveScene, crate.Scene);
        // Loading by name again returns the very same object, so cloning neither used up the
        // template nor replaced it.
        Assert.Same(template, sim.Engine.Content.LoadTemplate("Crate"));
    }

    [Fact]
    public void CloneUnderAParentJoinsItsSceneAndActivation()
    {
        using var sim = TestWorld.Start();
        sim.LoadText(LinkedTree);
        var parent = sim.Require("Outside");
        // Switched off before cloning, so the copy starts out inactive through its parent.
        // Switching the parent on then reaches down to the copy's child.
        parent.SetActive(false);
        var copy = sim.Engine.Instantiate(sim.Require("Root"), parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(copy.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenTheWholeTreeIsGone()
    {
        using var sim = TestWorld.Start();
        sim.LoadText(LinkedTree);
        var root = sim.Require("Root");
        var kid = root.Transform.GetChild(0).GameObject;
        var recorder = kid.GetComponent<Recorder>()!;
        // Destroys the root from inside its child's own Update, so the request arrives in the
        // middle of a frame that still has LateUpdate to come.
        recorder.Hook = (r, callback) => { if (callback == "Update") sim.Engine.Destroy(root); };
        // Drops the callbacks logged while loading, such as Awake, so the list below starts with
        // this frame.
        sim.Log.Clear();

        sim.Step();
        // Still called back for the rest of the frame it was destroyed in.
        Assert.Equal(["kid:Update", "kid:LateUpdate", "kid:OnDisable", "kid:OnDestroy"],
            sim.Events("kid").Where(e => e != "kid:Start" && e != "kid:FixedUpdate" && e != "kid:OnPostRender").ToList());
        // The variables still refer to objects; the conversion to bool is what reports a destroyed
        // one as false. A plain null check by reference would not notice.
        Assert.False(root);
        Assert.False(kid);
        Assert.True(root.IsDestroyed && kid.IsDestroyed && recorder.IsDestroyed);
        Assert.False(EngineObject.IsAlive(recorder));
        Assert.Null(sim.Find<Linker>());
        // "Outside" is the one root left, which shows that the neighbour of the destroyed tree was
        // untouched.
        Assert.Equal(1, sim.Engine.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void DestroyImmediateCallsBackAndRemovesAtOnce()
    {
        using var sim = TestWorld.Start();
        sim.LoadText(LinkedTree);
        var kid = sim.Require("Root/Kid");
        sim.Log.Clear();
        sim.Engine.DestroyImmediate(kid);
        // No Step has run, so both callbacks came from within the DestroyImmediate call itself.
        Assert.Equal(["kid:OnDisable", "kid:OnDestroy"], sim.Events("kid"));
        Assert.False(kid);
        Assert.Equal(0, sim.Require("Root").Transform.ChildCount);
    }

    [Fact]
    public void DestroyingAComponentKeepsItsObject()
    {
        using var sim = TestWorld.Start();
        sim.LoadText(LinkedTree);
        var kid = sim.Require("Root/Kid");
        var recorder = kid.GetComponent<Recorder>()!;
        sim.Engine.Destroy(recorder);
        // Until the frame has run, a component marked for destruction is still found on its
        // object; after Step the lookup gives null while the object lives on.
        Assert.Same(recorder, kid.GetComponent<Recorder>());
        sim.Step();
        Assert.Null(kid.GetComponent<Recorder>());
        Assert.True(kid);
        Assert.False(recorder);
    }
}
