using Fusewick.Platform.Audio;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Cutscenes;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Runs one attempt at one level: waits for the first touch, flies the view from the map to the
/// play camera, reacts to the runner's death (continue, then lose) and escape (fire, cut-scene,
/// win screen), and keeps the player's level number and coins in the preference store.
/// </summary>
public sealed class GameManager : Behaviour
{
    internal const string LevelNumString = "LevelNum";
    internal const string CurrentMoneyString = "CurrentMoney";
    internal const int MoneyPerLevelNum = 100;
    internal const int LevelsToOpenChest = 10;

    private static readonly EngineLocal<SceneLookup.Entry<GameManager>> _instance = new();

    [Authored] private DestructablesContainer? _destructablesContainer;
    [Authored] private GameObject? _explodeFX;
    [Authored] private CutscenePlayer? _director;
    [Authored] private VirtualCamera? _virtualCamera;
    [Authored] private VirtualCamera? _mapVirtualCamera;
    [Authored] private VirtualCamera? _virtualFireCamera;
    [Authored] private VirtualCamera? _virtualMainCamera;
    [Authored] private FireWalker? _fireWalker;
    [Authored] private SplineWalker? _machineWalker;
    [Authored] private float _mapTransitionDuation = 1f;
    [Authored] private float _gameOverScreenDelay = 1.5f;

    private bool _started;
    private bool _revived;

    public static GameManager? Instance => SceneLookup.Find(_instance);

    /// <summary>True while the runner may move.</summary>
    public bool IsGameActive { get; private set; }

    private static UIContainer? _uiOverlay => UIContainer.Instance;

    // ---- progress (kept in the preference store, read and written on every access) ----

    // Levels count from 1 and the game never makes a debt, so a stored level below 1 or a
    // negative coin total is damage; it reads as the nearest real value (the file is left as is).
    public int CurLevel
    {
        get => Math.Max(1, Prefs.GetInt(LevelNumString, 1));
        set => Prefs.SetInt(LevelNumString, value);
    }

    public int CurMoney
    {
        get => Math.Max(0, Prefs.GetInt(CurrentMoneyString, 0));
        set => Prefs.SetInt(CurrentMoneyString, value);
    }

    /// <summary>100 coins per level number, five times that on every 10th level; at most int.MaxValue, so a huge level cannot pay a negative sum.</summary>
    public int GetCurLevelReward()
    {
        int level = CurLevel;
        int multiplier = level % LevelsToOpenChest == 0 ? MoneyPerLevelNum * 5 : MoneyPerLevelNum;
        return Saturate((long)multiplier * level);
    }

    /// <summary>The chest bar of the current level's win screen: from ((L-1) mod 10)/10 to (L mod 10)/10.</summary>
    public (float StartFill, float EndFill) GetChestProgress()
    {
        int level = CurLevel;
        return (PositiveMod(level - 1, LevelsToOpenChest) / 10f, PositiveMod(level, LevelsToOpenChest) / 10f);
    }

    public void CollectFreeMoneyAndLoadNext()
    {
        PayLevelReward(watchedVideo: false);
        LoadNextLevel();
    }

    public void CollectAdMoneyAndLoadNext()
    {
        PayLevelReward(watchedVideo: true);
        LoadNextLevel();
    }

    /// <summary>
    /// What collecting writes, without opening the next level yet (the win screen shows the coins
    /// landing first): the reward paid and the level number moved on together, so quitting in
    /// between can neither lose the reward nor pay the same level twice.
    /// </summary>
    public void CollectMoneyAndAdvance(bool watchedVideo)
    {
        PayLevelReward(watchedVideo);
        AdvanceLevel();
    }

    /// <summary>Opens the level scene of the stored level number.</summary>
    public void OpenCurrentLevel()
        => Engine.Scenes.LoadScene(LevelRotation.BuildIndexForLevel(CurLevel, Engine.Scenes.SceneCountInBuildSettings));

    public void LoadNextLevel()
    {
        AdvanceLevel();
        OpenCurrentLevel();
    }

    private void PayLevelReward(bool watchedVideo)
        => CurMoney = Saturate((long)CurMoney + ((watchedVideo ? 5L : 1L) * GetCurLevelReward()));

    private void AdvanceLevel()
    {
        int old = CurLevel;
        // The last level number is played again rather than wrapping to a negative one.
        CurLevel = old == int.MaxValue ? old : old + 1;
    }

