using System.Globalization;
using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>
/// One operation a button calls, written in scene data:
/// <c>{"target": {"ref": "gameManager"}, "method": "LoadNextLevel"}</c>, or with one argument
/// (<c>"argument": "5"</c>, read as the operation's parameter type: text, whole or decimal
/// number, true/false or an enum name). A target given as an object searches its components
/// for the operation (narrowed by <c>"component": "TypeName"</c> if two have it); a target
/// given with a component id (<c>{"ref": "obj", "component": "id"}</c>) uses that component.
/// </summary>
public sealed class ClickBinding
{
    [Authored("target")] public Component? Target;
    [Authored("component")] public string? Component;
    [Authored("method")] public string Method = "";
    [Authored("argument")] public string? Argument;

    /// <summary>Finds the public operation by reflection; null with the reason when there is none.</summary>
    internal BoundCall? Resolve(out string problem)
    {
        problem = "";
        if (Target is null || Target.IsDestroyed)
        {
            problem = $"no target for '{Method}'";
            return null;
        }
        if (string.IsNullOrEmpty(Method))
        {
            problem = $"no operation named for '{Target.GameObject.AuthoredId ?? Target.GameObject.Name}'";
            return null;
        }
        var owner = Target.GameObject;
        // Named as in the scene file, where the designer will look.
        var ownerName = owner.AuthoredId ?? owner.Name;
        bool wholeObject = Target is Transform;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            var candidate = owner.GetComponentAt(i);
            if (!wholeObject && !ReferenceEquals(candidate, Target)) continue;
            if (Component is { Length: > 0 } typeName && candidate.GetType().Name != typeName && candidate.GetType().FullName != typeName) continue;
            var call = Match(candidate);
            if (call is not null) return call;
        }
        string shape = Argument is null ? "()" : $"(\"{Argument}\")";
        string where = wholeObject ? $"object '{ownerName}'" : $"{Target.GetType().Name} on '{ownerName}'";
        problem = $"no public operation {Method}{shape} on {where}";
        return null;
    }

    private BoundCall? Match(Component candidate)
    {
        foreach (var method in candidate.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != Method || method.IsGenericMethodDefinition) continue;
            var parameters = method.GetParameters();
            if (Argument is null && parameters.Length == 0) return new BoundCall(candidate, method, null);
            if (Argument is not null && parameters.Length == 1 && TryConvert(Argument, parameters[0].ParameterType, out var value))
                return new BoundCall(candidate, method, [value]);
        }
        return null;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d)) { value = d; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        return false;
    }
}
