using System.Diagnostics;
using System.Globalization;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.Storage;

/// <summary>
/// Integer and text settings with defaults. Changes stay in memory until <see cref="SaveIfChanged"/>
/// (end of every frame) or <see cref="Flush"/> writes them; a failing disk never throws into the game.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Minimum wall-clock gap between automatic retries after a failed save.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly IPreferenceBackend _backend;
    private readonly Log _log;
    private readonly Func<TimeSpan> _clock;
    private readonly PreferenceData _data;
    private int _failedSaves;
    private TimeSpan _lastFailureTime;

    /// <param name="clock">Monotonic elapsed time used to pace retries; defaults to a stopwatch.</param>
    public PreferenceStore(IPreferenceBackend backend, Log log, Func<TimeSpan>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        _backend = backend;
        _log = log;
        if (clock is null)
        {
            long origin = Stopwatch.GetTimestamp();
            clock = () => Stopwatch.GetElapsedTime(origin);
        }

        _clock = clock;
        _data = backend.Load();
        IsDirty = _data.Recovered;
    }

    /// <summary>A store backed by <see cref="FileName"/> inside <paramref name="directory"/>.</summary>
    public static PreferenceStore OpenInDirectory(string directory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        return new PreferenceStore(new FilePreferenceBackend(Path.Combine(directory, FileName), log), log);
    }

    /// <summary>True while there are changes the backend has not accepted yet.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _data.TryGetInt(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_data.SetInt(key, value))
        {
            IsDirty = true;
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        _data.TryGetString(key, out string? value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        if (_data.SetString(key, value))
        {
            IsDirty = true;
        }
    }

    public bool HasKey(string key) => _data.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_data.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_data.Clear())
        {
            IsDirty = true;
        }
    }

    /// <summary>Writes now if anything changed, without waiting out a retry pause.</summary>
    public void Flush()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    /// <summary>Writes if anything changed; after a failure, waits <see cref="RetryInterval"/> before trying again.</summary>
    public void SaveIfChanged()
    {
        if (!IsDirty)
        {
            return;
        }

        if (_failedSaves > 0 && _clock() - _lastFailureTime < RetryInterval)
        {
            return;
        }

        Save();
    }

    private void Save()
    {
        if (_backend.TrySave(_data, out string? error))
        {
            IsDirty = false;
            if (_failedSaves > 0)
            {
                _log.Info($"Preferences saved again after {_failedSaves.ToString(CultureInfo.InvariantCulture)} failed attempt(s).");
                _failedSaves = 0;
            }

            return;
        }

        // One report per run of failures; the game may call this every frame.
        if (_failedSaves == 0)
        {
            _log.Error($"{error} Settings are kept in memory and saving will be retried.");
        }

        _failedSaves++;
        _lastFailureTime = _clock();
    }
}
