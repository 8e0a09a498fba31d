using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Services;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// One result screen (win, continue or lose). Showing it writes the level and the coin total,
/// brings its buttons up 2 seconds later and listens to the rewarded-video service; the win
/// screen also counts the reward up and runs the chest bar. Its buttons call back into the game
/// flow, and the two ad-paid ones act only on a video watched to the end (or at once, the
/// cheaper way, when no video is ready); a line at the bottom says what a press did. Collecting
/// pays at once, then the coins fly into the counter before the next level opens.
/// </summary>
public sealed class CompleteWindow : Behaviour, IAdsListener
{
    public const string AdsString = "rewardedVideo";

    private const float ButtonsDelay = 2f;
    private const float CountPause = 0.5f;
    private const float CountSeconds = 1f;
    private const double CoinTickGap = 0.05;
    private const float CollectSeconds = 1f;
    private const float CollectFlightSeconds = 0.6f;
    private const float ChestBurstSeconds = 0.9f;
    private const float ChestPopSeconds = 0.35f;

    private enum AdAsk : byte { None, Collect, Continue }

    [Authored] private Label? _totalMoneyText;
    [Authored] private Label? _thisLevelMoneyText;
    [Authored] private Label? _curLevelLabel;
    /// <summary>Elapsed seconds (0 to 1) to the factor of both count-ups.</summary>
    [Authored] private AnimationCurve? _curve = new();
    [Authored] private GameObject? _delayedButtonParent;
    [Authored] private Image? _progressImage;
    [Authored] private Label? _percentLabel;

    // Presentation: what the screen covers and hides while up (the play HUD with the level's
    // progress bar), the coins that fly into the counter on collecting, and the chest that
    // opens on the level that empties the bar.
    [Authored] private GameObject? _hideWhileShown;
    [Authored] private CoinFlight? _coinFlight;
    [Authored] private Image? _rewardCoin;
    [Authored] private Image? _counterCoin;
    [Authored] private Image? _chestIcon;
    [Authored] private GameObject? _chestBadge;
    [Authored] private Label? _chestLabel;
    [Authored] private Label? _chestCaption;

    private Canvas? _rootCanvas;
    private Action? _onAdsShownAction;
    private Action? _showButtons;

    // The count-up writes a label every frame; a new string is made only when the number changes.
    private int _countValue;
    private string _countText = "";
    private double _lastCoinTick = double.NegativeInfinity;
    // Every "+N" the count-up can show, made when it starts so the counting frames allocate nothing.
    private string[] _countTexts = [];
    private int _countFirst;

    private static readonly string[] PercentTexts = MakePercentTexts();

    private AdAsk _asked;
    private bool _collecting;
    private bool _left;
    private int _collectFrame;
    private float _collectT;
    private int _collectFrom;
    private int _collectTo;
    private int _collectShown;
    private Action? _collectWatched;
    private Action? _collectFallback;

    public bool IsShown => _rootCanvas is { Enabled: true };

    /// <summary>True from a collect until the next level is asked for: the coins fly and the total counts up.</summary>
    public bool IsCollecting => _collecting;

    /// <summary>True once the chest of this screen has opened (the bar ran down to empty).</summary>
    public bool ChestOpened { get; private set; }

    /// <summary>The reward last handed to <see cref="DisplayCurrentMoney"/> (-1 before any).</summary>
    public int ShownReward { get; private set; } = -1;

    /// <summary>The chest fractions last handed to <see cref="DisplayChestProgress"/> ((-1, -1) before any).</summary>
    public (float Start, float End) ShownChest { get; private set; } = (-1f, -1f);

    private static GameManager? _gameManager => GameManager.Instance;

    private IRewardedVideoService Ads => Engine.Services.Ads;

