using System.Runtime.InteropServices;
using Fusewick.Platform.Core;

namespace Fusewick.Desktop;

/// <summary>
/// Ctrl+C in the terminal, the session ending (SIGHUP) and a polite kill (SIGTERM) close the game
/// the way the window's close button does: the frame loop ends and the shutdown writes progress
/// and the window placement, instead of the runtime stopping the process mid-frame.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new(3);

    private CloseSignals(Engine engine)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // This runs on another thread: it only raises the quit flag, which the frame loop reads.
                    context.Cancel = true;
                    engine.Quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the other two still arrive as console events.
            }
        }
    }

    public static CloseSignals Listen(Engine engine) => new(engine);

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
