using System.Numerics;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>
/// Camera-facing quads for one blend mode, as flat arrays a GPU buffer takes as they are:
/// three floats of position, two of texture coordinate and four colour bytes per vertex, four
/// vertices per quad. The arrays grow to the most quads ever drawn and are then reused.
/// </summary>
public sealed class ParticleBatch
{
    /// <summary>Most quads one batch holds: four vertices each must stay within 16-bit indices.</summary>
    public const int MaxQuads = 16383;

    private static ushort[]? _quadIndices;

    private float[] _positions = new float[64 * 12];
    private float[] _uv = new float[64 * 8];
    private byte[] _colors = new byte[64 * 16];

    public ParticleBatch(ParticleBlend blend) => Blend = blend;

    public ParticleBlend Blend { get; }
    public int QuadCount { get; private set; }
    public int VertexCount => QuadCount * 4;
    public int IndexCount => QuadCount * 6;

    /// <summary>Quads left out this frame because the batch was full.</summary>
    public int Dropped { get; private set; }

    /// <summary>Whole buffers (their used part is VertexCount long), for hosts that pin them and copy to the GPU.</summary>
    public float[] PositionBuffer => _positions;
    public float[] UvBuffer => _uv;
    public byte[] ColorBuffer => _colors;

    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, VertexCount * 3);
    public ReadOnlySpan<float> Uv => _uv.AsSpan(0, VertexCount * 2);
    public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, VertexCount * 4);

    /// <summary>Two counter-clockwise triangles per quad for all <see cref="MaxQuads"/> quads, the same for every frame.</summary>
    public static ushort[] QuadIndices => _quadIndices ??= MakeIndices();

    public void Clear()
    {
        QuadCount = 0;
        Dropped = 0;
    }

    /// <summary>Adds a quad centred on center, spanning ±halfRight and ±halfUp, facing the viewer when right × up points at it.</summary>
    public void Add(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        if (QuadCount >= MaxQuads)
        {
            Dropped++;
            return;
        }
        int vertex = QuadCount * 4;
        if ((vertex + 4) * 3 > _positions.Length) Grow();
        Write(vertex, center - halfRight - halfUp, 0f, 1f);
        Write(vertex + 1, center + halfRight - halfUp, 1f, 1f);
        Write(vertex + 2, center + halfRight + halfUp, 1f, 0f);
        Write(vertex + 3, center - halfRight + halfUp, 0f, 0f);
        var (r, g, b, a) = color.ToBytes();
        var colors = _colors;
        for (int i = vertex * 4; i < (vertex + 4) * 4; i += 4)
        {
            colors[i] = r;
            colors[i + 1] = g;
            colors[i + 2] = b;
            colors[i + 3] = a;
        }
        QuadCount++;
    }

    private void Write(int vertex, Vector3 p, float u, float v)
    {
        _positions[vertex * 3] = p.X;
        _positions[vertex * 3 + 1] = p.Y;
        _positions[vertex * 3 + 2] = p.Z;
        _uv[vertex * 2] = u;
        _uv[vertex * 2 + 1] = v;
    }

    private void Grow()
    {
        int quads = Math.Min(MaxQuads, _positions.Length / 12 * 2);
        Array.Resize(ref _positions, quads * 12);
        Array.Resize(ref _uv, quads * 8);
        Array.Resize(ref _colors, quads * 16);
    }

    private static ushort[] MakeIndices()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        return indices;
    }
}