    protected override void Awake()
    {
        // The screens start hidden because their canvases are disabled in the scene, not here.
        _delayedButtonParent?.SetActive(false);
        _rootCanvas = GetComponent<Canvas>();
        _chestBadge?.SetActive(false);
        _collectWatched = CollectWatched;
        _collectFallback = CollectWithoutVideo;
    }

    protected override void OnDestroy() => Ads.RemoveListener(this);

    public void SetEnabled(bool active)
    {
        if (_rootCanvas is not null) _rootCanvas.Enabled = active;
        // The play HUD (with the level's progress bar) would show through under the screen's counter.
        _hideWhileShown?.SetActive(!active);
        if (!active)
        {
            Ads.RemoveListener(this);
            return;
        }

        var game = _gameManager;
        if (_curLevelLabel is not null && game is not null) _curLevelLabel.Text = TextTables.Of(Engine).Format("level.number", "LEVEL {0}", game.CurLevel);
        DisplayTotalMoney();

        if (_delayedButtonParent is not null)
        {
            _showButtons ??= ShowButtons;
            StartRoutine(GenericCoroutines.DelayAction(ButtonsDelay, _showButtons));
            // Only a screen with buttons can ask for a video, so only such a screen listens for its outcome.
            Ads.AddListener(this);
        }
    }

    /// <summary>The coin total as plain digits, written when the screen opens; after that only the collect's count-up moves it.</summary>
    public void DisplayTotalMoney()
    {
        var game = _gameManager;
        if (_totalMoneyText is not null && game is not null) _totalMoneyText.Text = game.CurMoney.ToString();
    }

    public void DisplayCurrentMoney(int money)
    {
        ShownReward = money;
        if (_thisLevelMoneyText is not null) StartRoutine(LerpTextInt(_thisLevelMoneyText, 0, money));
    }

    public void DisplayChestProgress(float startFill, float endFill)
    {
        ShownChest = (startFill, endFill);
        if (_progressImage is not null) StartRoutine(LerpChestProgress(startFill, endFill));
    }

    // The player's language; the constants are the English, for content without tables.
    private string Text(string id, string english) => TextTables.Of(Engine).Get(id, english);

    public void LoadNextLevel() => _gameManager?.LoadNextLevel();

    public void ReloadCurrentLevel() => _gameManager?.ReloadLevel();

    public void ContinuePlaying()
    {
        if (_collecting) return;
        var game = _gameManager;
        Action? resume = game is null ? null : game.ContinuePlaying;
        TryShowAds(resume, resume, AdAsk.Continue);
    }

    /// <summary>Pays the level's reward; on a screen with a coin counter the coins fly into it and the next level loads after.</summary>
    public void CollectFreeMoneyAndLoadNext() => Collect(watchedVideo: false);

    public void CollectAdMoneyAndLoadNext()
    {
        if (_collecting) return;
        TryShowAds(_collectWatched, _collectFallback, AdAsk.Collect);
    }

    private void CollectWatched() => Collect(watchedVideo: true);

    private void CollectWithoutVideo() => CollectFreeMoneyAndLoadNext();

    private void Collect(bool watchedVideo)
    {
        if (_left) return;
        // A second press while the coins fly is the impatient player's: go on at once.
        if (_collecting)
        {
            FinishCollect();
            return;
        }
        var game = _gameManager;
        if (game is null) return;
        if (_coinFlight is null || _totalMoneyText is null)
        {
            _left = true;
            if (watchedVideo) game.CollectAdMoneyAndLoadNext();
            else game.CollectFreeMoneyAndLoadNext();
            return;
        }
        // Paid and moved on at once, so quitting during the flight changes nothing; only the next scene waits.
        _collectFrom = game.CurMoney;
        game.CollectMoneyAndAdvance(watchedVideo);
        _collectTo = game.CurMoney;
        _collectShown = _collectFrom;
        _collecting = true;
        _collectT = 0f;
        _collectFrame = Time.FrameCount;
        _delayedButtonParent?.SetActive(false);
        if (_rewardCoin is not null && _counterCoin is not null) _coinFlight.Fly(_rewardCoin, _counterCoin, CollectFlightSeconds);
    }