    public void ReloadLevel() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);

    /// <summary>Development aid: forget all progress.</summary>
    internal void PrefsClear()
    {
        Log.Info("All player preferences are cleared!");
        Prefs.DeleteAll();
    }

    /// <summary>Development aid: a pile of coins.</summary>
    internal void GetMoney()
    {
        Log.Info("Here, grab 50k!");
        CurMoney = Saturate((long)CurMoney + 50000);
    }

    // ---- one attempt ----

    protected override void Awake()
    {
        _explodeFX?.SetActive(false);
        if (!FirstSceneLoader.AdsInitialized) FirstSceneLoader.InitializeAds();
        // A level opened without the boot scene still falls back when the next one is broken.
        LevelFallback.Of(Engine);
    }

    protected override void Update()
    {
        if (_started) return;
        // The clock stops under the shop and the pause; a press on them is not the first touch of play.
        if (Time.TimeScale == 0f) return;
        if (Input.WalkHeld)
        {
            // A press on a screen button (the shop's) is not the first touch of play; Space, Enter or the pad's walk always is.
            bool byPointer = Input.PointerHeld || Input.TouchCount > 0;
            if (byPointer && Engine.GetSystem<global::Fusewick.Platform.UI.UiSystem>() is { } ui && ui.HitTest(Input.PointerPosition, out _, out var button) && button is not null) return;
            StartGame();
            _started = true;
        }
    }

    private void StartGame()
    {
        _uiOverlay?.TapToPlayText?.GameObject.SetActive(false);
        _mapVirtualCamera?.GameObject.SetActive(true);
        _virtualMainCamera?.GameObject.SetActive(false);
        StartRoutine(MapFadeCoroutine(() => IsGameActive = true));
    }

    private IEnumerator<Wait> MapFadeCoroutine(Action? onComplete)
    {
        var overlay = _uiOverlay?.MapOverlay;
        if (overlay is not null) overlay.Alpha = 1f;
        _mapVirtualCamera?.GameObject.SetActive(false);
        _virtualMainCamera?.GameObject.SetActive(true);
        var fade = Progress.Over(MathF.Max(0f, _mapTransitionDuation), Time);
        while (!fade.Done)
        {
            fade.Step();
            if (overlay is not null) overlay.Alpha = 1f - fade.Clamped;
            yield return Wait.NextFrame;
        }
        overlay?.GameObject.SetActive(false);
        onComplete?.Invoke();
    }

    /// <summary>The runner was shot.</summary>
    public void GameOver()
    {
        IsGameActive = false;
        if (_revived) ShowGameOverUi();
        else ShowContinueUi();
    }

    private void ShowContinueUi() => StartRoutine(GenericCoroutines.DelayAction(_gameOverScreenDelay, () => _uiOverlay?.ContinueCanvas?.SetEnabled(true)));

    private void ShowGameOverUi() => StartRoutine(GenericCoroutines.DelayAction(_gameOverScreenDelay, () => _uiOverlay?.LooseCanvas?.SetEnabled(true)));

    private void ShowLevelCompleteUi() => StartRoutine(GenericCoroutines.DelayAction(_gameOverScreenDelay, () =>
    {
        var win = _uiOverlay?.WinCanvas;
        if (win is null) return;
        win.SetEnabled(true);
        Engine.Audio.Play(SoundCue.WinSting);
        win.DisplayCurrentMoney(GetCurLevelReward());
        var (start, end) = GetChestProgress();
        win.DisplayChestProgress(start, end);
    }));

    public void LevelComplete() => ShowLevelCompleteUi();

    /// <summary>The continue screen's reward: a fresh runner where it fell, and play goes on.</summary>
    public void ContinuePlaying()
    {
        _uiOverlay?.ContinueCanvas?.SetEnabled(false);
        ActorController.Instance?.RespawnModel();
        _revived = true;
        IsGameActive = true;
    }

    /// <summary>The runner reached the end of the path.</summary>
    public void OnRunAway()
    {
        _fireWalker?.StartWalking(OnFireReach);
        ActorController.Instance?.GameObject.SetActive(false);
        if (_machineWalker is not null) _machineWalker.AutoStep = true;
        _virtualMainCamera?.GameObject.SetActive(false);
        _virtualFireCamera?.GameObject.SetActive(true);
    }

    private void OnFireReach()
    {
        if (_director is not null)
        {
            _director.Play();
            _director.Stopped += OnDirectorStopped;
        }
        _fireWalker?.StopBurning();
        _virtualFireCamera?.GameObject.SetActive(false);
    }

    private void OnDirectorStopped(CutscenePlayer director) => ShowLevelCompleteUi();

    /// <summary>The moment of the explosion in the cut-scene.</summary>
    public void ExplodeObject()
    {
        IsGameActive = false;
        if (_destructablesContainer is not null)
            foreach (var target in _destructablesContainer.Objects) target?.SetActive(false);
        _explodeFX?.SetActive(true);
        Engine.Audio.Play(SoundCue.Explosion);
    }

    public void SetCameraShaking(bool isOn)
    {
        var noise = _virtualCamera?.Noise;
        if (noise is not null) noise.Enabled = isOn;
    }

    // Both set the speed the game runs at; a screen holding the clock keeps it stopped meanwhile.
    public void ToggleSlowMotion() => Time.BaseScale = Time.BaseScale == 1f ? 0.25f : 1f;

    public void SetTimeScale(float scale) => Time.BaseScale = scale;

    private static int PositiveMod(int value, int m) => ((value % m) + m) % m;

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
