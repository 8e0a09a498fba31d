using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Fusewick.Editor;

/// <summary>
/// Loads Dear ImGui's native library. The Linux build served with ImGui.NET asks for a newer C
/// library than some machines have (Debian 12 has glibc 2.36) for two calls only: sscanf (its C23
/// form) and fmodf. Where the plain load fails, a copy is made whose requests for those newer
/// versions are relaxed to what the machine has (the C99 sscanf, the usual fmodf), and that copy
/// is loaded instead. Nothing else in the library changes.
/// </summary>
internal static class NativeImGui
{
    private const uint ShtDynsym = 11, ShtVersym = 0x6fffffff, ShtVerneed = 0x6ffffffe;
    private const ushort VerFlagWeak = 0x2;
    private static readonly string[] _scanfFamily = ["sscanf", "scanf", "fscanf", "vsscanf", "vscanf", "vfscanf"];
    private static bool _installed;

    /// <summary>Problems met while loading, for the message shown when the editor cannot start.</summary>
    public static string? Problem { get; private set; }

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        NativeLibrary.SetDllImportResolver(typeof(ImGuiNET.ImGui).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != "cimgui" || !OperatingSystem.IsLinux()) return IntPtr.Zero;
        var shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");
        if (!File.Exists(shipped)) shipped = Path.Combine(AppContext.BaseDirectory, "libcimgui.so");
        if (!File.Exists(shipped)) return IntPtr.Zero;
        if (NativeLibrary.TryLoad(shipped, out var handle)) return handle;
        try
        {
            var glibc = Marshal.PtrToStringAnsi(GnuGetLibcVersion()) ?? "";
            if (!Version.TryParse(glibc, out var have)) { Problem = $"unknown C library version '{glibc}'"; return IntPtr.Zero; }
            var original = File.ReadAllBytes(shipped);
            var patched = Relax(original, have, out var problem);
            if (patched is null) { Problem = problem; return IntPtr.Zero; }
            // A library is code that runs as the user: keep the copy in a folder only this user can
            // write, and load it only when it holds exactly the bytes made here.
            var folder = PrivateFolder();
            // Named by what it was made from, so another version of the library gets a copy of its own.
            var stamp = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(original))[..16];
            var path = Path.Combine(folder, $"libcimgui-{stamp}-glibc{have}.so");
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(patched))
            {
                var temporary = path + $".{Environment.ProcessId}.tmp";
                File.Delete(temporary);
                using (var file = new FileStream(temporary, new FileStreamOptions
                       { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute }))
                    file.Write(patched);
                File.Move(temporary, path, overwrite: true);
            }
            return NativeLibrary.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            Problem = ex.Message;
            return IntPtr.Zero;
        }
    }

    /// <summary>
    /// The user's own cache folder for the editor (XDG_CACHE_HOME, else ~/.cache), made readable and
    /// writable by this user alone; one another user could write is refused.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string PrivateFolder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathFullyQualified(cache))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) throw new IOException("no home folder for the editor's copy of Dear ImGui");
            cache = Path.Combine(home, ".cache");
        }
        var folder = Path.Combine(cache, "fusewick", "editor-native");
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, Private);
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null
            || (info.UnixFileMode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
            throw new IOException($"{folder} is a link or can be written by other users; the editor will not load a library from it");
        return folder;
    }

    [DllImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static extern IntPtr GnuGetLibcVersion();

    /// <summary>
    /// A copy of a 64-bit little-endian ELF library whose needs of C library versions newer than
    /// <paramref name="have"/> are relaxed, or null (with the reason) when that cannot be done safely.
    /// </summary>
    public static byte[]? Relax(byte[] elf, Version have, out string problem)
    {
        problem = "";
        var data = (byte[])elf.Clone();
        if (data.Length < 64 || data[0] != 0x7f || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1)
        {
            problem = "not a 64-bit little-endian ELF file";
            return null;
        }
        var span = data.AsSpan();
        long sectionTable = (long)U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        (long Offset, long Size, int Link)? dynsym = null, versym = null, verneed = null;
        var sections = new List<(uint Type, long Offset, long Size, int Link)>();
        for (int i = 0; i < sectionCount; i++)
        {
            var header = span.Slice((int)(sectionTable + (long)i * sectionSize), sectionSize);
            sections.Add((U32(header, 4), (long)U64(header, 24), (long)U64(header, 32), (int)U32(header, 40)));
        }
        foreach (var (type, offset, size, link) in sections)
        {
            if (type == ShtDynsym) dynsym = (offset, size, link);
            else if (type == ShtVersym) versym = (offset, size, link);
            else if (type == ShtVerneed) verneed = (offset, size, link);
        }
        if (dynsym is null || versym is null || verneed is null)
        {
            problem = "the library has no symbol versions to relax";
            return null;
        }
        long strings = sections[dynsym.Value.Link].Offset;

        // Which version indices ask for a C library newer than this one.
        var tooNew = new HashSet<ushort>();
        long need = verneed.Value.Offset;
        while (true)
        {
            int count = U16(span, (int)need + 2);
            long aux = need + U32(span, (int)need + 8);
            for (int k = 0; k < count; k++)
            {
                var versionName = Text(span, strings + U32(span, (int)aux + 8));
                if (versionName.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(versionName[6..], out var wanted) && wanted > have)
                {
                    tooNew.Add(U16(span, (int)aux + 6));
                    BinaryPrimitives.WriteUInt16LittleEndian(span[((int)aux + 4)..], (ushort)(U16(span, (int)aux + 4) | VerFlagWeak));
                }
                uint nextAux = U32(span, (int)aux + 12);
                if (nextAux == 0) break;
                aux += nextAux;
            }
            uint next = U32(span, (int)need + 12);
            if (next == 0) break;
            need += next;
        }
        if (tooNew.Count == 0)
        {
            problem = "the library needs no newer C library; it fails to load for another reason";
            return null;
        }

        int symbols = (int)(dynsym.Value.Size / 24);
        for (int i = 0; i < symbols; i++)
        {
            int versionAt = (int)(versym.Value.Offset + i * 2);
            if (!tooNew.Contains((ushort)(U16(span, versionAt) & 0x7fff))) continue;
            long nameAt = strings + U32(span, (int)(dynsym.Value.Offset + i * 24));
            var name = Text(span, nameAt);
            if (name.StartsWith("__isoc23_", StringComparison.Ordinal))
            {
                // The C23 scanf family differs from the C99 one only in reading binary numbers.
                if (!_scanfFamily.Contains(name["__isoc23_".Length..]))
                {
                    problem = $"it needs {name}, which this C library does not have";
                    return null;
                }
                span[(int)nameAt + 6] = (byte)'9';
                span[(int)nameAt + 7] = (byte)'9';
            }
            // Unversioned: bound to the version this C library offers by default.
            BinaryPrimitives.WriteUInt16LittleEndian(span[versionAt..], 1);
        }
        return data;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);

    private static string Text(ReadOnlySpan<byte> s, long at)
    {
        int end = (int)at;
        while (end < s.Length && s[end] != 0) end++;
        return Encoding.ASCII.GetString(s[(int)at..end]);
    }
}
