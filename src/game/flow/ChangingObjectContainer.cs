using Fusewick.Platform.Content;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Alternative objects (level variants) of which one is chosen from the level number; the runner,
/// the path dressing and the fire take their path from the chosen one.
/// </summary>
public class ChangingObjectContainer : Behaviour
{
    // Without a variant the level has no path to walk, so a file that leaves the list empty is refused.
    [Authored, Required] public GameObject[] Objects = [];

    private bool _warnedEmpty;

    /// <summary>The object of the chosen variant, or null (logged) when the list is empty.</summary>
    public GameObject? GetObject()
    {
        if (Objects.Length == 0)
        {
            if (!_warnedEmpty) LogError($"{GameObject} lists no variants;");
            _warnedEmpty = true;
            return null;
        }
        return Objects[GetCurIndex()];
    }

    /// <summary>(L div K) mod count: the variant advances on every level number that is a multiple of K.</summary>
    protected int GetCurIndex()
    {
        if (Objects.Length == 0) return 0;
        int level = CurrentLevel();
        int k = LevelRotation.LevelSceneCount(Engine.Scenes.SceneCountInBuildSettings);
        long index = ((long)level / k) % Objects.Length;
        return (int)(index < 0 ? index + Objects.Length : index);
    }

    private int CurrentLevel()
    {
        var manager = GameManager.Instance;
        // A scene without a controller (a test rig) still reads the stored level the same way.
        return manager is not null ? manager.CurLevel : Prefs.GetInt(GameManager.LevelNumString, 1);
    }
}
