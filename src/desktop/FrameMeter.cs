using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Desktop;

/// <summary>
/// What the benchmark asks of the real window (--measure): the time from process start to the
/// first frame drawn with a level open, frames drawn per second once play has settled, and the
/// bytes allocated per frame by the simulation and by the drawing.
/// </summary>
internal sealed class FrameMeter
{
    /// <summary>Seconds after the first level frame before counting starts (JIT, first uploads).</summary>
    public const double WarmUpSeconds = 2.0;

    private readonly string _path;
    private readonly Stopwatch _clock = new();
    private double? _firstLevelFrameMs;
    private long _frames;
    private long _simBytes;
    private long _drawBytes;
    private long _mark;
    private long _tick;
    private long _simTicks;
    private long _drawTicks;
    private int _gcAtStart;

    public FrameMeter(string path) => _path = path;

    public bool Counting { get; private set; }

    public void BeforeFrame()
    {
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _tick = Stopwatch.GetTimestamp();
    }

    public void AfterSimulation()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long tick = Stopwatch.GetTimestamp();
        if (Counting)
        {
            _simBytes += now - _mark;
            _simTicks += tick - _tick;
        }
        _mark = now;
        _tick = tick;
    }

    /// <summary>After the frame is on screen.</summary>
    public void AfterDraw(Engine engine)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (Counting)
        {
            _drawBytes += now - _mark;
            _drawTicks += Stopwatch.GetTimestamp() - _tick;
            _frames++;
            return;
        }
        // The boot scene is index 0 of the build; any other scene read from a file is a level.
        var scene = engine.Scenes.ActiveScene;
        if (_firstLevelFrameMs is null && scene.BuildIndex != 0 && scene.Path.Length > 0)
        {
            _firstLevelFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _clock.Restart();
        }
        if (_firstLevelFrameMs is not null && _clock.Elapsed.TotalSeconds >= WarmUpSeconds)
        {
            Counting = true;
            _gcAtStart = GC.CollectionCount(0);
            _clock.Restart();
        }
    }

    /// <summary>Whether the game played through a sound device (the figures differ without one).</summary>
    public bool Sound { get; set; }

    public void Write(Log log)
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        var report = new Dictionary<string, double>
        {
            ["startToFirstLevelFrameMs"] = _firstLevelFrameMs ?? -1,
            ["frames"] = Counting ? _frames : 0,
            ["seconds"] = Counting ? seconds : 0,
            ["framesPerSecond"] = Counting && seconds > 0 ? _frames / seconds : 0,
            ["simulationBytesPerFrame"] = _frames > 0 ? (double)_simBytes / _frames : -1,
            ["drawBytesPerFrame"] = _frames > 0 ? (double)_drawBytes / _frames : -1,
            ["simulationMsPerFrame"] = _frames > 0 ? _simTicks * 1000.0 / Stopwatch.Frequency / _frames : -1,
            ["drawMsPerFrame"] = _frames > 0 ? _drawTicks * 1000.0 / Stopwatch.Frequency / _frames : -1,
            ["collections"] = Counting ? GC.CollectionCount(0) - _gcAtStart : 0,
            ["sound"] = Sound ? 1 : 0,
        };
        try
        {
            File.WriteAllText(_path, JsonSerializer.Serialize(report));
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Measured {_frames} frames at {report["framesPerSecond"]:0.0} fps; report in {_path}"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the measurement to {_path}: {ex.Message}");
        }
    }
}
