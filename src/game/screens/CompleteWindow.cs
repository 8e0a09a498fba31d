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
/// cheaper way, when no video is ready).
/// </summary>
public sealed class CompleteWindow : Behaviour, IAdsListener
{
    public const string AdsString = "rewardedVideo";

    private const float ButtonsDelay = 2f;
    private const float CountPause = 0.5f;
    private const float CountSeconds = 1f;
    private const double CoinTickGap = 0.05;

    [Authored] private Label? _totalMoneyText;
    [Authored] private Label? _thisLevelMoneyText;
    [Authored] private Label? _curLevelLabel;
    /// <summary>Elapsed seconds (0 to 1) to the factor of both count-ups.</summary>
    [Authored] private AnimationCurve? _curve = new();
    [Authored] private GameObject? _delayedButtonParent;
    [Authored] private Image? _progressImage;
    [Authored] private Label? _percentLabel;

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

    public bool IsShown => _rootCanvas is { Enabled: true };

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
    }

    protected override void OnDestroy() => Ads.RemoveListener(this);

    public void SetEnabled(bool active)
    {
        if (_rootCanvas is not null) _rootCanvas.Enabled = active;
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

    /// <summary>The coin total as plain digits; written only when the screen opens, since paying always loads another scene.</summary>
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

    public void LoadNextLevel() => _gameManager?.LoadNextLevel();

    public void ReloadCurrentLevel() => _gameManager?.ReloadLevel();

    public void ContinuePlaying()
    {
        var game = _gameManager;
        Action? resume = game is null ? null : game.ContinuePlaying;
        TryShowAds(resume, resume);
    }

    public void CollectFreeMoneyAndLoadNext() => _gameManager?.CollectFreeMoneyAndLoadNext();

    public void CollectAdMoneyAndLoadNext()
    {
        var game = _gameManager;
        TryShowAds(game is null ? null : game.CollectAdMoneyAndLoadNext, CollectFreeMoneyAndLoadNext);
    }

    /// <summary>The chest percentage: f x 100.1 truncated, in single precision, so 0.3 reads 30 and 1 reads 100.</summary>
    private static int ChestPercent(float fill)
    {
        float scaled = fill * 100.1f;
        return (int)scaled;
    }

    private void TryShowAds(Action? onSuccess, Action? onFailed)
    {
        var ads = Ads;
        if (ads.IsReady(AdsString))
        {
            Log.Info("Showing ad");
            _onAdsShownAction = onSuccess;
            ads.Show(AdsString);
            return;
        }
        Log.Error("Ads weren't ready!");
        onFailed?.Invoke();
    }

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

        t = 0f;
        do
        {
            t += Time.DeltaTime;
            float f = startFill + ((endFill - startFill) * Factor(t));
            if (_percentLabel is not null) _percentLabel.Text = PercentText(f);
            bar.FillAmount = f;
            yield return Wait.NextFrame;
        }
        while (t < CountSeconds);

        // The percentage keeps the last frame's text; only the bar lands exactly.
        bar.FillAmount = endFill;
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
        // Whatever this screen asked for last; a skipped or failed video keeps it for the next try.
        if (result == ShowResult.Finished) _onAdsShownAction?.Invoke();
    }
}
