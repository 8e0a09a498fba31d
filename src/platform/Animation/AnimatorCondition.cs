/*
 * Pairs a parameter name with a mode and a threshold as plain data; ControllerGraph resolves the
 * name to an index, and only Greater and Less use the threshold.
 */
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>One test a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    [Authored("parameter")] public string Parameter = "";
    [Authored("mode")] public ConditionMode Mode;
    [Authored("threshold")] public float Threshold;

    public AnimatorCondition() { }

    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }
}
