using Externals.Halvery.Singleton;
using Fusewick.Platform.Core;
using Fusewick.Platform.Scenes;
using Halvery.Externals.Data;

namespace Halvery.Externals.SceneManagement;

/// <summary>
/// Opens scenes by authored key through the catalogue asset "ScenesDataBase". Made on first use and
/// kept for the life of the application.
/// </summary>
public sealed class ScenesManager : Singleton<ScenesManager>
{
    public const string DbPath = "ScenesDataBase";

    private readonly Engine _engine;
    private Scene? _currentScene;
    // Stays an empty catalogue when the asset is missing, so every key is simply not found.
    private ScenesDataBase _scenesDataBase = new();

    public ScenesManager()
    {
        _engine = Engine.Current ?? throw new InvalidOperationException("[ScenesManager.Ctor] No engine is running;");
    }

    /// <summary>Progress of the current asynchronous load, 0 to 1.</summary>
    public event Action<float>? OnProgressChanged;

    /// <summary>Raised when an asynchronous load by key has finished, before its completion callback.</summary>
    public event Action? OnSceneLoaded;

    /// <summary>The active scene, followed from creation on (null without a catalogue).</summary>
    public Scene? CurrentScene => _currentScene;

    /// <summary>Opens the scene of the key, replacing every loaded scene.</summary>
    public void StartLoading(UniqueKeyAsset key)
    {
        var scene = _scenesDataBase.GetSceneByKey(key);
        if (scene is null) return;
        SetupLoading(scene);
    }

    /// <summary>Loads the scene of the key beside the loaded ones.</summary>
    public void StartLoadingSceneAsync(UniqueKeyAsset key, Action? onComplete)
        => StartLoadingSceneAsync(key, null, onComplete);

    /// <summary>
    /// Loads the scene of the key beside the loaded ones; <paramref name="onProgressChanged"/> listens
    /// to <see cref="OnProgressChanged"/> for this one load only.
    /// </summary>
    public void StartLoadingSceneAsync(UniqueKeyAsset key, Action<float>? onProgressChanged, Action? onComplete)
    {
        var scene = _scenesDataBase.GetSceneByKey(key);
        if (scene is null) return;
        SetupAsyncLoading(scene, onProgressChanged, onComplete);
    }

    /// <summary>Kept for callers that expect a main menu; this game opens its levels by build index and has none.</summary>
    public void StartLoadingMainMenu()
    {
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialized();
    }

    private void Initialized()
    {
        var dataBase = _engine.Content.TryLoadAsset<ScenesDataBase>(DbPath);
        if (dataBase is null)
        {
            _engine.Log.Error("[ScenesManager.Initialized] Can't find db file;");
            return;
        }
        _scenesDataBase = dataBase;
        _engine.Scenes.ActiveSceneChanged += ActiveSceneChanged;
        _currentScene = _engine.Scenes.ActiveScene;
    }

    private void ActiveSceneChanged(Scene oldScene, Scene newScene) => _currentScene = newScene;

    private void ProgressChanged(float newProgress) => OnProgressChanged?.Invoke(newProgress);

    private void Completed() => OnSceneLoaded?.Invoke();

    private void SetupLoading(SceneObject scene)
    {
        if (!TryFindBuildIndex(scene, nameof(SetupLoading), out int buildIndex)) return;
        _engine.Log.Info("[ScenesManager.Completed] Start scene loading; Scene: " + scene.SceneReference.ScenePath);
        _engine.Scenes.LoadScene(buildIndex);
    }

    private void SetupAsyncLoading(SceneObject scene, Action<float>? onChangedProgress, Action? onLoaded)
    {
        if (!TryFindBuildIndex(scene, nameof(SetupAsyncLoading), out int buildIndex)) return;
        _engine.Log.Info("[ScenesManager.Completed] Start scene loading; Scene: " + scene.SceneReference.ScenePath);
        LoadLoadingScreen(() =>
        {
            if (onChangedProgress is not null) OnProgressChanged += onChangedProgress;
            LoadSceneAsync(buildIndex, ProgressChanged, () =>
            {
                if (onChangedProgress is not null) OnProgressChanged -= onChangedProgress;
                Completed();
                onLoaded?.Invoke();
            });
        });
    }

    // The game has no loading screen: there is nothing to wait for before the load itself.
    private static void LoadLoadingScreen(Action onLoaded) => onLoaded();

    private void LoadSceneAsync(int buildIndex, Action<float> onChangedProgress, Action onLoaded)
    {
        var operation = _engine.Scenes.LoadSceneAsync(buildIndex);
        CoroutinesHolder.Instance.StartOperationCoroutine(operation, onChangedProgress, onLoaded);
    }

    /// <summary>
    /// The catalogue is authored data, so its paths are checked: only a scene of the build list
    /// (by its path there or its name) opens; an absolute path, one with "..", or any other file never does.
    /// </summary>
    private bool TryFindBuildIndex(SceneObject scene, string operation, out int buildIndex)
    {
        var path = scene.SceneReference?.ScenePath ?? "";
        buildIndex = path.Length > 0 ? _engine.Scenes.BuildIndexOf(path) : -1;
        if (buildIndex >= 0) return true;
        _engine.Log.Error($"[ScenesManager.{operation}] Scene is not in the build list; Scene: {scene} Path: \"{path}\";");
        return false;
    }
}
