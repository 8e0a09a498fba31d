using Fusewick.Platform.Core;

namespace Fusewick.Platform.Services;

/// <summary>
/// A rewarded-video service that plays a pretend video on this machine: it becomes ready a short
/// while after start-up, a shown video covers the screen (the host draws the overlay with a
/// countdown and a skip button) for a few seconds of real time, and the outcome reaches the
/// listeners on the main thread in the frame loop. The game's input is held off and its clock
/// held while it plays.
/// </summary>
public sealed class LocalRewardedVideo : IRewardedVideoService, IEngineSystem
{
    private enum Note : byte { Ready, Error, Start, Finish }

    private readonly Engine _engine;
    private readonly ServiceSettings _settings;
    private readonly ServiceEventLog _events;
    private readonly List<IAdsListener> _listeners = new();
    private readonly List<(Note Kind, string Text, ShowResult Result)> _pending = new();
    private readonly List<(Note Kind, string Text, ShowResult Result)> _delivering = new();
    private double _now;
    private double _readyAt = double.MaxValue;
    private bool _announcedReady;
    private string _placement = "";

    public LocalRewardedVideo(Engine engine, ServiceSettings settings, ServiceEventLog events)
    {
        _engine = engine;
        _settings = settings;
        _events = events;
    }

    public RewardedVideoMode Mode { get; set; }
    public bool IsInitialized { get; private set; }
    public bool IsShowing { get; private set; }
    public int InitializeCount { get; private set; }
    public string? GameId { get; private set; }

    /// <summary>Seconds of the video shown so far, and in all.</summary>
    public float Elapsed { get; private set; }
    public float Duration => Mode == RewardedVideoMode.AlwaysFail ? 0.5f : _settings.VideoSeconds;
    public bool CanSkip => IsShowing && Elapsed >= _settings.VideoSkippableAfterSeconds;

    /// <summary>Seconds the closing card stays up after a video has run to its end, before the outcome is told.</summary>
    public const float EndCardSeconds = 0.6f;

    /// <summary>True once the video on screen has run to its end: the reward is earned, only the closing card is left.</summary>
    public bool PlayedToEnd => IsShowing && Mode != RewardedVideoMode.AlwaysFail && Elapsed >= Duration;

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad)
    {
        InitializeCount++;
        GameId = gameId;
        IsInitialized = true;
        _readyAt = _now + _settings.VideoReadySeconds;
        _announcedReady = false;
        _events.Record("RewardedVideo", $"initialize gameId={gameId} testMode={testMode} perPlacementLoad={enablePerPlacementLoad}");
    }

    public bool IsReady(string placementId)
    {
        if (!IsInitialized || IsShowing) return false;
        return Mode switch
        {
            RewardedVideoMode.AlwaysReady => true,
            RewardedVideoMode.NeverReady => false,
            _ => _now >= _readyAt,
        };
    }

    public void Show(string placementId)
    {
        _events.Record("RewardedVideo", $"show {placementId}");
        if (!IsReady(placementId))
        {
            Queue(Note.Error, $"No video is ready for '{placementId}'.");
            Queue(Note.Finish, placementId, ShowResult.Failed);
            return;
        }
        _placement = placementId;
        IsShowing = true;
        Elapsed = 0;
        _engine.Input.Suppressed = true;
        _engine.Time.TakeHold(this);
        Queue(Note.Start, placementId);
    }

    /// <summary>The player pressed skip (ignored until the video may be skipped).</summary>
    public void Skip()
    {
        // Closing the end card is not skipping: the video was watched.
        if (PlayedToEnd) End(ShowResult.Finished);
        else if (CanSkip) End(ShowResult.Skipped);
    }

    public void AddListener(IAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdsListener listener) => _listeners.Remove(listener);

    public int ListenerCount => _listeners.Count;

    void IEngineSystem.LateFrame()
    {
        float delta = _engine.Time.UnscaledDeltaTime;
        _now += delta;
        if (IsShowing)
        {
            Elapsed += delta;
            if (Mode == RewardedVideoMode.AlwaysFail) { if (Elapsed >= Duration) End(ShowResult.Failed); }
            else if (Elapsed >= Duration + EndCardSeconds) End(ShowResult.Finished);
        }
        if (!_announcedReady && IsReady(_placement))
        {
            _announcedReady = true;
            Queue(Note.Ready, _placement.Length > 0 ? _placement : "rewardedVideo");
        }
        Deliver();
    }

    private void End(ShowResult result)
    {
        IsShowing = false;
        _engine.Input.Suppressed = false;
        _engine.Time.ReleaseHold(this);
        _readyAt = _now + _settings.VideoReadySeconds;
        _announcedReady = false;
        _events.Record("RewardedVideo", $"finished {_placement} {result}");
        Queue(Note.Finish, _placement, result);
    }

    private void Queue(Note kind, string text, ShowResult result = ShowResult.Failed) => _pending.Add((kind, text, result));

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        _delivering.AddRange(_pending);
        _pending.Clear();
        var listeners = _listeners.ToArray(); // a listener may leave (or a screen may go) while we call
        foreach (var (kind, text, result) in _delivering)
            foreach (var listener in listeners)
            {
                try
                {
                    switch (kind)
                    {
                        case Note.Ready: listener.OnAdsReady(text); break;
                        case Note.Error: listener.OnAdsDidError(text); break;
                        case Note.Start: listener.OnAdsDidStart(text); break;
                        case Note.Finish: listener.OnAdsDidFinish(text, result); break;
                    }
                }
                catch (Exception ex)
                {
                    _engine.Log.Error($"Rewarded video listener {listener} failed: {ex}");
                }
            }
        _delivering.Clear();
    }
}
