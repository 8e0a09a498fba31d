namespace HALVERY.HC.Fusewick;

/// <summary>
/// Which build scene plays a level: scene 0 is the boot scene, scenes 1 to K are the level
/// scenes, and the endless level sequence runs through them in order, again and again.
/// </summary>
public static class LevelRotation
{
    /// <summary>Number of level scenes in a build of this many scenes (never below 1, so a build of only the boot scene cannot divide by zero).</summary>
    public static int LevelSceneCount(int scenesInBuild) => Math.Max(1, scenesInBuild - 1);

    /// <summary>Build index of level n: ((n - 1) mod K) + 1. Levels count from 1, so a damaged stored level below 1 plays as level 1.</summary>
    public static int BuildIndexForLevel(int level, int scenesInBuild)
    {
        int k = LevelSceneCount(scenesInBuild);
        long n = Math.Max(1, level);
        return (int)((n - 1) % k) + 1;
    }
}
