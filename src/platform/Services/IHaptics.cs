namespace Fusewick.Platform.Services;

/// <summary>Vibration.</summary>
public interface IHaptics
{
    /// <summary>One short default vibration.</summary>
    void Vibrate();
}
