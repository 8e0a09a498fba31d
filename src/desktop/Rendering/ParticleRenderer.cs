using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Particles;
using Raylib_cs;
using PCamera = Fusewick.Platform.Rendering.Camera;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// Draws every live particle as a soft round quad facing the camera: the platform builds the
/// quads from the camera's right and up vectors, and here each blend mode's quads go into one
/// dynamic mesh, rewritten in place every frame, so thousands of particles cost two draw calls
/// and no managed allocation. Call inside the 3D pass, after the blended renderers.
/// </summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private readonly ParticleBillboards _billboards = new();
    private Mesh _alphaMesh;
    private Mesh _additiveMesh;
    private Raylib_cs.Material _material;
    private Texture2D _dot;
    private bool _ready;

    /// <summary>Quads drawn in the last frame, for the frame statistics.</summary>
    public int LastQuadCount { get; private set; }

    public void Draw(Engine engine, PCamera camera)
    {
        LastQuadCount = 0;
        if (ParticleRegistry.Of(engine).Systems.Count == 0) return;
        var view = camera.Transform;
        _billboards.Build(engine, view.Position, view.Right, view.Up);
        var alpha = _billboards.Alpha;
        var additive = _billboards.Additive;
        LastQuadCount = alpha.QuadCount + additive.QuadCount;
        if (LastQuadCount == 0) return;
        EnsureReady();

        // Lit by nothing, hidden by solid things, hiding nothing themselves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawBatch(alpha, ref _alphaMesh);
        if (additive.QuadCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            DrawBatch(additive, ref _additiveMesh);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawBatch(ParticleBatch batch, ref Mesh mesh)
    {
        if (batch.QuadCount == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, batch.Positions, 0);
        Raylib.UpdateMeshBuffer(mesh, 1, batch.Uv, 0);
        Raylib.UpdateMeshBuffer(mesh, 3, batch.Colors, 0);
        mesh.TriangleCount = batch.QuadCount * 2;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
    }

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        var image = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _material = Raylib.LoadMaterialDefault();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _dot;
        _alphaMesh = Allocate();
        _additiveMesh = Allocate();
    }

    // Room for the most quads a batch holds; the index list never changes, so it is written once.
    private static Mesh Allocate()
    {
        int vertices = ParticleBatch.MaxQuads * 4;
        var indices = ParticleBatch.QuadIndices;
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = ParticleBatch.MaxQuads * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadMesh(_alphaMesh);
        Raylib.UnloadMesh(_additiveMesh);
        Raylib.UnloadMaterial(_material); // frees the dot texture with it
        _ready = false;
    }
}
