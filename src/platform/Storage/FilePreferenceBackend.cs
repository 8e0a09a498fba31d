using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.Storage;

/// <summary>
/// Keeps preferences in one JSON file. Saves go to a temporary sibling that is flushed to
/// disk and then renamed over the real file, so a crash mid-save leaves the old file whole.
/// </summary>
public sealed class FilePreferenceBackend : IPreferenceBackend
{
    private readonly Log _log;
    private readonly Func<DateTime> _clock;

    /// <param name="clock">Local time used to name a set-aside damaged file.</param>
    public FilePreferenceBackend(string filePath, Log log, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
    }

    public string FilePath { get; }

    /// <summary>
    /// Fixed name rather than a random one, so a file left by a killed save is simply
    /// overwritten next time instead of piling up.
    /// </summary>
    public string TempFilePath => FilePath + ".tmp";

    public PreferenceData Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return new PreferenceData();
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Move it aside too: saving over a file we could not read would lose it for good.
            SetAside($"could not be read ({Reason(ex)})");
            return new PreferenceData();
        }

        if (PreferenceFileFormat.TryParse(bytes, out PreferenceData? data, out string? problem))
        {
            return data;
        }

        SetAside($"is damaged ({problem})");
        return new PreferenceData();
    }

    public bool TrySave(PreferenceData data, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] bytes = PreferenceFileFormat.Serialize(data);
        try
        {
            string? directory = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var stream = new FileStream(TempFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempFilePath, FilePath, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDeleteTempFile();
            error = $"Could not save preferences to '{FilePath}': {Reason(ex)}.";
            return false;
        }
    }

    private void SetAside(string reason)
    {
        string asidePath = FreeAsidePath();
        try
        {
            File.Move(FilePath, asidePath);
            _log.Error($"Preferences file '{FilePath}' {reason}; moved it to '{asidePath}' and started with default settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file '{FilePath}' {reason}, and moving it to '{asidePath}' failed ({Reason(ex)}); started with default settings.");
        }
    }

    private string FreeAsidePath()
    {
        string stem = FilePath + ".corrupt-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    // Runtime messages differ in trailing punctuation; ours supply their own.
    private static string Reason(Exception ex) => ex.Message.TrimEnd('.', ' ');

    private void TryDeleteTempFile()
    {
        try
        {
            if (File.Exists(TempFilePath))
            {
                File.Delete(TempFilePath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next save overwrites it anyway.
        }
    }
}
