using System.Text.Json;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop;

/// <summary>
/// Where the window was and how big, kept in window.json in the data folder so the next launch
/// opens where the player left it. Written with a fresh temporary file and a rename, like the prefs.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>The largest side a window opens at before it is fitted to the screen.</summary>
    public const int MaxSide = 8192;

    public int X { get; set; } = -1;
    public int Y { get; set; } = -1;
    public int Width { get; set; }
    public int Height { get; set; }
    public bool Fullscreen { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasPosition => X >= 0 && Y >= 0;

    /// <summary>
    /// The size a window of width x height gets on a screen of that size: unchanged when it fits
    /// (or the screen's size is unknown), else shrunk evenly to the largest that fits, never below 160.
    /// </summary>
    public static (int Width, int Height) FitInside(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (Math.Min(width, MaxSide), Math.Min(height, MaxSide));
        if (width <= screenWidth && height <= screenHeight) return (width, height);
        double scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Clamp((int)(width * scale), Math.Min(160, screenWidth), screenWidth), Math.Clamp((int)(height * scale), Math.Min(160, screenHeight), screenHeight));
    }

    public static WindowPlacement? Load(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (SafeFile.KindOf(path) == FileKind.Missing) return null;
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(SafeFile.ReadAllBytes(path, SafeFile.SmallFileLimit));
            if (placement is null || placement.Width < 160 || placement.Height < 160 || placement.Width > 16384 || placement.Height > 16384) return null;
            return placement;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Ignoring the saved window placement {path}: {ex.Message}");
            return null;
        }
    }

    public void Save(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".tmp";
        try
        {
            SafeFile.WriteReplacing(path, temp, JsonSerializer.SerializeToUtf8Bytes(this));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not save the window placement to {path}: {ex.Message}");
        }
    }
}
