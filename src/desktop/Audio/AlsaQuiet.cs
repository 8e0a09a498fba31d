using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fusewick.Desktop.Audio;

/// <summary>
/// On Linux without a sound card, ALSA prints some thirty lines of its own while raylib looks
/// for a device. For the length of that search its error printer is swapped for one that says
/// nothing, so the log's one line is all the player sees.
/// </summary>
internal static unsafe class AlsaQuiet
{
    /// <summary>Runs <paramref name="action"/> with ALSA's messages silenced, where there is an ALSA to silence.</summary>
    public static T Run<T>(Func<T> action)
    {
        var setHandler = Find();
        if (setHandler is null) return action();
        setHandler(&Ignore);
        try
        {
            return action();
        }
        finally
        {
            // Back to ALSA's own printer for anything that goes wrong later.
            setHandler(null);
        }
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return null;
        return (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
    }

    // ALSA's printer is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
