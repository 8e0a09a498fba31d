/*
 * Draws the inspector for the selected object and writes changed values straight back to it.
 * DrawInspector handles the object's own properties, then passes the authored fields of its
 * components to EditValue, which picks a widget by the value's runtime type or, failing that, the
 * field's declared type. EditValue calls itself for nested records and, through EditList, for list
 * entries, so a change travels back up the chain and each level stores its part before
 * DrawInspector sets the field and calls Edited. The widgets are rebuilt from the live object on
 * each draw; between draws this code relies on the selection and the cached content names.
 */
using System.Collections;
using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using ImGuiNET;

namespace Fusewick.Editor;

public sealed partial class LevelEditor
{
    private void DrawInspector()
    {
        // The selected object may have been destroyed since the last draw, so the reference is
        // dropped before anything reads from it.
        if (_selected is null || _selected.IsDestroyed)
        {
            _selected = null;
            ImGui.TextDisabled("Click an object in the view or the tree.");
            return;
        }
        var go = _selected;
        bool part = !LevelDocument.CanRestructure(go);
        if (part) ImGui.TextColored(new Vector4(0.62f, 0.66f, 0.72f, 1f), "Part of a template copy: its components are saved as overrides");
        ImGui.BeginDisabled(part);
        var name = go.Name;
        if (ImGui.InputText("Name", ref name, 128)) { go.Name = name; Edited(); }
        ImGui.TextDisabled(go.SourceTemplate is { } template ? $"id {go.AuthoredId}   from template {template}" : $"id {go.AuthoredId}");
        bool active = go.ActiveSelf;
        if (ImGui.Checkbox("Active", ref active)) { go.SetActive(active); Edited(); }
        ImGui.SameLine();
        bool isStatic = go.IsStatic;
        if (ImGui.Checkbox("Static", ref isStatic)) { go.IsStatic = isStatic; Edited(); }
        // Untagged leads the list, and Distinct keeps it from appearing twice if the project names
        // it too. A tag the project doesn't know gives index -1, and the object keeps it until
        // another is picked.
        var tags = Library.Project.Tags.Prepend(GameObject.Untagged).Distinct().ToArray();
        int tag = Array.IndexOf(tags, go.Tag);
        if (ImGui.Combo("Tag", ref tag, tags, tags.Length) && tag >= 0) { go.Tag = tags[tag]; Edited(); }
        ImGui.EndDisabled();

        if (ImGui.CollapsingHeader("Transform", ImGuiTreeNodeFlags.DefaultOpen))
        {
            // A part of a template copy stands where its template puts it.
            ImGui.BeginDisabled(part);
            var t = go.Transform;
            var position = t.LocalPosition;
            if (ImGui.DragFloat3("Position", ref position, 0.05f)) { t.LocalPosition = position; Edited(); }
            // The angles are rounded for display. The rotation is written back only after a drag,
            // so merely showing it does not change it.
            var euler = SceneWriter.RoundedEuler(t.LocalRotation);
            if (ImGui.DragFloat3("Rotation", ref euler, 0.5f)) { t.LocalRotation = EulerAngles.ToQuaternion(euler); Edited(); }
            var scale = t.LocalScale;
            if (ImGui.DragFloat3("Scale", ref scale, 0.02f)) { t.LocalScale = scale; Edited(); }
            ImGui.EndDisabled();
        }
        // Starts at 1 because the Transform section above takes the place of the first component.
        for (int i = 1; i < go.ComponentCount; i++)
        {
            var component = go.GetComponentAt(i);
            // The index after ## keeps the headers apart when an object has two components of the
            // same type. A closed header skips the loop before PushID, so the push and pop stay
            // paired.
            if (!ImGui.CollapsingHeader($"{component.GetType().Name}##c{i}", ImGuiTreeNodeFlags.DefaultOpen)) continue;
            ImGui.PushID(i);
            foreach (var field in AuthoredFields.For(component.GetType()))
            {
                // A struct comes out of GetValue as a boxed copy, so editing it has no effect on
                // the component until SetValue stores it.
                var value = field.Field.GetValue(component);
                if (EditValue(field.DataName, field.FieldType, ref value))
                {
                    field.Field.SetValue(component, value);
                    Edited(component);
                }
            }
            ImGui.PopID();
        }
    }

