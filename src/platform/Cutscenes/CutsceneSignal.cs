using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>
/// A call made once at a moment of the cut-scene: a public operation (or settable property) of a
/// component on a bound object, with no argument, a bool or a float. Component "GameObject"
/// means the object itself (SetActive).
/// </summary>
public sealed class CutsceneSignal
{
    [Authored("time")] public float Time;
    [Authored("target")] public string Target = "";
    /// <summary>Type name of the component; empty takes the first component that has the operation.</summary>
    [Authored("component")] public string Component = "";
    [Authored("operation")] public string Operation = "";
    [Authored("bool")] public bool? BoolArgument;
    [Authored("float")] public float? FloatArgument;

    public override string ToString()
    {
        var argument = BoolArgument is { } b ? (b ? "true" : "false") : FloatArgument?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        var component = Component.Length > 0 ? Component + "." : "";
        return $"{component}{Operation}({argument}) on '{Target}' at {Time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s";
    }
}
