/*
 * Paints the application icon at eight sizes, encodes each as PNG and packs the results into a
 * plain PNG, a Windows icon and an Apple icon file. Png builds its file from chunks through Chunk,
 * which adds the checksum from Crc; Ico and Icns only wrap the finished PNG bytes. The exit code
 * is 0 on success and 2 when the argument count is wrong.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Fusewick.Desktop;

// Usage: dotnet run --project tools/icons -- OUTPUT_FOLDER
// Writes fusewick.png (256 px, Linux), fusewick.ico (Windows) and fusewick.icns (macOS), all
// from the icon the game paints for its window.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Fusewick.Icons OUTPUT_FOLDER");
    return 2;
}
// Creates missing folders and accepts an existing one.
var folder = Directory.CreateDirectory(args[0]).FullName;
var png = new Dictionary<int, byte[]>();
// Each size that Ico or Icns is asked for below must be in this list, or the dictionary lookup
// throws.
foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512, 1024 }) png[size] = Png(size);

File.WriteAllBytes(Path.Combine(folder, "fusewick.png"), png[256]);
File.WriteAllBytes(Path.Combine(folder, "fusewick.ico"), Ico([16, 32, 48, 64, 128, 256], png));
File.WriteAllBytes(Path.Combine(folder, "fusewick.icns"), Icns([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)], png));
Console.WriteLine($"Icons written to {folder}");
return 0;

static byte[] Png(int size)
{
    var pixels = AppIcon.Paint(size);
    // Each PNG row is a filter byte followed by four bytes per pixel, so size 16 needs 16 x 65 =
    // 1040 bytes. The filter byte keeps its initial 0, meaning no filter.
    var raw = new byte[size * ((size * 4) + 1)];
    for (int y = 0; y < size; y++)
    {
        int row = y * ((size * 4) + 1);
        for (int x = 0; x < size; x++)
        {
            var c = pixels[(y * size) + x];
            int at = row + 1 + (x * 4);
            raw[at] = c.R; raw[at + 1] = c.G; raw[at + 2] = c.B; raw[at + 3] = c.A;
        }
    }
    using var compressed = new MemoryStream();
    // The compressor must be disposed before the buffer is read, since that writes the last block
    // and checksum; leaveOpen keeps the buffer usable.
    using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
    using var file = new MemoryStream();
    file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
    // Width and height fill the first eight bytes. The last three stay 0: standard compression,
    // standard filtering, no interlacing.
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, size);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
    header[8] = 8; header[9] = 6; // 8 bits, RGBA
    Chunk(file, "IHDR", header);
    Chunk(file, "IDAT", compressed.ToArray());
    Chunk(file, "IEND", []);
    return file.ToArray();
}


// Writes length, type, data and checksum. The length counts the data alone, while the checksum
// covers type and data.
static void Chunk(Stream s, string type, byte[] data)
{
    Span<byte> number = stackalloc byte[4];
    BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
    s.Write(number);
    var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
    s.Write(typeBytes);
    s.Write(data);
    BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typeBytes, data));
    s.Write(number);
}

// Standard CRC-32 as PNG requires, one bit at a time, starting from all ones and inverted at the
// end.
static uint Crc(byte[] type, byte[] data)
{
    uint crc = 0xFFFFFFFF;
    foreach (var b in type.Concat(data))
    {
        crc ^= b;
        for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
    }
    return ~crc;
}

// An icon file of PNG images (read by every Windows since Vista).
static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
{
    using var s = new MemoryStream();
    using var w = new BinaryWriter(s);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
    // Image data starts after the 6-byte header and one 16-byte entry per image, so at 102 for six
    // sizes.
    int offset = 6 + (16 * sizes.Length);
    foreach (int size in sizes)
    {
        // The field is one byte wide, and the format reads 0 as 256.
        w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0); w.Write((byte)0); w.Write((ushort)1); w.Write((ushort)32);
        w.Write(png[size].Length); w.Write(offset);
        offset += png[size].Length;
    }
    // Must follow the order of the entries above, whose offsets were summed in that order.
    foreach (int size in sizes) w.Write(png[size]);
    return s.ToArray();
}

// An Apple icon file: PNG images under their size codes, lengths big-endian.
static byte[] Icns((string Type, int Size)[] entries, Dictionary<int, byte[]> png)
{
    using var body = new MemoryStream();
    Span<byte> number = stackalloc byte[4];
    foreach (var (type, size) in entries)
    {
        body.Write(System.Text.Encoding.ASCII.GetBytes(type));
        // An entry's length includes its own 8 bytes of type and length, as does the file's total
        // below.
        BinaryPrimitives.WriteInt32BigEndian(number, png[size].Length + 8);
        body.Write(number);
        body.Write(png[size]);
    }
    using var file = new MemoryStream();
    file.Write("icns"u8);
    BinaryPrimitives.WriteInt32BigEndian(number, (int)body.Length + 8);
    file.Write(number);
    // CopyTo starts at the current position, which is the end after writing, so without the rewind
    // nothing would be copied.
    body.Position = 0;
    body.CopyTo(file);
    return file.ToArray();
}
