using HALVERY.HC.Fusewick;

namespace Fusewick.Editor;

/// <summary>Which level number plays a given path variant of a level scene.</summary>
public static class PlayVariant
{
    /// <summary>The variant is (level div scenes) mod variants; one whole round of variants on keeps the number above zero.</summary>
    public static int LevelNumberFor(int variant, int variantCount, int scenesInBuild)
    {
        int count = Math.Max(1, variantCount);
        return (Math.Clamp(variant, 0, count - 1) + count) * LevelRotation.LevelSceneCount(scenesInBuild);
    }
}
