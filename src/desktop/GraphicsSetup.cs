using System.Runtime.InteropServices;
using Fusewick.Platform.Diagnostics;
using Raylib_cs;

namespace Fusewick.Desktop;

/// <summary>
/// Opening the window so the game keeps its frame rate on the machine it finds, including one
/// that draws in software (a virtual screen, a machine without a graphics driver).
/// </summary>
internal static class GraphicsSetup
{
    private const int GlRenderer = 0x1F01;
    private const int MallocTrimThreshold = -1;
    private const int MallocMmapThreshold = -3;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer"];

    /// <summary>
    /// A software renderer allocates and frees megabytes of vertex and bin memory every frame;
    /// with the C library's defaults each of those goes back to the system and faults in again.
    /// Keeping freed memory in the heap took a third off the frame time on the virtual screen.
    /// </summary>
    public static void KeepFreedNativeMemory(Log log)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MallocMmapThreshold, 32 << 20);
            mallopt(MallocTrimThreshold, 128 << 20);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            log.Info("The C library has no memory tuning here; leaving it as it is.");
        }
    }

    /// <summary>
    /// Opens the window with the flags asked for. Multisampling is four times the pixel work for a
    /// software renderer (a virtual screen, a machine without a graphics driver), so the window
    /// first opens without it, and only a hardware renderer gets it, by opening once more.
    /// </summary>
    public static void OpenWindow(int width, int height, string title, ConfigFlags flags, Log log)
    {
        bool multisample = (flags & ConfigFlags.Msaa4xHint) != 0;
        Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!multisample) return;
        var renderer = RendererName();
        if (renderer is not null && IsSoftware(renderer))
        {
            log.Info($"Drawing in software ({renderer}): multisampling is off to keep the frame rate.");
            return;
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The OpenGL renderer's name, when the platform's GL library can be asked.</summary>
    private static unsafe string? RendererName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address)) return null;
        var getString = (delegate* unmanaged<int, byte*>)address;
        var text = getString(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);
}
