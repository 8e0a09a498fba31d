namespace Fusewick.Platform.Core;

/// <summary>
/// An insertion sort for the small lists sorted every frame (canvases, blended renderers).
/// The framework's sorts wrap the comparer in a delegate on each call; this one allocates
/// nothing, keeps equal items in their order, and is close to linear on lists that were
/// already sorted last frame.
/// </summary>
public static class StableSort
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer) where TComparer : IComparer<T>
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
