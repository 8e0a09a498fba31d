using System.Diagnostics;
using System.Runtime.InteropServices;
using Fusewick.Platform.UI;

namespace Fusewick.Desktop;

/// <summary>
/// The player's system language, for the first launch before one is chosen in the settings:
/// the locale variables where they are set, Windows' interface language, macOS's locale.
/// </summary>
public static partial class SystemLanguage
{
    public static string Detect()
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (TextTables.LanguageCode(Environment.GetEnvironmentVariable(name)) is { } code) return code;
        try
        {
            if (OperatingSystem.IsWindows()) return FromWindowsLanguageId(GetUserDefaultUILanguage()) ?? TextTables.English;
            if (OperatingSystem.IsMacOS()) return TextTables.LanguageCode(MacLocale()) ?? TextTables.English;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No answer from the system: English, until the player picks a language.
        }
        return TextTables.English;
    }

    /// <summary>The two-letter code of a Windows language id's primary language, for the languages the game might carry.</summary>
    public static string? FromWindowsLanguageId(int languageId) => (languageId & 0x3FF) switch
    {
        0x07 => "de",
        0x09 => "en",
        0x0A => "es",
        0x0C => "fr",
        0x10 => "it",
        0x13 => "nl",
        0x15 => "pl",
        0x16 => "pt",
        _ => null,
    };

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    // An app started from the Finder has no LANG; the user's locale is in the global defaults.
    private static string? MacLocale()
    {
        using var process = Process.Start(new ProcessStartInfo("defaults", "read -g AppleLocale") { RedirectStandardOutput = true, UseShellExecute = false });
        if (process is null) return null;
        string output = process.StandardOutput.ReadToEnd();
        return process.WaitForExit(2000) && process.ExitCode == 0 ? output.Trim() : null;
    }
}