    protected override void Update()
    {
        if (!_collecting) return;
        // A new press after the one that collected skips the rest.
        if (Time.FrameCount > _collectFrame + 1 && Input.GetMouseButtonDown(0))
        {
            FinishCollect();
            return;
        }
        _collectT += Time.DeltaTime;
        // The counter starts as the first coins land and finishes with the last.
        float f = Math.Clamp((_collectT - (CollectFlightSeconds * 0.5f)) / (CollectSeconds - (CollectFlightSeconds * 0.5f)), 0f, 1f);
        int value = (int)(_collectFrom + (((long)_collectTo - _collectFrom) * (double)(f * (2f - f))));
        if (value != _collectShown)
        {
            _collectShown = value;
            if (_totalMoneyText is not null) _totalMoneyText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            TickCoin(f);
        }
        if (_collectT >= CollectSeconds + 0.15f) FinishCollect();
    }

    private void FinishCollect()
    {
        if (_left) return;
        _left = true;
        _collecting = false;
        if (_totalMoneyText is not null) _totalMoneyText.Text = _collectTo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _gameManager?.OpenCurrentLevel();
    }

    /// <summary>The chest percentage: f x 100.1 truncated, in single precision, so 0.3 reads 30 and 1 reads 100.</summary>
    private static int ChestPercent(float fill)
    {
        float scaled = fill * 100.1f;
        return (int)scaled;
    }

    private void TryShowAds(Action? onSuccess, Action? onFailed, AdAsk asking)
    {
        var ads = Ads;
        if (ads.IsReady(AdsString))
        {
            Log.Info("Showing ad");
            _onAdsShownAction = onSuccess;
            _asked = asking;
            ads.Show(AdsString);
            return;
        }
        Log.Error("Ads weren't ready!");
        Tell(asking == AdAsk.Continue ? Text("result.novideo.continued", ResultTexts.NoVideoContinued) : Text("result.novideo.collected", ResultTexts.NoVideoCollected));
        onFailed?.Invoke();
    }

    private static void Tell(string text) => UIContainer.Instance?.Toast?.Show(text);

    private void ShowButtons() => _delayedButtonParent?.SetActive(true);

