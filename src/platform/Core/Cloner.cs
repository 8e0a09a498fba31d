using System.Collections;
using Fusewick.Platform.Content;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Core;

/// <summary>
/// Deep copies of object trees: every object, every component and its authored fields.
/// References to objects and components inside the copied tree are pointed at the copies;
/// references outside it are kept as they are.
/// </summary>
internal sealed class Cloner
{
    // Keyed by instance id: a pool of copies made at a load maps thousands of objects, and an
    // object's own hash would be made for each of them.
    private readonly Dictionary<int, EngineObject> _map = new();
    private readonly List<(Component Source, Component Copy)> _components = new();

    // One cloner a thread, kept between copies with its tables grown to the largest tree so far.
    [ThreadStatic] private static Cloner? _spare;
    private const int SpareLimit = 256;

    /// <summary>Copies the tree under source; the copy is detached (in no scene, no callbacks yet).</summary>
    public static GameObject CloneTree(GameObject source)
    {
        // A copy made while another is under way (a constructor that copies) gets a cloner of its own.
        var cloner = _spare ?? new Cloner();
        _spare = null;
        try
        {
            var root = cloner.CopyObject(source, null);
            foreach (var (from, to) in cloner._components) cloner.CopyFields(from, to);
            return root;
        }
        finally
        {
            // Clearing costs what the tables have grown to: one kept from a whole level's copy
            // would make every small copy after it pay for that.
            if (cloner._map.Count <= SpareLimit)
            {
                cloner._map.Clear();
                cloner._components.Clear();
                _spare = cloner;
            }
        }
    }

    private GameObject CopyObject(GameObject source, Transform? parent)
    {
        var copy = new GameObject(source.Engine, source.Name, attach: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            IsStatic = source.IsStatic,
            AuthoredId = source.AuthoredId,
            SourceTemplate = source.SourceTemplate,
            IsTemplatePart = source.IsTemplatePart,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        var t = source.Transform;
        copy.Transform.SetLocalSilently(t.LocalPosition, t.LocalRotation, t.LocalScale);
        _map[source.InstanceId] = copy;
        _map[source.Transform.InstanceId] = copy.Transform;
        if (parent is not null) copy.Transform.LinkParent(parent);

        var components = source.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform || component.IsDestroyed) continue;
            var clone = (Component)TypeRegistry.CreateInstance(component.GetType());
            Lifecycle.AttachDetached(copy, clone);
            _map[component.InstanceId] = clone;
            _components.Add((component, clone));
        }

        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CopyObject(children[i].GameObject, copy.Transform);
        return copy;
    }

    private void CopyFields(object from, object to)
    {
        foreach (var field in AuthoredFields.For(from.GetType()))
        {
            if (field.CopiesAsIs) field.CopyAsIs(from, to);
            else field.SetValue(to, CopyValue(field.GetValue(from)));
        }
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return _map.TryGetValue(engineObject.InstanceId, out var mapped) ? mapped : engineObject;
            case string:
                return value;
            case AnimationCurve curve:
                return curve.Clone();
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)TypeRegistry.CreateInstance(value.GetType());
                foreach (var item in list) copy.Add(CopyValue(item));
                return copy;
            }
        }
        var type = value.GetType();
        if (AuthoredFields.IsAuthoredRecord(type))
        {
            var copy = TypeRegistry.CreateInstance(type);
            CopyFields(value, copy);
            return copy;
        }
        // Numbers, vectors, colours and other plain values copy by value.
        return value;
    }
}
