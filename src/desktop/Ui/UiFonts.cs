/*
 * Turns a weight and pixel size into a loaded font and its glyph widths. FontFor and Advance both
 * go through Get, which picks a size from the ladder, then looks in the last face used, then the
 * cache, and only then calls Load. Measuring and drawing therefore agree on the face as long as
 * they ask for the same size. Loaded faces stay cached until Dispose, and loading needs an open
 * raylib window because it creates textures.
 */
using System.Buffers.Binary;
using Fusewick.Platform.UI;
using Raylib_cs;

namespace Fusewick.Desktop.Ui;

/// <summary>
/// The UI's typefaces (Lato Regular and Bold from content/fonts), rasterised at a ladder of
/// pixel sizes and drawn from the nearest size at or above the one asked for, so text is crisp
/// at any window size and a pulsing label does not load a font every frame. Also the glyph
/// widths the UI lays text out with, read from the very fonts that draw it.
/// </summary>
internal sealed unsafe class UiFonts : ITextMetrics, IDisposable
{
    public const string RegularFile = "fonts/Lato-Regular.ttf";
    public const string BoldFile = "fonts/Lato-Bold.ttf";

    /// <summary>
    /// Must stay in ascending order: Get takes the first entry that is large enough and uses the
    /// last one when none is.
    /// </summary>
    private static readonly int[] _sizes = [12, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 53, 58, 64, 70, 77, 85, 94, 104, 115, 128, 142, 157, 174, 192];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly int[] _codepoints = Codepoints();
    private readonly Dictionary<int, Face> _faces = new();
    private readonly Fusewick.Platform.Diagnostics.Log _log;
    /// <summary>
    /// Runs of glyphs tend to share a size and weight, so remembering the last face saves a
    /// dictionary lookup for each.
    /// </summary>
    private Face? _last;

    public UiFonts(string contentRoot, Fusewick.Platform.Diagnostics.Log log)
    {
        _log = log;
        _regularPath = Existing(Path.Combine(contentRoot, RegularFile));
        // Each weight stands in for the other when its file is missing, so after the next line
        // both paths are null or neither is.
        _boldPath = Existing(Path.Combine(contentRoot, BoldFile)) ?? _regularPath;
        _regularPath ??= _boldPath;
        if (_boldPath is null) log.Warning($"No UI font in {Path.Combine(contentRoot, "fonts")}; text uses the built-in pixel font.");
        // One baseline serves both weights, read from the bold file whenever that exists.
        Baseline = _boldPath is null ? 0.8f : ReadBaseline(_boldPath);
    }

    public float Baseline { get; }

    public float Advance(int codepoint, bool bold, float pixelSize)
    {
        var face = Get(bold, pixelSize);
        // Widths are stored at the face's own size and scaled to the one asked for: at 13 px the
        // 14 px face is used, so a stored advance of 7 becomes 7 * 13 / 14 = 6.5.
        return face.Advance(codepoint) * pixelSize / face.Size;
    }

    /// <summary>The font to draw at this pixel size.</summary>
    public Font FontFor(bool bold, float pixelSize) => Get(bold, pixelSize).Font;

    private Face Get(bool bold, float pixelSize)
    {
        int size = _sizes[^1];
        for (int i = 0; i < _sizes.Length; i++)
        {
            // Half a pixel of tolerance avoids jumping a step for a tiny excess: 12.4 still uses
            // 12, while 12.6 moves up to 14. Anything above 192.5 keeps the 192 face and is
            // enlarged.
            if (_sizes[i] + 0.5f < pixelSize) continue;
            size = _sizes[i];
            break;
        }
        if (_last is not null && _last.Size == size && _last.Bold == bold) return _last;
        // Size and weight share one integer: 14 px regular is 28 and 14 px bold is 29, so keys
        // can't collide.
        int key = (size * 2) + (bold ? 1 : 0);
        if (!_faces.TryGetValue(key, out var face))
        {
            face = Load(bold, size);
            // A face that fell back to the built-in font is cached too, so a failed load is logged
            // once per size and weight, not on every call.
            _faces[key] = face;
        }
        _last = face;
        return face;
    }

    private Face Load(bool bold, int size)
    {
        var path = bold ? _boldPath : _regularPath;
        Font font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0)
        {
            _log.Error($"Could not load the UI font {path} at {size} px");
            font = Raylib.GetFontDefault();
        }
        else if (path is not null)
        {
            // Glyphs are usually drawn a little smaller than they were rasterised, and bilinear
            // filtering smooths that scaling.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        // The texture comparison catches a load that ended in raylib's default font. That font
        // belongs to raylib, so it is marked as not owned and Dispose leaves it alone.
        return new Face(font, path is null ? font.BaseSize : size, bold, owned: path is not null && font.Texture.Id != Raylib.GetFontDefault().Texture.Id);
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>
    /// Covers printable ASCII, Latin-1 from the no-break space up, and a few dashes, curly quotes,
    /// the bullet, the ellipsis and the euro sign. A character outside this set has to be added
    /// here before a loaded font has a glyph for it.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>
    /// Where raylib puts the baseline in a glyph box: it scales the font so ascent minus
    /// descent (from the 'hhea' table) fills the pixel size, with the ascent at the top.
    /// </summary>
    private static float ReadBaseline(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
            for (int i = 0; i < tables; i++)
            {
                // The table directory starts after a 12-byte header and has 16 bytes per record,
                // so the third record is at 44. A record's tag comes first and its table's offset
                // 8 bytes in.
                int record = 12 + (i * 16);
                if (bytes[record] != 'h' || bytes[record + 1] != 'h' || bytes[record + 2] != 'e' || bytes[record + 3] != 'a') continue;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(record + 8));
                float ascent = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(offset + 4));
                float descent = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(offset + 6));
                // Descent is normally negative, so subtracting it adds its depth: ascent 800 and
                // descent -200 give 800 / 1000 = 0.8.
                return ascent / (ascent - descent);
            }
        }
        catch (Exception ex) when (ex is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
        }
        return 0.8f;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            if (face.Owned) Raylib.UnloadFont(face.Font);
        _faces.Clear();
        // Without this, Get could return a face whose font has just been unloaded.
        _last = null;
    }

    private sealed class Face
    {
        /// <summary>
        /// Indexed directly by codepoint; zero means the font gave no width, and Advance then
        /// answers with the fallback.
        /// </summary>
        private readonly float[] _latin = new float[256];
        private readonly Dictionary<int, float> _other = new();
        private readonly float _fallback;

        public Face(Font font, int size, bool bold, bool owned)
        {
            Font = font;
            // At least 1, because the outer Advance divides by it.
            Size = Math.Max(1, size);
            Bold = bold;
            Owned = owned;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                // Some glyphs carry no advance, and the width of their rectangle in the atlas is
                // used instead.
                float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                if (glyph.Value is >= 0 and < 256) _latin[glyph.Value] = advance;
                else _other[glyph.Value] = advance;
            }
            // Unknown characters are measured as a question mark, or as half the size when the
            // font lacks that too.
            _fallback = _latin['?'] > 0 ? _latin['?'] : Size * 0.5f;
        }

        public Font Font { get; }
        public int Size { get; }
        public bool Bold { get; }
        public bool Owned { get; }

        public float Advance(int codepoint)
        {
            if (codepoint is >= 0 and < 256) return _latin[codepoint] > 0 ? _latin[codepoint] : _fallback;
            return _other.TryGetValue(codepoint, out var advance) ? advance : _fallback;
        }
    }
}
