using System.Numerics;
using Raylib_cs;
using PMesh = Fusewick.Platform.Rendering.Mesh;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, uploaded on first draw and again when a mesh's version
/// changes. A mesh that keeps changing gets a dynamic buffer with room to spare, rewritten in
/// place, so a vision cone costs no GL churn and no managed allocation per frame.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version = -1;
        public int VertexCapacity;
        public int IndexCapacity;
        public bool Dynamic;
        public int Uploads;
    }

    private readonly Dictionary<PMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU mesh for this engine mesh, refreshed if it changed; false when it has nothing to draw.</summary>
    public bool TryGet(PMesh mesh, out Mesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0 || mesh.VertexCount > ushort.MaxValue) return false;
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version) Refresh(mesh, entry);
        gpu = entry.Gpu;
        return true;
    }

    private static void Refresh(PMesh mesh, Entry entry)
    {
        entry.Uploads++;
        // A mesh uploaded twice is treated as one that changes; keep it in a dynamic buffer.
        bool dynamic = mesh.IsDynamic || entry.Uploads > 1;
        bool fits = entry.Gpu.VaoId != 0 && entry.Dynamic && mesh.VertexCount <= entry.VertexCapacity && mesh.IndexCount <= entry.IndexCapacity;
        if (!fits)
        {
            if (entry.Gpu.VaoId != 0) Raylib.UnloadMesh(entry.Gpu);
            int vertexCapacity = dynamic ? Math.Min(ushort.MaxValue, Math.Max(64, mesh.VertexCount * 2)) : mesh.VertexCount;
            int indexCapacity = dynamic ? Math.Max(192, mesh.IndexCount * 2) : mesh.IndexCount;
            entry.Gpu = Allocate(vertexCapacity, indexCapacity);
            entry.VertexCapacity = vertexCapacity;
            entry.IndexCapacity = indexCapacity;
            entry.Dynamic = dynamic;
            Fill(mesh, ref entry.Gpu);
            Raylib.UploadMesh(ref entry.Gpu, dynamic);
        }
        else
        {
            Fill(mesh, ref entry.Gpu);
            var m = entry.Gpu;
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, mesh.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 6, m.Indices, mesh.IndexCount * sizeof(ushort), 0);
        }
        entry.Version = mesh.Version;
    }

    private static Mesh Allocate(int vertices, int indices)
    {
        // raylib frees these with the mesh, so they come from its allocator.
        var m = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort))),
        };
        return m;
    }

    private static void Fill(PMesh mesh, ref Mesh gpu)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i], n = normals[i];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            gpu.TexCoords[i * 2] = uv[i].X; gpu.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        var triangles = mesh.TriangleSpan;
        for (int i = 0; i < triangles.Length; i++) gpu.Indices[i] = (ushort)triangles[i];
        gpu.TriangleCount = triangles.Length / 3;
        gpu.VertexCount = positions.Length;
    }

    /// <summary>Forgets meshes that no longer exist, so destroyed objects do not pin GPU memory.</summary>
    public void Sweep()
    {
        List<PMesh>? gone = null;
        foreach (var (mesh, entry) in _entries)
        {
            if (!mesh.IsDestroyed) continue;
            (gone ??= new()).Add(mesh);
            if (entry.Gpu.VaoId != 0) Raylib.UnloadMesh(entry.Gpu);
        }
        if (gone is not null) foreach (var mesh in gone) _entries.Remove(mesh);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (entry.Gpu.VaoId != 0) Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }
}