    private IEnumerator<Wait> LerpTextInt(Label label, int start, int end)
    {
        label.Text = "+" + start;
        PrepareCountTexts(start, end);

        float t = 0f;
        do
        {
            t += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        while (t < CountPause);

        t = 0f;
        int shown = start;
        do
        {
            t += Time.DeltaTime;
            float c = Factor(t);
            int value = (int)(start + (((float)end - start) * c));
            label.Text = CountText(value);
            if (value != shown) TickCoin(c);
            shown = value;
            yield return Wait.NextFrame;
        }
        while (t < CountSeconds);

        // Exact whatever the curve ends on.
        label.Text = CountText(end);
        if (end != shown) TickCoin(1f);
    }

    // A tick for a change of the shown reward, at most one per CoinTickGap of real time, rising as the count climbs.
    private void TickCoin(float progress)
    {
        double now = Time.UnscaledTime;
        if (now - _lastCoinTick < CoinTickGap) return;
        _lastCoinTick = now;
        Engine.Audio.Play(SoundCue.CoinTick, 1f, 1f + (0.3f * progress));
    }

    private IEnumerator<Wait> LerpChestProgress(float startFill, float endFill)
    {
        var bar = _progressImage!;
        bar.FillAmount = startFill;
        if (_percentLabel is not null) _percentLabel.Text = PercentText(startFill);

        float t = 0f;
        do
        {
            t += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        while (t < CountPause);

        // The bar empties on the level that pays five times: that is the chest opening, not progress lost.
        bool opens = endFill < startFill;
        if (opens) OpenChest();

        t = 0f;
        do
        {
            t += Time.DeltaTime;
            float f = startFill + ((endFill - startFill) * Factor(t));
            if (_percentLabel is not null) _percentLabel.Text = PercentText(f);
            bar.FillAmount = f;
            if (opens) PopChestLabel(t);
            yield return Wait.NextFrame;
        }
        while (t < CountSeconds);
        if (opens) PopChestLabel(ChestPopSeconds);

        // The percentage keeps the last frame's text; only the bar lands exactly.
        bar.FillAmount = endFill;
    }

    private void OpenChest()
    {
        ChestOpened = true;
        if (_chestIcon is not null) _chestIcon.Sprite = UiIcons.Get(Engine, UiIcons.Kind.ChestOpen);
        if (_chestLabel is not null) _chestLabel.Text = Text("result.chest.badge", ResultTexts.ChestOpened);
        if (_chestCaption is not null) _chestCaption.Text = Text("result.chest.caption", ResultTexts.ChestOpenedCaption);
        _chestBadge?.SetActive(true);
        if (_chestIcon is not null) _coinFlight?.Burst(_chestIcon, ChestBurstSeconds);
        Engine.Audio.Play(SoundCue.Purchase);
    }

    // The label springs up past its size and settles.
    private void PopChestLabel(float t)
    {
        if (_chestBadge is null) return;
        float k = Math.Clamp(t / ChestPopSeconds, 0f, 1f);
        float size = k < 1f ? (1.35f * MathF.Sin(k * MathF.PI * 0.5f)) - (0.35f * k * k) : 1f;
        _chestBadge.Transform.LocalScale = new System.Numerics.Vector3(size, size, 1f);
    }

    private float Factor(float t) => Math.Clamp(_curve?.Evaluate(t) ?? 0f, 0f, 1f);

    private void PrepareCountTexts(int start, int end)
    {
        long span = Math.Abs((long)end - start) + 1;
        // A huge range would cost more than it saves; those count with a string per change.
        if (span > MaxCountTexts)
        {
            _countTexts = [];
            return;
        }
        _countFirst = Math.Min(start, end);
        _countTexts = new string[span];
        for (int i = 0; i < _countTexts.Length; i++) _countTexts[i] = "+" + (_countFirst + i);
    }

    private const int MaxCountTexts = 4096;

    private string CountText(int value)
    {
        long index = (long)value - _countFirst;
        if (index >= 0 && index < _countTexts.Length) return _countTexts[index];
        if (value != _countValue || _countText.Length == 0)
        {
            _countValue = value;
            _countText = "+" + value;
        }
        return _countText;
    }

    private static string PercentText(float fill)
    {
        int p = ChestPercent(fill);
        return (uint)p < (uint)PercentTexts.Length ? PercentTexts[p] : p + "%";
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + "%";
        return texts;
    }

    public void OnAdsReady(string placementId) { }

    public void OnAdsDidError(string message) { }

    public void OnAdsDidStart(string placementId) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        Log.Info("Ad watching is " + result.ToString());
        var asked = _asked;
        _asked = AdAsk.None;
        // Whatever this screen asked for last; a skipped or failed video keeps it for the next try.
        if (result == ShowResult.Finished)
        {
            if (asked == AdAsk.Collect) Tell(Text("result.watched.collected", ResultTexts.WatchedCollect));
            _onAdsShownAction?.Invoke();
            return;
        }
        if (asked == AdAsk.None) return;
        bool skipped = result == ShowResult.Skipped;
        Tell(asked == AdAsk.Continue
            ? (skipped ? Text("result.skipped.continue", ResultTexts.SkippedContinue) : Text("result.failed.continue", ResultTexts.FailedContinue))
            : (skipped ? Text("result.skipped.collect", ResultTexts.SkippedCollect) : Text("result.failed.collect", ResultTexts.FailedCollect)));
    }
}
