/*
 * Resolves the names of a controller to array indices in one pass through Build. Parameters come
 * first, then states, whose blends refer to parameters, and last transitions, which refer to both.
 * Problems are collected in a list instead of thrown, so one run reports as many as it can, and a
 * graph comes back even then; callers must discard it if the list is not empty. Animators share
 * the graph and keep their own parameter values and play positions.
 */
namespace Fusewick.Platform.Animation;

/// <summary>
/// A controller with every name resolved to an index, so that animators step it each frame
/// without lookups by text. Built once per change of the controller and shared.
/// </summary>
internal sealed class ControllerGraph
{
    public sealed class State
    {
        public required string Name;
        public required int Id;
        public required float Speed;
        /// <summary>Parameter index of the blend, -1 for a single clip (or none).</summary>
        public required int BlendParameter;
        /// <summary>Indices into <see cref="Clips"/>, ordered by threshold.</summary>
        public required int[] Clips;
        /// <summary>
        /// Runs parallel to Clips in ascending order, which Animator.Weigh relies on: with
        /// thresholds 0, 1 and 3 a value of 1.5 lies a quarter of the way from 1 to 3, giving
        /// weights 0, 0.75 and 0.25.
        /// </summary>
        public required float[] Thresholds;
        /// <summary>
        /// Filled in after all states exist, in authored order; the first transition that passes is
        /// taken.
        /// </summary>
        public Transition[] Transitions = [];
    }

