using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;

namespace Fusewick.Platform.Cameras;

/// <summary>
/// Sits on the real camera and shows the live virtual camera: when the live camera changes it
/// blends from the one that was live to the new one (by the rule for that pair, else the default
/// blend), then follows it. It writes the camera's transform and field of view after every
/// behaviour's LateUpdate.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    [Authored("defaultBlend")] private CameraBlend _defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    [Authored("blends")] private List<CameraBlendRule> _blends = new();
    /// <summary>Blends on real time, so they finish while the game is paused.</summary>
    [Authored("ignoreTimeScale")] private bool _ignoreTimeScale;

    private VirtualCamera? _live;
    private VirtualCamera? _blendFrom;
    private CameraBlend _blend;
    private float _elapsed;
    private bool _blending;
    private bool _fromFrozen;
    private CameraState _fromSnapshot;
    private CameraState _output;
    private bool _hasOutput;

    /// <summary>Raised when the live camera changes: the new one, then the one it replaces (none at first).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    public CameraBlend DefaultBlend { get => _defaultBlend; set => _defaultBlend = value; }
    public List<CameraBlendRule> Blends => _blends;

    /// <summary>The virtual camera the brain is showing or blending to.</summary>
    public VirtualCamera? ActiveVirtualCamera => EngineObject.IsAlive(_live) ? _live : null;

    public bool IsBlending => _blending;

    /// <summary>The blend in progress, if any.</summary>
    public CameraBlendInfo? ActiveBlend => _blending && _live is not null ? new CameraBlendInfo(_blendFrom, _live, _blend, _elapsed) : null;

    /// <summary>The view written to the camera this frame.</summary>
    public CameraState Output => _output;

    /// <summary>The blend used from one camera to another: the most specific rule, else the default.</summary>
    public CameraBlend BlendBetween(VirtualCamera? from, VirtualCamera to)
    {
        int best = -1;
        var blend = _defaultBlend;
        for (int i = 0; i < _blends.Count; i++)
        {
            var rule = _blends[i];
            if (rule.From is not null && rule.From != from) continue;
            if (rule.To is not null && rule.To != to) continue;
            int score = (rule.From is not null ? 2 : 0) + (rule.To is not null ? 1 : 0);
            if (score <= best) continue;
            best = score;
            blend = rule.Blend;
        }
        return blend;
    }

    internal void Step(VirtualCamera? live, float deltaTime, float unscaledDeltaTime)
    {
        float dt = _ignoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (live is null)
        {
            // Nothing to show: the camera keeps the last view it had.
            _live = null;
            _blending = false;
            return;
        }
        if (live != _live)
        {
            var previous = _live;
            StartBlend(previous, live);
            _live = live;
            CameraActivated?.Invoke(live, previous);
        }
        else if (_blending)
        {
            _elapsed += dt;
        }

        if (_blending)
        {
            var from = _fromFrozen || _blendFrom is null ? _fromSnapshot : _blendFrom.State;
            _output = CameraState.Lerp(from, live.State, _blend.Weight(_elapsed));
            if (_elapsed >= _blend.Duration) _blending = false;
        }
        else
        {
            _output = live.State;
        }
        _hasOutput = true;
        Write(_output);
    }

    private void StartBlend(VirtualCamera? previous, VirtualCamera live)
    {
        var blend = previous is null || !_hasOutput ? CameraBlend.Cut : BlendBetween(previous, live);
        if (blend.IsCut)
        {
            _blending = false;
            return;
        }
        // Cut in on a blend: carry on from the view as it stands rather than jump back.
        _fromFrozen = _blending;
        _fromSnapshot = _output;
        _blendFrom = previous;
        _blend = blend;
        _elapsed = 0f;
        _blending = true;
    }

    private void Write(in CameraState state)
    {
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = state.FieldOfView;
    }

    protected internal override void OnEnable() => CameraSystem.Of(Engine).Add(this);
    protected internal override void OnDisable() => CameraSystem.Of(Engine).Remove(this);
}
