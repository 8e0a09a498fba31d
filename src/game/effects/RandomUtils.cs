using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>Picks distinct random indices into an array.</summary>
public static class RandomUtils
{
    /// <summary>
    /// <paramref name="count"/> different indices into <paramref name="array"/>, in random order.
    /// <paramref name="min"/> and <paramref name="max"/> are accepted and not used.
    /// </summary>
    public static int[] GetRandom(Array array, int min, int max, int count)
    {
        int length = array?.Length ?? 0;
        if (count < 0 || count > length)
        {
            // More distinct indices than the array has would have the picking below draw for ever.
            Engine.Current?.Log.Error($"{(global::Fusewick.Platform.Diagnostics.Log.Tag(nameof(RandomUtils)))} Can't pick {count} different indices from {length} elements;");
            return [];
        }
        var random = new Random(Environment.TickCount);
        var result = new int[count];
        for (int slot = 0; slot < count; slot++)
        {
            int index;
            do index = random.Next(length);
            while (result.AsSpan(0, slot).Contains(index));
            result[slot] = index;
        }
        return result;
    }
}
