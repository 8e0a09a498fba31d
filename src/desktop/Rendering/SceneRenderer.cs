using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Raylib_cs;
using PColor = Fusewick.Platform.Mathematics.Color;
using PMesh = Fusewick.Platform.Rendering.Mesh;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// Draws the enabled renderers through the main camera: lit opaque meshes first, then blended
/// ones (transparent, unlit, additive, sprites) back to front with depth writes off.
/// Nothing here allocates per frame once the lists have grown.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures;
    private readonly PMesh _quad = Primitives.Quad();
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc, _viewPosLoc, _fogColorLoc, _fogDensityLoc, _unlitLoc;
    private readonly Texture2D _white;
    private readonly List<(float Distance, Renderer Renderer)> _blended = new(256);
    private readonly ParticleRenderer _particles = new();
    private readonly ConeShading _cones = new();
    private int _frame;
    private readonly Fusewick.Platform.Rendering.Texture _blob = MakeBlob();

    public SceneRenderer(Fusewick.Platform.Diagnostics.Log log)
    {
        _textures = new GpuTextures(log);
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(_shader, "fogDensity");
        _unlitLoc = Raylib.GetShaderLocation(_shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Draws the 3D view; returns false when there is no camera to draw through.</summary>
    public bool Draw(Engine engine)
    {
        if (++_frame % 300 == 0) _meshes.Sweep();
        var registry = engine.Rendering;
        var camera = registry.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Color(24, 26, 32, 255));
            return false;
        }

        var background = camera.BackgroundColor;
        Raylib.ClearBackground(ToRaylib(background));
        var t = camera.Transform;
        var eye = t.Position;
        float shake = engine.Services.LocalHaptics.Shake;
        if (shake > 0f)
        {
            // A vibration on the desktop: the view trembles for a moment.
            float time = (float)Raylib.GetTime();
            eye += (t.Right * MathF.Sin(time * 91f) + t.Up * MathF.Cos(time * 73f)) * (0.08f * shake);
        }
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        SetLighting(engine, registry, camera, eye, background);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);

        _blended.Clear();
        var renderers = registry.Renderers;
        SetUnlit(0f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.DrawMaterial;
            if (material.IsTransparent || r is SpriteRenderer)
            {
                _blended.Add((Vector3.DistanceSquared(eye, r.Transform.Position), r));
                continue;
            }
            DrawRenderer(r, material);
        }

        DrawBlobShadows(renderers, registry.Sun?.Direction ?? new Vector3(-0.4f, -1f, -0.6f));

        if (_blended.Count > 0)
        {
            // A span sort with a struct comparer allocates nothing (List.Sort would wrap the comparer).
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blended).Sort(new BackToFront());
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _blended.Count; i++)
            {
                var r = _blended[i].Renderer;
                var material = r.DrawMaterial;
                bool flat = r is SpriteRenderer || material.Mode is RenderMode.Unlit or RenderMode.Additive;
                SetUnlit(flat ? 1f : 0f);
                if (flat) Rlgl.DisableBackfaceCulling();
                if (material.Mode == RenderMode.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
                DrawRenderer(r, material);
                if (material.Mode == RenderMode.Additive) Raylib.EndBlendMode();
                if (flat) Rlgl.EnableBackfaceCulling();
            }
            Rlgl.EnableDepthMask();
            SetUnlit(0f);
        }
        _particles.Draw(engine, camera);
        Raylib.EndMode3D();
        return true;
    }

    private void DrawRenderer(Renderer r, Fusewick.Platform.Rendering.Material material)
    {
        PMesh? mesh;
        Matrix4x4 model = r.Transform.LocalToWorldMatrix;
        Fusewick.Platform.Rendering.Texture? texture = material.MainTexture;
        if (r is SpriteRenderer sprite)
        {
            mesh = _quad;
            model = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1f) * model;
            texture = sprite.Sprite ?? texture;
        }
        else
        {
            mesh = (r as MeshRenderer)?.Holder?.SharedMesh;
        }
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return;
        if (ConeShading.Handles(material))
        {
            _cones.Draw(gpu, material, Matrix4x4.Transpose(model));
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture) ?? _white;
        // Our matrices are row-vector; raylib reads them the other way round.
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
    }

    /// <summary>A soft dark patch on the ground under each solid object, pushed away from the sun a little.</summary>
    private void DrawBlobShadows(IReadOnlyList<Renderer> renderers, Vector3 sun)
    {
        var away = new Vector3(sun.X, 0, sun.Z);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetUnlit(1f);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(16, 20, 36, 150);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(_blob) ?? _white;
        if (_meshes.TryGet(_quad, out var quad))
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.CastShadows || r is not MeshRenderer || r.DrawMaterial.IsTransparent) continue;
                var bounds = r.WorldBounds;
                var size = bounds.Size;
                // Flat things (the ground, decals) cast nothing.
                if (size.Y < 0.1f || size.X * size.Z > 60f) continue;
                var center = bounds.Center + away * (size.Y * 0.25f);
                var model = Matrix4x4.CreateScale(size.X * 1.5f, size.Z * 1.5f, 1f)
                            * Matrix4x4.CreateRotationX(-MathF.PI / 2f)
                            * Matrix4x4.CreateTranslation(center.X, bounds.Min.Y + 0.015f, center.Z);
                Raylib.DrawMesh(quad, _material, Matrix4x4.Transpose(model));
            }
        }
        SetUnlit(0f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Fusewick.Platform.Rendering.Texture MakeBlob()
    {
        const int size = 64;
        var pixels = new PColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                pixels[y * size + x] = new PColor(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        return Fusewick.Platform.Rendering.Texture.FromPixels("blob-shadow", size, size, pixels);
    }

    private void SetLighting(Engine engine, RenderRegistry registry, Camera camera, Vector3 eye, PColor background)
    {
        var light = registry.Sun;
        Vector3 direction = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        var lightColor = light is null ? PColor.White : light.Color * light.Intensity;
        var ambient = (camera.GameObject.Scene ?? engine.Scenes.ActiveScene).AmbientLight;
        SetVec3(_lightDirLoc, direction);
        SetVec3(_lightColorLoc, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_viewPosLoc, eye);
        SetVec3(_fogColorLoc, new Vector3(background.R, background.G, background.B));
        float density = 0.012f;
        Raylib.SetShaderValue(_shader, _fogDensityLoc, &density, ShaderUniformDataType.Float);
    }

    private void SetUnlit(float value) => Raylib.SetShaderValue(_shader, _unlitLoc, &value, ShaderUniformDataType.Float);
    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);

    public static Color ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        _particles.Dispose();
        _cones.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadShader(_shader);
    }

    private readonly struct BackToFront : IComparer<(float Distance, Renderer Renderer)>
    {
        public int Compare((float Distance, Renderer Renderer) a, (float Distance, Renderer Renderer) b) => b.Distance.CompareTo(a.Distance);
    }
}