    // One authored value of any kind; true when it was changed (value then holds the new one).
    private bool EditValue(string label, Type type, ref object? value)
    {
        // A boxed nullable is either null or the plain inner value. Ticking the box on an empty
        // float? gives 0, unticking gives null, and a set value goes on below as its inner type,
        // which the enum case depends on.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            bool set = value is not null;
            if (ImGui.Checkbox($"##set{label}", ref set))
            {
                value = set ? Activator.CreateInstance(inner) : null;
                return true;
            }
            ImGui.SameLine();
            if (!set) { ImGui.TextDisabled($"{label}: not set"); return false; }
            type = inner;
        }
        // A null matches no case here and falls through to the tests on the declared type. Each
        // pattern variable is a copy, so an edited one has to be assigned back to value.
        switch (value)
        {
            case float f:
                // The drag speed is one percent of the value, but at least 0.01: a value of 500
                // moves by 5 per pixel, a value of 0.2 by 0.01.
                if (!ImGui.DragFloat(label, ref f, Math.Max(0.01f, MathF.Abs(f) * 0.01f))) return false;
                value = f; return true;
            case double d:
                // The widget works in float, so a dragged double is cut to float precision; an
                // untouched one keeps all its digits.
                float asFloat = (float)d;
                if (!ImGui.DragFloat(label, ref asFloat, 0.01f)) return false;
                value = (double)asFloat; return true;
            case int n:
                if (!ImGui.DragInt(label, ref n)) return false;
                value = n; return true;
            case bool b:
                if (!ImGui.Checkbox(label, ref b)) return false;
                value = b; return true;
            case string s:
                if (!ImGui.InputText(label, ref s, 512)) return false;
                value = s; return true;
            case Enum e:
            {
                var names = Enum.GetNames(type);
                // The index is -1 when the value has no single name, such as a combination of
                // flags. Nothing is written then until a name is picked.
                int index = Array.IndexOf(names, e.ToString());
                if (!ImGui.Combo(label, ref index, names, names.Length) || index < 0) return false;
                value = Enum.Parse(type, names[index]); return true;
            }
            case Vector2 v2:
                if (!ImGui.DragFloat2(label, ref v2, 0.05f)) return false;
                value = v2; return true;
            case Vector3 v3:
                if (!ImGui.DragFloat3(label, ref v3, 0.05f)) return false;
                value = v3; return true;
            case Vector4 v4:
                if (!ImGui.DragFloat4(label, ref v4, 0.05f)) return false;
                value = v4; return true;
            case Quaternion q:
            {
                var euler = SceneWriter.RoundedEuler(q);
                if (!ImGui.DragFloat3(label, ref euler, 0.5f)) return false;
                value = EulerAngles.ToQuaternion(euler); return true;
            }
            case Color c:
            {
                var rgba = new Vector4(c.R, c.G, c.B, c.A);
                if (!ImGui.ColorEdit4(label, ref rgba, ImGuiColorEditFlags.AlphaPreviewHalf)) return false;
                value = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W); return true;
            }
            case AnimationCurve curve: return EditCurve(label, curve, ref value);
            case Asset asset: return EditAsset(label, type, ref value, asset);
            case Fusewick.Platform.Rendering.Texture texture:
                ImGui.LabelText(label, texture.Name); return false;
        }
        // A null asset has no runtime type to go by, so the declared type decides and the combo
        // can still fill the field.
        if (value is null && typeof(Asset).IsAssignableFrom(type)) return EditAsset(label, type, ref value, null);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return EditReference(label, type, ref value);
        // Arrays and generic lists both arrive here; strings were already handled above.
        if (value is IList) return EditList(label, type, ref value);
        if (value is not null && AuthoredFields.IsAuthoredRecord(value.GetType()))
        {
            bool changed = false;
            if (ImGui.TreeNode($"{label}##r"))
            {
                foreach (var field in AuthoredFields.For(value.GetType()))
                {
                    var part = field.Field.GetValue(value);
                    if (!EditValue(field.DataName, field.FieldType, ref part)) continue;
                    // A record that is a class is changed in place, a struct only in its box.
                    // Returning true covers both, since the caller then stores the value again.
                    field.Field.SetValue(value, part);
                    changed = true;
                }
                ImGui.TreePop();
            }
            return changed;
        }
        // What is left is shown as read-only text, a null string or a null list among them.
        ImGui.LabelText(label, value?.ToString() ?? "null");
        return false;
    }

    // A list or array: each entry in place, and entries added at the end or taken out.
    private bool EditList(string label, Type type, ref object? value)
    {
        var list = (IList)value!;
        if (!ImGui.TreeNode($"{label} [{list.Count}]##l")) return false;
        // For a type that is not an array, the first generic argument is taken as the entry type,
        // so List<float> gives float.
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = new List<object?>();
        // Edits go to this copy, so the collection held by the component keeps its length and
        // order until a new one replaces it.
        foreach (var item in list) items.Add(item);
        bool changed = false;
        // The removal waits until the loop is over, because taking an entry out midway would shift
        // the indices and widget ids of those after it.
        int remove = -1;
        for (int i = 0; i < items.Count; i++)
        {
            ImGui.PushID(i);
            var item = items[i];
            if (EditValue($"[{i}]", element, ref item)) { items[i] = item; changed = true; }
            ImGui.SameLine();
            if (ImGui.SmallButton("x")) remove = i;
            ImGui.PopID();
        }
        // Removing comes before adding, so a new entry is modelled on the last one that remains.
        if (remove >= 0) { items.RemoveAt(remove); changed = true; }
        if (ImGui.SmallButton("+ entry"))
        {
            items.Add(NewEntry(element, items.Count > 0 ? items[^1] : null));
            changed = true;
        }
        // An open TreeNode must be popped on each path, so this stands before the early return.
        ImGui.TreePop();
        if (!changed) return false;
        // An array cannot change its length, so a new one is built; other lists are rebuilt too,
        // which takes a type with a parameterless constructor.
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var fresh = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) fresh.Add(item);
            value = fresh;
        }
        return true;
    }

    // A new entry starts as a copy of the last plain value, a fresh record, or empty.
    private static object? NewEntry(Type element, object? last)
    {
        // Adding to 4, 7 gives another 7, and adding to an empty list gives the type's default,
        // such as 0.
        if (element.IsValueType) return last ?? Activator.CreateInstance(element);
        if (element == typeof(string)) return last ?? "";
        // References and assets start empty and are then chosen in the entry's own combo.
        if (typeof(EngineObject).IsAssignableFrom(element)) return null;
        if (element == typeof(AnimationCurve)) return new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        return AuthoredFields.IsAuthoredRecord(element) ? Fusewick.Platform.Content.TypeRegistry.CreateInstance(element) : null;
    }

    // A curve as the list of its keys: time, value, in and out tangents; keys can be added and removed.
    private bool EditCurve(string label, AnimationCurve curve, ref object? value)
    {
        if (!ImGui.TreeNode($"{label} ({curve.Length} keys)##k")) return false;
        // Works on a copy of the keys; a change produces a new curve at the end instead of
        // altering the one the component holds.
        var keys = curve.Keys.ToList();
        bool changed = false;
        int remove = -1;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = new Vector4(keys[i].Time, keys[i].Value, keys[i].InTangent, keys[i].OutTangent);
            // Leaves 30 pixels at the right for the remove button on the same line.
            ImGui.SetNextItemWidth(ImGui.GetContentRegionAvail().X - 30);
            if (ImGui.DragFloat4($"##key{i}", ref k, 0.01f)) { keys[i] = new Keyframe(k.X, k.Y, k.Z, k.W); changed = true; }
            ImGui.SameLine();
            if (ImGui.SmallButton($"x##rm{i}")) remove = i;
        }
        if (remove >= 0) { keys.RemoveAt(remove); changed = true; }
        if (ImGui.SmallButton("+ key"))
        {
            // The new key sits one time unit after the last and repeats its value: after time 2,
            // value 5 comes time 3, value 5. With no keys left, the first one lands at time 1,
            // value 0.
            var last = keys.Count > 0 ? keys[^1] : new Keyframe(0, 0);
            keys.Add(new Keyframe(last.Time + 1f, last.Value));
            changed = true;
        }
        ImGui.TextDisabled("time, value, in, out");
        ImGui.TreePop();
        if (changed) value = new AnimationCurve(keys);
        return changed;
    }

    // A reference: any object of this scene (or one with the component asked for), or none.
    private bool EditReference(string label, Type type, ref object? value)
    {
        // A component reference is reduced to its object, so that names and the selected mark are
        // compared object to object.
        var current = value switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        string shown = current is null ? "(none)" : Library.TryGetTemplateName(current, out var template) ? $"template {template}" : current.Name;
        bool changed = false;
        if (ImGui.BeginCombo(label, shown))
        {
            if (ImGui.Selectable("(none)", current is null)) { value = null; changed = true; }
            // Templates first: what a spawner copies is usually one of them.
            foreach (var name in ContentNames("templates"))
            {
                GameObject root;
                // A template that fails to load is left out of the list, so one broken file
                // doesn't stop the others from being chosen.
                try { root = Library.LoadTemplate(name); }
                catch (ContentLoadException) { continue; }
                // For a component field, a template qualifies only if its root carries that
                // component; children are not searched.
                if (type != typeof(GameObject) && root.GetComponent(type) is null) continue;
                if (!ImGui.Selectable($"template {name}", ReferenceEquals(root, current))) continue;
                value = type == typeof(GameObject) ? root : root.GetComponent(type);
                changed = true;
            }
            ImGui.Separator();
            foreach (var candidate in Candidates(type))
            {
                // Objects may share a name, so the hash code after ## gives their rows separate
                // ids without being shown.
                if (!ImGui.Selectable($"{candidate.Name}##{candidate.GetHashCode()}", ReferenceEquals(candidate, current))) continue;
                value = type == typeof(GameObject) ? candidate : candidate.GetComponent(type);
                changed = true;
            }
            ImGui.EndCombo();
        }
        return changed;
    }

    // An asset of the field's type, chosen by name from content/assets.
    private bool EditAsset(string label, Type type, ref object? value, Asset? current)
    {
        bool changed = false;
        // A closed combo returns here, so assets are loaded only while the list is open.
        if (!ImGui.BeginCombo(label, current is null ? "(none)" : current.Name)) return false;
        if (ImGui.Selectable("(none)", current is null)) { value = null; changed = true; }
        foreach (var name in ContentNames("assets"))
        {
            Asset asset;
            // The file name doesn't tell the asset's type, so it is loaded as a plain Asset and
            // then checked against the field's type.
            try { asset = Library.LoadAsset(name, typeof(Asset)); }
            catch (ContentLoadException) { continue; }
            if (!type.IsInstanceOfType(asset)) continue;
            if (!ImGui.Selectable(name, ReferenceEquals(asset, current))) continue;
            value = asset;
            changed = true;
        }
        ImGui.EndCombo();
        return changed;
    }

    /// <summary>
    /// File names by content folder. A folder is read on first use and answered from here
    /// afterwards, so a file added later stays unlisted while the entry remains.
    /// </summary>
    private readonly Dictionary<string, string[]> _contentNames = new();

    private string[] ContentNames(string folder)
    {
        if (_contentNames.TryGetValue(folder, out var names)) return names;
        var path = Path.Combine(Library.Root, folder);
        // A missing folder counts as empty. The names are sorted because the file system promises
        // no order, and ordinal sorting doesn't vary with the user's language.
        names = Directory.Exists(path)
            ? Directory.GetFiles(path, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray()
            : [];
        _contentNames[folder] = names;
        return names;
    }

    /// <summary>
    /// Walks the scene lazily at each call, so the choices match the objects as they stand,
    /// including children at any depth.
    /// </summary>
    private IEnumerable<GameObject> Candidates(Type type)
    {
        foreach (var root in Roots())
            foreach (var go in LevelDocument.Walk(root))
                if (type == typeof(GameObject) || go.GetComponent(type) is not null) yield return go;
    }
}
