using Externals.Halvery.Singleton;
using Fusewick.Platform.Routines;

namespace Halvery.Externals;

/// <summary>
/// A behaviour that survives scene loads, for routines that must outlive the scene that asked for them.
/// Routines are started with the inherited <c>StartRoutine</c>.
/// </summary>
public sealed class CoroutinesHolder : PersistentComponentSingleton<CoroutinesHolder>
{
    // Smaller moves are noise from the operation, not news for a progress bar.
    private const float ProgressThreshold = 0.0001f;

    /// <summary>Watches the operation: reports its progress while it moves, then 1, then completion.</summary>
    public void StartOperationCoroutine(AsyncOperation operation, Action<float>? onChanged, Action? onComplete)
        => StartRoutine(ListenOperation(operation, onChanged, onComplete));

    private static IEnumerator<Wait> ListenOperation(AsyncOperation operation, Action<float>? onChanged, Action? onComplete)
    {
        float progress = 0f;
        while (!operation.IsDone)
        {
            float current = operation.Progress;
            if (MathF.Abs(current - progress) >= ProgressThreshold)
            {
                progress = current;
                onChanged?.Invoke(current);
            }
            yield return Wait.NextFrame;
        }
        onChanged?.Invoke(1f);
        onComplete?.Invoke();
    }
}