    public readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);

    public sealed class Transition
    {
        /// <summary>
        /// Index of the source state, or -1 for any state.
        /// </summary>
        public required int From;
        public required int To;
        public required Condition[] Conditions;
        public required float Duration;
        public required bool HasExitTime;
        public required float ExitTime;
        public required bool CanTransitionToSelf;
    }

    private ControllerGraph() { }

    public int[] ParameterIds = [];
    public AnimatorParameterKind[] ParameterKinds = [];
    public float[] ParameterDefaults = [];
    public string[] ParameterNames = [];
    /// <summary>
    /// Maps the hash of a name to its index in the parallel Parameter arrays.
    /// </summary>
    public Dictionary<int, int> ParameterIndex = new();
    public State[] States = [];
    public Dictionary<int, int> StateIndex = new();
    /// <summary>
    /// Animators try these before the transitions of the current state.
    /// </summary>
    public Transition[] AnyTransitions = [];
    /// <summary>
    /// Clips of all states without repeats, so states that play the same clip share one index.
    /// </summary>
    public AnimationClip[] Clips = [];
    public int DefaultState;

    public static ControllerGraph Build(AnimatorController controller, List<string> problems)
    {
        var graph = new ControllerGraph();
        var parameters = controller.Parameters;
        graph.ParameterIds = new int[parameters.Count];
        graph.ParameterKinds = new AnimatorParameterKind[parameters.Count];
        graph.ParameterDefaults = new float[parameters.Count];
        graph.ParameterNames = new string[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p.Name.Length == 0) problems.Add($"parameter {i} has no name");
            // Ids are hashes, so two different names with the same hash are reported here as well.
            if (!graph.ParameterIndex.TryAdd(p.Id, i)) problems.Add($"parameter '{p.Name}' is declared twice");
            graph.ParameterIds[i] = p.Id;
            graph.ParameterKinds[i] = p.Kind;
            // A trigger starts unset whatever default was authored, so it cannot fire a transition
            // before game code sets it.
            graph.ParameterDefaults[i] = p.Kind == AnimatorParameterKind.Trigger ? 0f : p.Default;
            graph.ParameterNames[i] = p.Name;
        }

        var clips = new List<AnimationClip>();
        var states = controller.States;
        if (states.Count == 0) problems.Add("a controller needs at least one state");
        graph.States = new State[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            // The AnyState name is reserved because a transition's source would otherwise be
            // ambiguous.
            if (s.Name.Length == 0 || s.Name == AnimatorController.AnyState) problems.Add($"state {i} needs a name other than '{AnimatorController.AnyState}'");
            else if (!graph.StateIndex.TryAdd(s.Id, i)) problems.Add($"state '{s.Name}' is declared twice");
            // Built even when the name is bad, so that indices keep matching the authored list and
            // problems inside the state are reported too.
            graph.States[i] = BuildState(graph, s, clips, problems);
        }
        graph.Clips = clips.ToArray();

        graph.DefaultState = 0;
        // An empty name skips the lookup and leaves index 0, the first state.
        if (controller.DefaultState.Length > 0 && !graph.StateIndex.TryGetValue(Animator.StringToHash(controller.DefaultState), out graph.DefaultState))
            problems.Add($"default state '{controller.DefaultState}' is not a state");

        var any = new List<Transition>();
        var perState = new List<Transition>[states.Count];
        foreach (var t in controller.Transitions)
        {
            // Null means the transition was rejected and its problem is already in the list.
            var built = BuildTransition(graph, t, problems);
            if (built is null) continue;
            if (built.From < 0) any.Add(built);
            else (perState[built.From] ??= new()).Add(built);
        }
        graph.AnyTransitions = any.ToArray();
        for (int i = 0; i < states.Count; i++) graph.States[i].Transitions = perState[i]?.ToArray() ?? [];
        return graph;
    }

    private static State BuildState(ControllerGraph graph, AnimatorState s, List<AnimationClip> clips, List<string> problems)
    {
        int blendParameter = -1;
        var motions = new List<(AnimationClip Clip, float Threshold)>();
        if (s.Clip is not null && s.Blend is not null) problems.Add($"state '{s.Name}' has both a clip and a blend; give it one");
        if (s.Blend is { } blend)
        {
            // A failed lookup writes 0 to blendParameter, not -1, so only the recorded problem
            // keeps such a state from blending by the wrong parameter.
            if (!graph.ParameterIndex.TryGetValue(Animator.StringToHash(blend.Parameter), out blendParameter))
                problems.Add($"state '{s.Name}' blends by '{blend.Parameter}', which is not a parameter");
            else if (graph.ParameterKinds[blendParameter] != AnimatorParameterKind.Float)
                problems.Add($"state '{s.Name}' blends by '{blend.Parameter}', which is not a float");
            if (blend.Motions.Count == 0) problems.Add($"state '{s.Name}' has a blend without clips");
            foreach (var m in blend.Motions)
            {
                if (m.Clip is null) problems.Add($"state '{s.Name}' has a blend entry without a clip");
                else motions.Add((m.Clip, m.Threshold));
            }
            // Weigh takes the first and last entries as the ends of the range, so authored order
            // cannot be kept.
            motions.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
        }
        else if (s.Clip is not null)
        {
            motions.Add((s.Clip, 0f));
        }

        var indices = new int[motions.Count];
        var thresholds = new float[motions.Count];
        for (int i = 0; i < motions.Count; i++)
        {
            // Reuses the index of a clip already listed: if one state blends walk and run and the
            // next plays run, they get indices 0, 1 and 1.
            int index = clips.IndexOf(motions[i].Clip);
            if (index < 0)
            {
                index = clips.Count;
                clips.Add(motions[i].Clip);
            }
            indices[i] = index;
            thresholds[i] = motions[i].Threshold;
        }
        return new State
        {
            Name = s.Name,
            Id = s.Id,
            Speed = s.Speed,
            BlendParameter = blendParameter,
            Clips = indices,
            Thresholds = thresholds,
        };
    }

    private static Transition? BuildTransition(ControllerGraph graph, AnimatorTransition t, List<string> problems)
    {
        int from = -1;
        bool ok = true;
        // For AnyState the lookup is skipped and from stays -1; a failed lookup sets it to 0,
        // which is why ok has to record the failure.
        if (t.From != AnimatorController.AnyState && !graph.StateIndex.TryGetValue(Animator.StringToHash(t.From), out from))
        {
            problems.Add($"transition from '{t.From}': no such state");
            ok = false;
        }
        if (!graph.StateIndex.TryGetValue(Animator.StringToHash(t.To), out int to))
        {
            problems.Add($"transition from '{t.From}' to '{t.To}': no such state");
            ok = false;
        }
        var conditions = new Condition[t.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            if (!graph.ParameterIndex.TryGetValue(Animator.StringToHash(c.Parameter), out int parameter))
            {
                problems.Add($"transition from '{t.From}' to '{t.To}' tests '{c.Parameter}', which is not a parameter");
                ok = false;
                // The checks below index ParameterKinds and need a valid parameter.
                continue;
            }
            bool isFloat = graph.ParameterKinds[parameter] == AnimatorParameterKind.Float;
            bool numeric = c.Mode is ConditionMode.Greater or ConditionMode.Less;
            // Floats go only with Greater or Less, bools and triggers only with If or IfNot; a
            // float tested with If gives true against false and is refused.
            if (isFloat != numeric)
            {
                problems.Add($"transition from '{t.From}' to '{t.To}' tests '{c.Parameter}' with {c.Mode}, which does not suit a {graph.ParameterKinds[parameter]}");
                ok = false;
            }
            // An unset trigger is 0 and would pass IfNot without anyone setting it.
            if (c.Mode == ConditionMode.IfNot && graph.ParameterKinds[parameter] == AnimatorParameterKind.Trigger)
            {
                problems.Add($"transition from '{t.From}' to '{t.To}' tests trigger '{c.Parameter}' with IfNot; triggers can only be tested with If");
                ok = false;
            }
            conditions[i] = new Condition(parameter, c.Mode, c.Threshold);
        }
        // An exit time is accepted in place of a condition, since the transition then waits for
        // the play position.
        if (from < 0 && t.From == AnimatorController.AnyState && conditions.Length == 0 && !t.HasExitTime)
        {
            problems.Add($"transition from any state to '{t.To}' has no condition, so it would fire every frame");
            ok = false;
        }
        // Comes after all checks so that one transition can report several problems.
        if (!ok) return null;
        // A negative duration is raised to 0, which Animator treats as a switch without a
        // cross-fade.
        return new Transition
        {
            From = from,
            To = to,
            Conditions = conditions,
            Duration = MathF.Max(0f, t.Duration),
            HasExitTime = t.HasExitTime,
            ExitTime = t.ExitTime,
            CanTransitionToSelf = t.CanTransitionToSelf,
        };
    }
}
