using System.Text.Json;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Desktop;

/// <summary>
/// Where the window was and how big, kept in window.json in the data folder so the next launch
/// opens where the player left it. Written with a temporary file and a rename, like the prefs.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    public int X { get; set; } = -1;
    public int Y { get; set; } = -1;
    public int Width { get; set; }
    public int Height { get; set; }
    public bool Fullscreen { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasPosition => X >= 0 && Y >= 0;

    public static WindowPlacement? Load(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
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
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not save the window placement to {path}: {ex.Message}");
        }
    }
}
