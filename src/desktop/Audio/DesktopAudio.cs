using Fusewick.Platform.Core;
using Raylib_cs;

namespace Fusewick.Desktop.Audio;

/// <summary>Opens the sound device after the window and plugs the game's sounds into the engine.</summary>
public static class DesktopAudio
{
    public const string NoDeviceMessage = "No audio device: the game runs without sound.";

    /// <summary>
    /// The speakers, with the music playing (paused while muted); null, after one line in the
    /// log, on a machine without a sound device, where the game then runs silently.
    /// <paramref name="openDevice"/> stands in for the device in tests.
    /// </summary>
    public static RaylibAudioOutput? Start(Engine engine, Func<bool>? openDevice = null)
    {
        bool ready;
        try
        {
            ready = (openDevice ?? OpenDevice)();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        if (!ready)
        {
            engine.Log.Warning(NoDeviceMessage);
            return null;
        }
        var output = RaylibAudioOutput.Create(engine.Log, engine.Audio.Bank);
        engine.Audio.Output = output;
        engine.AddSystem(output);
        return output;
    }

    private static bool OpenDevice()
    {
        // raylib and ALSA say why it failed in words of their own; the game's one line is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return AlsaQuiet.Run(static () =>
            {
                Raylib.InitAudioDevice();
                return (bool)Raylib.IsAudioDeviceReady();
            });
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
