/*
 * Keeps the authored parameters, states and transitions and turns them into a ControllerGraph when
 * Graph is first read. The result is cached in _graph and shared, and the methods that change the
 * controller drop it, so the next read builds a new one; animators detect that by comparing
 * references. An asset is checked in OnLoaded and fails there with a ContentLoadException. A
 * controller made in code shows its problems only when Validate is called or Graph is read.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>
/// The states, parameters and transitions an animator runs, authored as an asset
/// (content/assets/NAME.json, "type": "AnimatorController") and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController : Asset
{
    /// <summary>Transition source that stands for whichever state is playing.</summary>
    public const string AnyState = "Any";

    [Authored("parameters")] private List<AnimatorParameter> _parameters = new();
    [Authored("states")] private List<AnimatorState> _states = new();
    [Authored("transitions")] private List<AnimatorTransition> _transitions = new();
    /// <summary>State entered first; the first state when empty.</summary>
    [Authored("defaultState")] private string _defaultState = "";

    /// <summary>
    /// Null means the graph has to be built. A new method that changes the lists must reset it too,
    /// or animators keep running on the old indices.
    /// </summary>
    private ControllerGraph? _graph;

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public string DefaultState
    {
        get => _defaultState;
        set { _defaultState = value; _graph = null; }
    }

    public AnimatorController AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        _parameters.Add(new AnimatorParameter { Name = name, Kind = kind, Default = defaultValue });
        _graph = null;
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        _states.Add(new AnimatorState { Name = name, Clip = clip, Speed = speed });
        _graph = null;
        return this;
    }

    public AnimatorController AddBlendState(string name, string parameter, params BlendMotion[] motions)
    {
        // Motions may come in any order, as ControllerGraph sorts them by threshold.
        var blend = new AnimatorBlend { Parameter = parameter };
        blend.Motions.AddRange(motions);
        _states.Add(new AnimatorState { Name = name, Blend = blend });
        _graph = null;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        _graph = null;
        return this;
    }

    /// <summary>
    /// The exit time stays off here, so a transition from AnyState needs at least one condition to
    /// pass validation.
    /// </summary>
    public AnimatorController AddTransition(string from, string to, float duration, params AnimatorCondition[] conditions)
    {
        var transition = new AnimatorTransition { From = from, To = to, Duration = duration };
        transition.Conditions.AddRange(conditions);
        return AddTransition(transition);
    }

    /// <summary>The problems that keep this controller from running; empty when it is sound.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        // The built graph is thrown away and the cache left alone; only the list of problems
        // matters.
        ControllerGraph.Build(this, problems);
        return problems;
    }

    /// <summary>The resolved form animators run; rebuilt after any change made in code.</summary>
    internal ControllerGraph Graph
    {
        get
        {
            if (_graph is not null) return _graph;
            var problems = new List<string>();
            var graph = ControllerGraph.Build(this, problems);
            // A failed build is not cached, so each further read builds and throws again; Animator
            // catches the exception and stops asking until it gets another controller.
            if (problems.Count > 0) throw new InvalidOperationException($"Animator controller '{Name}': {string.Join("; ", problems)}");
            return _graph = graph;
        }
    }

    protected internal override void OnLoaded()
    {
        var problems = Validate();
        if (problems.Count == 0) return;
        var file = ContentLibrary.DisplayPath($"assets/{Name}.json");
        var errors = new List<ContentError>();
        // Each problem becomes its own error in one exception, so an author sees them all after a
        // single load.
        foreach (var problem in problems) errors.Add(new ContentError(file, null, nameof(AnimatorController), null, problem));
        throw new ContentLoadException(errors);
    }
}
