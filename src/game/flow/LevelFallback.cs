using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Scenes;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Keeps the game going when a scene of the build cannot be loaded (a level designer's broken
/// file, a damaged install). A broken level scene is skipped for the next level scene of the
/// rotation that loads, and the level number stays what it is; a broken boot scene opens the
/// player's level directly; when no level scene loads at all, an error screen says so. The
/// engine has logged every problem with its file, object and field by then; this only chooses
/// where to go, in the same end of frame, so the screen left behind never plays another frame.
/// Scenes outside the build (tests, --scene) keep the engine's own rule: the current scene stays.
/// </summary>
public sealed class LevelFallback : IEngineSystem
{
    /// <summary>Name of the scene that says nothing could be opened.</summary>
    public const string ErrorSceneName = "error-screen";

    private readonly Engine _engine;
    private readonly HashSet<int> _broken = new();

    private LevelFallback(Engine engine) => _engine = engine;

    /// <summary>The fallback of this engine, made and listening on first use.</summary>
    public static LevelFallback Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<LevelFallback>();
        if (existing is not null) return existing;
        var fallback = new LevelFallback(engine);
        engine.AddSystem(fallback);
        engine.Scenes.SceneLoadFailed += fallback.OnSceneLoadFailed;
        return fallback;
    }

    /// <summary>Build indices of the scenes that failed to load in this run.</summary>
    public IReadOnlyCollection<int> BrokenScenes => _broken;

    /// <summary>True once the error screen was opened because no level scene could be.</summary>
    public bool ShowedErrorScreen { get; private set; }

    private void OnSceneLoadFailed(SceneLoadFailure failure)
    {
        if (failure.BuildIndex < 0) return;
        _broken.Add(failure.BuildIndex);
        var scenes = _engine.Scenes;
        int count = scenes.SceneCountInBuildSettings;
        int level = Math.Max(1, _engine.Prefs.GetInt(GameManager.LevelNumString, 1));
        // The boot scene only opens the player's level, so without it that level opens directly.
        int first = failure.BuildIndex == 0 ? LevelRotation.BuildIndexForLevel(level, count) : NextLevelScene(failure.BuildIndex, count);
        int target = FirstWorkingFrom(first, count);
        var failed = ContentLibrary.DisplayPath(failure.Path);
        if (target < 0)
        {
            _engine.Log.Error($"[LevelFallback] {failed} could not be loaded and no level scene can be; showing the error screen;");
            ShowedErrorScreen = true;
            scenes.LoadSceneText(ErrorScreen, ErrorSceneName);
            return;
        }
        _engine.Log.Error($"[LevelFallback] {failed} could not be loaded; level {level} is played in {ContentLibrary.DisplayPath(_engine.Content.BuildList[target])} instead;");
        scenes.LoadScene(target);
    }

    // Level scenes are build indices 1 to K; the one after K is 1 again.
    private static int NextLevelScene(int index, int count)
    {
        int k = LevelRotation.LevelSceneCount(count);
        return (index % k) + 1;
    }

    private int FirstWorkingFrom(int start, int count)
    {
        if (count < 2) return -1;
        int k = LevelRotation.LevelSceneCount(count);
        for (int i = 0; i < k; i++)
        {
            int candidate = ((start - 1 + i) % k) + 1;
            if (!_broken.Contains(candidate)) return candidate;
        }
        return -1;
    }

    // Built from engine parts only (no template, asset or font file), so it opens whatever
    // else in the content folder is broken.
    public const string ErrorScreen = """
        {
          "settings": { "background": "#1C1250FF" },
          "objects": [
            { "id": "camera", "name": "Error Camera", "tag": "MainCamera",
              "components": [ { "type": "Camera", "backgroundColor": "#1C1250FF" } ] },
            { "id": "canvas", "name": "Error Screen", "components": [ { "type": "Canvas", "sortOrder": 100 } ] },
            { "id": "backdrop", "name": "Backdrop", "parent": "canvas",
              "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Image", "color": "#2B1F6BFF", "gradient": "#140C3AFF" } ] },
            { "id": "panel", "name": "Panel", "parent": "canvas",
              "components": [
                { "type": "UiRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [880, 620] },
                { "type": "Image", "color": "#FFF6E8FF", "cornerRadius": 48,
                  "shadow": { "color": "#00000066", "offset": [0, 16], "blur": 40 } } ] },
            { "id": "badge", "name": "Badge", "parent": "panel",
              "components": [
                { "type": "UiRect", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "anchoredPosition": [0, 0], "sizeDelta": [150, 150] },
                { "type": "Image", "color": "#E0604CFF", "cornerRadius": 75 } ] },
            { "id": "badgeMark", "name": "Badge Mark", "parent": "badge",
              "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Label", "text": "!", "fontSize": 110, "color": "#FFFFFFFF" } ] },
            { "id": "title", "name": "Title", "parent": "panel",
              "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "anchoredPosition": [0, 200], "sizeDelta": [-100, 110] },
                { "type": "Label", "text": "Something went wrong", "textId": "error.title", "fontSize": 72, "color": "#3A2A1EFF" } ] },
            { "id": "message", "name": "Message", "parent": "panel",
              "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "anchoredPosition": [0, 400], "sizeDelta": [-120, 260] },
                { "type": "Label", "textId": "error.message", "text": "The levels could not be opened: the game's files are damaged. What went wrong is written in fusewick.log in the game's data folder.", "fontSize": 42, "bold": false, "overflow": "Wrap", "color": "#5C4A3CFF" } ] }
          ]
        }
        """;
}
