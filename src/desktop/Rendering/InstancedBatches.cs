using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// Draws many copies of one mesh with one texture in a single call: each copy's model matrix
/// and tint go into a per-instance buffer. A level is hundreds of small solid pieces (powder
/// heaps, grains, crates, limbs) that share a handful of meshes; one draw call each costs far
/// more than the triangles, above all on a software renderer, so the opaque pass and the blob
/// shadows are gathered here and drawn as a few batches.
/// </summary>
internal sealed unsafe class InstancedBatches : IDisposable
{
    // 16 floats of matrix, 4 of tint.
    private const int FloatsPerInstance = 20;
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private sealed class Batch
    {
        public Mesh Gpu;
        public uint TextureId;
        // Room for a level's worth of one mesh (a full powder trail is over a thousand spheres).
        public float[] Data = new float[FloatsPerInstance * 2048];
        // The top of each late copy, to draw them from the highest down.
        public float[] Tops = new float[2048];
        public int Count;
        // Whether any copy queued since the last flush lets what is behind it show through.
        public bool SeeThrough;
        public uint Vbo;
        public int VboCapacity;
    }

    private readonly Dictionary<(uint Vao, uint Texture, bool Late), Batch> _batches = new();
    private readonly List<Batch> _used = new(64);
    private readonly List<Batch> _usedLate = new(16);
    private readonly int _transformLoc;
    private readonly int _tintLoc;
    private readonly int _mvpLoc;

    private readonly bool _alphaIsTint;

