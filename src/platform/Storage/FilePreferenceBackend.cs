using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.Storage;

/// <summary>
/// Keeps preferences in one JSON file. Saves go to a temporary sibling that is flushed to
/// disk and then renamed over the real file, so a crash mid-save leaves the old file whole; a
/// copy of every save is kept beside it. A damaged file is moved aside, never saved over: the
/// game goes on from the copy, or else from the values of the file that are still sound.
/// </summary>
public sealed class FilePreferenceBackend : IPreferenceBackend
{
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private bool _backupFailing;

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

    /// <summary>The last file saved whole, written beside the real one after it; the fallback when the real one is damaged.</summary>
    public string BackupFilePath => FilePath + ".bak";

    public PreferenceData Load()
    {
        string? problem = ReadFile(FilePath, out PreferenceData? data);
        if (problem is null)
        {
            return data ?? new PreferenceData();
        }

        // Move it aside before anything is saved over it: what could not be read is not lost.
        string where = SetAside();
        string? backupProblem = ReadFile(BackupFilePath, out PreferenceData? backup);
        if (backupProblem is null && backup is not null)
        {
            _log.Error($"Preferences file '{FilePath}' {problem}; {where} and went back to the last good copy '{BackupFilePath}'.");
            backup.Recovered = true;
            return backup;
        }

        if (data is { Count: > 0 })
        {
            _log.Error($"Preferences file '{FilePath}' {problem}; {where} and kept the {data.Count.ToString(CultureInfo.InvariantCulture)} sound value(s) it held.");
            data.Recovered = true;
            return data;
        }

        _log.Error($"Preferences file '{FilePath}' {problem}; {where} and started with default settings.");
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

            SafeFile.WriteReplacing(FilePath, TempFilePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Could not save preferences to '{FilePath}': {Reason(ex)}.";
            return false;
        }

        try
        {
            SafeFile.WriteReplacing(BackupFilePath, BackupFilePath + ".tmp", bytes);
            _backupFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The real file is saved; only the spare is older. Said once per run of failures.
            if (!_backupFailing)
            {
                _log.Warning($"Could not keep a copy of the preferences in '{BackupFilePath}': {Reason(ex)}.");
            }

            _backupFailing = true;
        }

        error = null;
        return true;
    }

    /// <summary>
    /// Null when the file is missing (data is null) or whole (data holds it); otherwise what is
    /// wrong, with data holding the values that could still be read, if any.
    /// </summary>
    private static string? ReadFile(string path, out PreferenceData? data)
    {
        data = null;
        byte[] bytes;
        try
        {
            FileKind kind = SafeFile.KindOf(path);
            if (kind is FileKind.Missing or FileKind.Directory)
            {
                // A folder in its place is no file to move aside; saving reports it.
                return null;
            }

            bytes = SafeFile.ReadAllBytes(path, SafeFile.SmallFileLimit);
        }
        catch (FileNotFoundException)
        {
            // A link to nothing.
            return "could not be read (it points to nothing)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not be read ({Reason(ex)})";
        }

        data = PreferenceFileFormat.Salvage(bytes, out List<string> problems);
        return problems.Count == 0 ? null : $"is damaged ({string.Join("; ", problems)})";
    }

    /// <returns>What happened to the file, for the log line.</returns>
    private string SetAside()
    {
        string asidePath = FreeAsidePath();
        try
        {
            // A rename: a link or a pipe moves as itself, its target is never touched.
            File.Move(FilePath, asidePath);
            return $"moved it to '{asidePath}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"moving it to '{asidePath}' failed ({Reason(ex)})";
        }
    }

    private string FreeAsidePath()
    {
        string stem = FilePath + ".corrupt-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; SafeFile.KindOf(candidate) != FileKind.Missing; n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    // Runtime messages differ in trailing punctuation; ours supply their own.
    private static string Reason(Exception ex) => ex.Message.TrimEnd('.', ' ');
}
