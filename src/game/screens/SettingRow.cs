namespace HALVERY.HC.Fusewick;

/// <summary>The rows of the settings screen, each changed by its two arrows.</summary>
public enum SettingRow
{
    Music,
    Effects,
    Fullscreen,
    FrameRate,
    CameraShake,
    ConeColours,
    TextSize,
    Language,
}
