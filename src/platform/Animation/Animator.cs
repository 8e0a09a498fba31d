using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the children its clips name.
/// Game code drives it through float, bool and trigger parameters, by an id computed once
/// from the name with <see cref="StringToHash"/>. It poses after every behaviour's Update, so a
/// parameter set this frame shows this frame. A disabled animator leaves the pose exactly as
/// it is, which lets physics take a ragdoll over.
/// </summary>
public sealed class Animator : Behaviour
{
    [Authored("controller")] private AnimatorController? _controller;
    /// <summary>Playback rate of the whole animator.</summary>
    [Authored("speed")] private float _speed = 1f;
    /// <summary>Runs on real time, so it keeps moving while the game is paused (menus).</summary>
    [Authored("unscaledTime")] private bool _unscaledTime;

    private ControllerGraph? _graph;
    private PoseBinding? _binding;
    private float[] _values = [];
    private float[] _pose = [];
    private float[] _nextPose = [];
    private float[] _weights = [];
    private bool _broken;
    private int _state = -1;
    private float _stateTime;
    private int _next = -1;
    private float _nextTime;
    private float _transitionElapsed;
    private float _transitionDuration;
    private HashSet<int>? _warned;

    /// <summary>The id of a parameter or state name; compute it once and keep it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs and machines, unlike string.GetHashCode.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _graph = null;
            _binding = null;
            _broken = false;
            _state = -1;
            _next = -1;
        }
    }

    public float Speed { get => _speed; set => _speed = value; }

    public bool IsInTransition => _next >= 0;

    public AnimatorStateInfo CurrentState => Info(_state, _stateTime);

    /// <summary>The state being faded in; default when not in a transition.</summary>
    public AnimatorStateInfo NextState => _next >= 0 ? Info(_next, _nextTime) : default;

    public bool HasParameter(int id) => EnsureGraph() && _graph!.ParameterIndex.ContainsKey(id);

    public void SetFloat(int id, float value)
    {
        int index = IndexOf(id, null);
        if (index >= 0) _values[index] = value;
    }

    public void SetFloat(string name, float value)
    {
        int index = IndexOf(StringToHash(name), name);
        if (index >= 0) _values[index] = value;
    }

    public float GetFloat(int id) => IndexOf(id, null) is var i and >= 0 ? _values[i] : 0f;
    public float GetFloat(string name) => IndexOf(StringToHash(name), name) is var i and >= 0 ? _values[i] : 0f;

    public void SetBool(int id, bool value) => SetFloat(id, value ? 1f : 0f);
    public void SetBool(string name, bool value) => SetFloat(name, value ? 1f : 0f);
    public bool GetBool(int id) => GetFloat(id) > 0.5f;
    public bool GetBool(string name) => GetFloat(name) > 0.5f;

    /// <summary>Sets a trigger; it stays set until a transition uses it (or <see cref="ResetTrigger(int)"/>).</summary>
    public void SetTrigger(int id) => SetFloat(id, 1f);
    public void SetTrigger(string name) => SetFloat(name, 1f);
    public void ResetTrigger(int id) => SetFloat(id, 0f);
    public void ResetTrigger(string name) => SetFloat(name, 0f);

    /// <summary>Jumps straight into a state, without a cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime);

    public void Play(int stateId, float normalizedTime = 0f)
    {
        if (!EnsureGraph()) return;
        if (!_graph!.StateIndex.TryGetValue(stateId, out int state))
        {
            if (FirstWarning(stateId)) LogWarning($"{Name} has no state with id {stateId}");
            return;
        }
        _state = state;
        _stateTime = normalizedTime;
        _next = -1;
    }

    /// <summary>Takes the current pose of the driven objects as their rest pose and finds them again by path.</summary>
    public void Rebind() => _binding = null;

    /// <summary>Steps the animator by deltaTime seconds and poses the objects, as a frame does.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!EnsureGraph()) return;
        var graph = _graph!;
        _binding ??= Bind(graph);
        if (_state < 0) _state = graph.DefaultState;

        float step = deltaTime * _speed;
        _stateTime += step * graph.States[_state].Speed / StateLength(_state);
        if (_next >= 0)
        {
            _nextTime += step * graph.States[_next].Speed / StateLength(_next);
            _transitionElapsed += step;
            if (_transitionElapsed >= _transitionDuration)
            {
                _state = _next;
                _stateTime = _nextTime;
                _next = -1;
            }
        }
        if (_next < 0) TryTransition(graph);

        var binding = _binding;
        SampleState(_state, _stateTime, _pose);
        if (_next >= 0)
        {
            SampleState(_next, _nextTime, _nextPose);
            binding.Mix(_pose, _nextPose, _transitionDuration > 0f ? _transitionElapsed / _transitionDuration : 1f);
        }
        binding.Apply(_pose);
    }

    protected internal override void LateUpdate() => Evaluate(_unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void TryTransition(ControllerGraph graph)
    {
        var chosen = Pick(graph.AnyTransitions) ?? Pick(graph.States[_state].Transitions);
        if (chosen is null) return;
        foreach (var condition in chosen.Conditions)
            if (graph.ParameterKinds[condition.Parameter] == AnimatorParameterKind.Trigger) _values[condition.Parameter] = 0f;
        if (chosen.Duration <= 0f)
        {
            _state = chosen.To;
            _stateTime = 0f;
            return;
        }
        _next = chosen.To;
        _nextTime = 0f;
        _transitionElapsed = 0f;
        _transitionDuration = chosen.Duration;
    }

    private ControllerGraph.Transition? Pick(ControllerGraph.Transition[] transitions)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.From < 0 && t.To == _state && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && _stateTime < t.ExitTime) continue;
            if (Holds(t.Conditions)) return t;
        }
        return null;
    }

    private bool Holds(ControllerGraph.Condition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v > 0.5f,
                ConditionMode.IfNot => v <= 0.5f,
                ConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void SampleState(int index, float normalizedTime, float[] pose)
    {
        var binding = _binding!;
        var state = _graph!.States[index];
        if (state.Clips.Length == 0)
        {
            binding.ResetToRest(pose);
            return;
        }
        binding.Clear(pose);
        Weigh(state);
        var clips = _graph.Clips;
        for (int i = 0; i < state.Clips.Length; i++)
        {
            float w = _weights[i];
            if (w <= 0f) continue;
            var clip = clips[state.Clips[i]];
            binding.Accumulate(state.Clips[i], clip.TimeAt(normalizedTime), w, pose);
        }
    }

    /// <summary>Weights of a state's clips for the current value of its blend parameter, into _weights.</summary>
    private void Weigh(ControllerGraph.State state)
    {
        int count = state.Clips.Length;
        Array.Clear(_weights, 0, count);
        if (count == 1 || state.BlendParameter < 0)
        {
            _weights[0] = 1f;
            return;
        }
        float v = _values[state.BlendParameter];
        var thresholds = state.Thresholds;
        if (v <= thresholds[0]) { _weights[0] = 1f; return; }
        if (v >= thresholds[count - 1]) { _weights[count - 1] = 1f; return; }
        for (int i = 0; i < count - 1; i++)
        {
            float low = thresholds[i], high = thresholds[i + 1];
            if (v > high) continue;
            float t = high > low ? (v - low) / (high - low) : 1f;
            _weights[i] = 1f - t;
            _weights[i + 1] = t;
            return;
        }
    }

    private float StateLength(int index)
    {
        var state = _graph!.States[index];
        if (state.Clips.Length == 0) return 1f;
        Weigh(state);
        float length = 0f;
        for (int i = 0; i < state.Clips.Length; i++) length += _weights[i] * _graph.Clips[state.Clips[i]].Length;
        // A pose clip (keys at 0 only) counts as over at once.
        return MathF.Max(length, 1e-4f);
    }

    private PoseBinding Bind(ControllerGraph graph)
    {
        var binding = new PoseBinding(Transform, graph, Log);
        _pose = new float[binding.ChannelCount];
        _nextPose = new float[binding.ChannelCount];
        return binding;
    }

    private bool EnsureGraph()
    {
        if (_broken || _controller is null) return false;
        ControllerGraph graph;
        try
        {
            graph = _controller.Graph;
        }
        catch (InvalidOperationException ex)
        {
            _broken = true;
            Log.Error($"[Animator] {Name}: {ex.Message}");
            return false;
        }
        if (ReferenceEquals(graph, _graph)) return true;
        var values = new float[graph.ParameterDefaults.Length];
        Array.Copy(graph.ParameterDefaults, values, values.Length);
        // Values already set survive a controller edit.
        if (_graph is { } old)
            for (int i = 0; i < old.ParameterIds.Length; i++)
                if (graph.ParameterIndex.TryGetValue(old.ParameterIds[i], out int j)) values[j] = _values[i];
        _values = values;
        int most = 1;
        foreach (var s in graph.States) most = Math.Max(most, s.Clips.Length);
        _weights = new float[most];
        _graph = graph;
        _binding = null;
        if (_state >= graph.States.Length || _next >= graph.States.Length)
        {
            _state = -1;
            _next = -1;
        }
        return true;
    }

    private int IndexOf(int id, string? name)
    {
        if (!EnsureGraph())
        {
            if (!_broken && FirstWarning(id)) Log.Warning($"[Animator] {Name} has no controller; parameter '{name ?? id.ToString()}' ignored");
            return -1;
        }
        if (_graph!.ParameterIndex.TryGetValue(id, out int index)) return index;
        if (FirstWarning(id)) Log.Warning($"[Animator] {Name}: controller '{_controller!.Name}' has no parameter '{name ?? id.ToString()}'");
        return -1;
    }

    // Each unknown name is reported once, not every frame it is set.
    private bool FirstWarning(int id) => (_warned ??= new HashSet<int>()).Add(id);

    private AnimatorStateInfo Info(int state, float time)
    {
        if (state < 0 || _graph is null || state >= _graph.States.Length) return default;
        var s = _graph.States[state];
        return new AnimatorStateInfo(s.Name, s.Id, time, StateLength(state));
    }
}