    /// <param name="alphaIsTint">
    /// The shader's alpha is the copy's tint alpha and nothing else (no texture). Then a batch
    /// whose copies are all fully opaque is drawn with blending off: blending a colour of alpha
    /// one over the picture gives that colour exactly, and a software renderer spares itself
    /// reading back and mixing every pixel of the ground and the walls.
    /// </param>
    public InstancedBatches(Shader shader, bool alphaIsTint = false)
    {
        Shader = shader;
        _alphaIsTint = alphaIsTint;
        _transformLoc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _tintLoc = Raylib.GetShaderLocationAttrib(shader, "instanceTint");
        _mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader lacks the instance inputs (then the caller draws one by one).</summary>
    public bool Available => _transformLoc >= 0 && _tintLoc >= 0 && _mvpLoc >= 0;

    /// <summary>Makes the batch for a mesh and texture before play, so its first use allocates nothing.</summary>
    public void Reserve(in Mesh gpu, uint textureId)
    {
        foreach (bool late in (ReadOnlySpan<bool>)[false, true])
        {
            var key = (gpu.VaoId, textureId, late);
            if (!_batches.ContainsKey(key)) _batches[key] = new Batch { Gpu = gpu, TextureId = textureId };
        }
    }

    /// <summary>
    /// Queues one copy. <paramref name="model"/> is in the engine's row-vector layout. Late copies
    /// (the ground, big slabs) are drawn after the rest, so the pixels already covered by what
    /// stands on them fail the depth test before any shading is spent on them; among themselves
    /// they go from the highest <paramref name="top"/> down (the patches on the ground, the
    /// ground, the land round it), for the same reason.
    /// </summary>
    public void Add(in Mesh gpu, uint textureId, in Matrix4x4 model, Color tint, bool late = false, float top = 0f)
    {
        var key = (gpu.VaoId, textureId, late);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Gpu = gpu, TextureId = textureId };
            _batches[key] = batch;
        }
        if (batch.Count == 0) (late ? _usedLate : _used).Add(batch);
        // A mesh re-uploaded into a bigger buffer keeps its key only if the VAO is the same.
        batch.Gpu = gpu;
        if ((batch.Count + 1) * FloatsPerInstance > batch.Data.Length) Array.Resize(ref batch.Data, batch.Data.Length * 2);
        if (batch.Count + 1 > batch.Tops.Length) Array.Resize(ref batch.Tops, batch.Tops.Length * 2);
        int at = late ? MakeRoomByTop(batch.Data, batch.Tops, batch.Count, top) : batch.Count;
        int offset = at * FloatsPerInstance;
        // Row-vector rows are the column-vector matrix's columns: GLSL reads them as a mat4 as they are.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(batch.Data.AsSpan(offset, 16)), in model);
        batch.Data[offset + 16] = tint.R / 255f;
        batch.Data[offset + 17] = tint.G / 255f;
        batch.Data[offset + 18] = tint.B / 255f;
        batch.Data[offset + 19] = tint.A / 255f;
        if (tint.A < 255) batch.SeeThrough = true;
        batch.Count++;
    }

    /// <summary>
    /// Where a copy with this top goes among <paramref name="count"/> copies kept highest first:
    /// the ones lower than it move one place on (equal tops keep the order they came in), and
    /// the place it leaves free is returned. Room for one more copy must be there.
    /// </summary>
    internal static int MakeRoomByTop(float[] data, float[] tops, int count, float top)
    {
        int at = count;
        while (at > 0 && tops[at - 1] < top) at--;
        if (at < count)
        {
            Array.Copy(tops, at, tops, at + 1, count - at);
            Array.Copy(data, at * FloatsPerInstance, data, (at + 1) * FloatsPerInstance, (count - at) * FloatsPerInstance);
        }
        tops[at] = top;
        return at;
    }

    internal const int InstanceFloats = FloatsPerInstance;

    /// <summary>Draws everything queued since the last flush with the current 3D view, then forgets it.</summary>
    public void Flush()
    {
        if (_used.Count == 0 && _usedLate.Count == 0) return;
        // Whatever raylib has batched must reach the screen first, and its state must not leak in.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(Shader.Id);
        // raylib hands its column-vector matrices over element for element, so the plain
        // product is projection after view, as its own mesh drawing computes it.
        Rlgl.SetUniformMatrix(_mvpLoc, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        DrawAll(_used);
        DrawAll(_usedLate);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawAll(List<Batch> batches)
    {
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            DrawBatch(batch);
            batch.Count = 0;
            batch.SeeThrough = false;
        }
        batches.Clear();
    }

    private void DrawBatch(Batch batch)
    {
        int bytes = batch.Count * Stride;
        fixed (float* data = batch.Data)
        {
            if (batch.Vbo == 0 || batch.VboCapacity < bytes)
            {
                if (batch.Vbo != 0) Rlgl.UnloadVertexBuffer(batch.Vbo);
                batch.VboCapacity = Math.Max(bytes, 64 * Stride) * 2;
                batch.Vbo = Rlgl.LoadVertexBuffer(null, batch.VboCapacity, true);
            }
            Rlgl.EnableVertexBuffer(batch.Vbo);
            Rlgl.UpdateVertexBuffer(batch.Vbo, data, bytes, 0);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(batch.TextureId);

        var gpu = batch.Gpu;
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        // The instance inputs point at this batch's buffer; the mesh's own inputs stay as uploaded.
        // That holds because the shaders give the copy inputs places of their own (10 to 14), past
        // every mesh input raylib binds: a shader whose unused mesh inputs left their places free
        // would have its copy inputs there, and this would repoint the mesh's normals for good.
        Rlgl.EnableVertexBuffer(batch.Vbo);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)_transformLoc + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, (int)(i * 4 * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.EnableVertexAttribute((uint)_tintLoc);
        Rlgl.SetVertexAttribute((uint)_tintLoc, 4, GlFloat, false, Stride, 16 * sizeof(float));
        Rlgl.SetVertexAttributeDivisor((uint)_tintLoc, 1);

        bool solid = _alphaIsTint && !batch.SeeThrough;
        if (solid) Rlgl.DisableColorBlend();
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, batch.Count);
        if (solid) Rlgl.EnableColorBlend();

        // Left enabled, these would still be read by the one-by-one draws of the same mesh.
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)_transformLoc + i);
        Rlgl.DisableVertexAttribute((uint)_tintLoc);
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values)
            if (batch.Vbo != 0) Rlgl.UnloadVertexBuffer(batch.Vbo);
        _batches.Clear();
        Raylib.UnloadShader(Shader);
    }
}
