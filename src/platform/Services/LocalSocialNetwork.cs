using Fusewick.Platform.Core;

namespace Fusewick.Platform.Services;

/// <summary>
/// A social network that records what it is told and calls back on the main thread: its start
/// completes on the next frame, and it reports the game hidden or shown when the window is
/// minimised or restored.
/// </summary>
public sealed class LocalSocialNetwork : ISocialNetworkService, IEngineSystem
{
    private readonly Engine _engine;
    private readonly ServiceSettings _settings;
    private readonly ServiceEventLog _events;
    private Action? _onInit;
    private Action<bool>? _onHide;
    private bool _initPending;
    private bool? _visibilityPending;
    private bool _visible = true;

    public LocalSocialNetwork(Engine engine, ServiceSettings settings, ServiceEventLog events)
    {
        _engine = engine;
        _settings = settings;
        _events = events;
    }

    public string Name => "SocialNetwork";
    public bool IsInitialized { get; private set; }
    public int ActivationCount { get; private set; }
    public int InitCount { get; private set; }

    public void ActivateApp()
    {
        ActivationCount++;
        _events.Record(Name, "activate app");
    }

    public void Init(Action? onInitComplete, Action<bool>? onHideGame, string? authResponse = null)
    {
        InitCount++;
        _onInit = onInitComplete;
        _onHide = onHideGame;
        _initPending = true;
        _events.Record(Name, $"init authResponse={(authResponse is null ? "none" : "given")}");
    }

    /// <summary>The host reports the window hidden (false) or shown again (true).</summary>
    public void SetGameVisible(bool visible)
    {
        if (visible == _visible) return;
        _visible = visible;
        _visibilityPending = visible;
    }

    void IEngineSystem.LateFrame()
    {
        if (_initPending)
        {
            _initPending = false;
            IsInitialized = _settings.SocialInitSucceeds;
            _events.Record(Name, IsInitialized ? "initialized" : "initialization failed");
            Call(_onInit);
        }
        if (_visibilityPending is { } shown)
        {
            _visibilityPending = null;
            if (_onHide is not null)
            {
                try { _onHide(shown); }
                catch (Exception ex) { _engine.Log.Error($"{Name} hide callback failed: {ex}"); }
            }
        }
    }

    private void Call(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { _engine.Log.Error($"{Name} callback failed: {ex}"); }
    }
}
