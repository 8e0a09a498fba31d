/*
 * Checks that two object trees hold the same authored data and reports the differences as readable
 * paths. AssertSame first indexes both trees, giving each object and component a place such as
 * "0/1#2", and only then compares them, because a reference may point forward to something not yet
 * visited. CompareObject walks the hierarchy and passes each authored field to CompareValue, which
 * recurses into lists and records. All of them add to one shared problem list, so a single run
 * shows many differences instead of stopping at the first.
 */
using System.Collections;
using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Game.Tests.Support;

/// <summary>
/// Compares two built object trees field by field, the way the game reads them: names, tags,
/// layers, activation, places, components and every authored value. References are compared by
/// where their targets sit in each tree, templates and assets by name.
/// </summary>
public static class SceneComparison
{
    public static void AssertSame(IReadOnlyList<GameObject> expected, IReadOnlyList<GameObject> actual)
    {
        // Keyed by identity, so that two distinct objects never share an entry even if their type
        // defines its own equality.
        var places = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        var otherPlaces = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < expected.Count; i++) Index(expected[i], $"{i}", places);
        for (int i = 0; i < actual.Count; i++) Index(actual[i], $"{i}", otherPlaces);
        var problems = new List<string>();
        if (expected.Count != actual.Count) problems.Add($"{expected.Count} roots, then {actual.Count}");
        // Only the roots that both lists have are paired, by position. With 3 roots against 2, the
        // first two pairs are compared and the count line above accounts for the third.
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++)
            CompareObject(expected[i], actual[i], $"{expected[i].Name}", places, otherPlaces, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    private static void Index(GameObject go, string place, Dictionary<EngineObject, string> places)
    {
        // A place is built from child indexes, not names, so siblings with equal names stay
        // distinct. "0/1#2" is component 2 on child 1 of root 0.
        places[go] = place;
        for (int i = 0; i < go.ComponentCount; i++) places[go.GetComponentAt(i)] = $"{place}#{i}";
        for (int i = 0; i < go.Transform.ChildCount; i++) Index(go.Transform.GetChild(i).GameObject, $"{place}/{i}", places);
    }

    private static void CompareObject(GameObject a, GameObject b, string where, Dictionary<EngineObject, string> pa, Dictionary<EngineObject, string> pb, List<string> problems)
    {
        void Check(bool same, string what) { if (!same) problems.Add($"{where}: {what}"); }
        Check(a.Name == b.Name, $"name '{a.Name}' became '{b.Name}'");
        Check(a.Tag == b.Tag, $"tag '{a.Tag}' became '{b.Tag}'");
        Check(a.Layer == b.Layer, $"layer {a.Layer} became {b.Layer}");
        Check(a.ActiveSelf == b.ActiveSelf, "activation changed");
        Check(a.IsStatic == b.IsStatic, "static flag changed");
        var ta = a.Transform;
        var tb = b.Transform;
        Check(Vector3.Distance(ta.LocalPosition, tb.LocalPosition) < 1e-5f, $"position {ta.LocalPosition} became {tb.LocalPosition}");
        // A quaternion and its negation describe the same rotation, hence the absolute value. For
        // unit quaternions the limit of 0.99999 lets through a difference of about half a degree.
        Check(MathF.Abs(Quaternion.Dot(ta.LocalRotation, tb.LocalRotation)) > 0.99999f, $"rotation {ta.LocalEulerAngles} became {tb.LocalEulerAngles}");
        Check(Vector3.Distance(ta.LocalScale, tb.LocalScale) < 1e-5f, $"scale {ta.LocalScale} became {tb.LocalScale}");
        Check(a.ComponentCount == b.ComponentCount, $"{a.ComponentCount} components became {b.ComponentCount}");
        // Starts at 1, so component 0 is left out of the field comparison; the transform's
        // position, rotation and scale were checked above.
        for (int i = 1; i < Math.Min(a.ComponentCount, b.ComponentCount); i++)
        {
            var ca = a.GetComponentAt(i);
            var cb = b.GetComponentAt(i);
            // The fields of two different types can't be paired, so the mismatch is noted and the
            // loop moves on to the next component.
            if (ca.GetType() != cb.GetType()) { problems.Add($"{where}: component {i} {ca.GetType().Name} became {cb.GetType().Name}"); continue; }
            foreach (var field in AuthoredFields.For(ca.GetType()))
                CompareValue(field.Field.GetValue(ca), field.Field.GetValue(cb), $"{where} {ca.GetType().Name}.{field.DataName}", pa, pb, problems);
        }
        Check(ta.ChildCount == tb.ChildCount, $"{ta.ChildCount} children became {tb.ChildCount}");
        for (int i = 0; i < Math.Min(ta.ChildCount, tb.ChildCount); i++)
            CompareObject(ta.GetChild(i).GameObject, tb.GetChild(i).GameObject, $"{where}/{ta.GetChild(i).GameObject.Name}", pa, pb, problems);
    }

    private static void CompareValue(object? a, object? b, string where, Dictionary<EngineObject, string> pa, Dictionary<EngineObject, string> pb, List<string> problems)
    {
        // Two nulls are equal and one null is a difference. Past this point both values are set
        // and, after the type check, of the same type, which the casts of b below rely on.
        if (a is null || b is null)
        {
            if (a is not null || b is not null) problems.Add($"{where}: {Show(a)} became {Show(b)}");
            return;
        }
        if (a.GetType() != b.GetType()) { problems.Add($"{where}: a {a.GetType().Name} became a {b.GetType().Name}"); return; }
        switch (a)
        {
            // Matched by name, so two separately loaded instances of one asset count as the same.
            case Asset asset:
                if (asset.Name != ((Asset)b).Name) problems.Add($"{where}: asset '{asset.Name}' became '{((Asset)b).Name}'");
                return;
            case Fusewick.Platform.Rendering.Texture texture:
                if (texture.Name != ((Fusewick.Platform.Rendering.Texture)b).Name) problems.Add($"{where}: texture changed");
                return;
            case EngineObject target:
            {
                // Inside the file: the same place in each tree. Outside it (a template): the very same object.
                bool inA = pa.TryGetValue(target, out var placeA);
                bool inB = pb.TryGetValue((EngineObject)b, out var placeB);
                // A target inside one tree and outside the other is always a difference. If both
                // are inside, "0/1#2" must meet "0/1#2"; if both are outside, there is no place to
                // compare and identity decides.
                if (inA != inB || (inA ? placeA != placeB : !ReferenceEquals(a, b)))
                    problems.Add($"{where}: refers to {placeA ?? target.Name}, then {placeB ?? ((EngineObject)b).Name}");
                return;
            }
            case AnimationCurve curve:
            {
                var other = (AnimationCurve)b;
                // Keys must match in order and by their own equality, with no tolerance added
                // here.
                if (!curve.Keys.SequenceEqual(other.Keys)) problems.Add($"{where}: curve keys changed");
                return;
            }
            case Quaternion q:
                if (MathF.Abs(Quaternion.Dot(q, (Quaternion)b)) < 0.99999f) problems.Add($"{where}: rotation changed");
                return;
            case string:
                if (!Equals(a, b)) problems.Add($"{where}: {Show(a)} became {Show(b)}");
                return;
            case IList list:
            {
                var other = (IList)b;
                if (list.Count != other.Count) { problems.Add($"{where}: {list.Count} entries became {other.Count}"); return; }
                // Entries are paired by index, so a reordered list counts as changed. The index
                // goes into the path, as in "_points[1]".
                for (int i = 0; i < list.Count; i++) CompareValue(list[i], other[i], $"{where}[{i}]", pa, pb, problems);
                return;
            }
        }
        // A record is opened field by field, so that references inside it are compared by place
        // and the problem names the exact field.
        if (AuthoredFields.IsAuthoredRecord(a.GetType()))
        {
            foreach (var field in AuthoredFields.For(a.GetType()))
                CompareValue(field.Field.GetValue(a), field.Field.GetValue(b), $"{where}.{field.DataName}", pa, pb, problems);
            return;
        }
        // Whatever no case above handled is compared with Equals, so a plain number gets none of
        // the tolerance given to transforms.
        if (!Equals(a, b)) problems.Add($"{where}: {Show(a)} became {Show(b)}");
    }

    private static string Show(object? value) => value is null ? "null" : $"'{value}'";
}
