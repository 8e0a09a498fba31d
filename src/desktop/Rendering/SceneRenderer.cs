/*
 * Turns the engine's renderer list into one frame of raylib calls. Draw works out the camera,
 * lighting and frustum, then walks the list once: a renderer joins the blended list, is queued by
 * TryQueue, or is drawn at once by DrawRenderer. Queued copies reach the picture only when their
 * batches are flushed, and the blob shadows, the sorted blended list and the particles follow,
 * testing against the depth the solid meshes left. The unlit switch, depth mask and culling are
 * shared state, so a stage that changes them must put them back for the next. The constructor
 * loads shaders and meshes, so it needs an open raylib window.
 */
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
    /// <summary>
    /// Shared by the one-by-one draws, which overwrite its colour and texture; nothing may count on
    /// what an earlier draw left in it.
    /// </summary>
    private Raylib_cs.Material _material;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures;
    /// <summary>
    /// One square serves the sprites, the blob shadows and the traced spheres; each scales and
    /// places it by matrix.
    /// </summary>
    private readonly PMesh _quad = Primitives.Quad();
    private readonly LitUniforms _lit, _litInstanced, _litUntextured, _litImpostors, _litBlobs;
    // Copies with a texture, and the far more common ones without.
    private readonly InstancedBatches _instanced, _untextured;
    // The blob shadows, their falloff worked out in the shader.
    private readonly InstancedBatches _blobs;
    /// <summary>
    /// Spheres small enough on screen for the tiny mesh, each traced on a square instead.
    /// </summary>
    private readonly InstancedBatches _impostors;
    // The round primitives are most of a level's triangles; small ones on screen get a coarser copy.
    private readonly (PMesh Full, PMesh Coarse, PMesh Tiny)[] _coarse =
    [
        (Primitives.Shared(PrimitiveShape.Sphere), Primitives.Sphere(12, 6), Primitives.Sphere(8, 4)),
        (Primitives.Shared(PrimitiveShape.Capsule), Primitives.Capsule(12, 3), Primitives.Capsule(8, 2)),
        (Primitives.Shared(PrimitiveShape.Cylinder), Primitives.Cylinder(12), Primitives.Cylinder(8)),
    ];
    /// <summary>
    /// Pixels covered by one unit seen from one unit away. Draw refreshes it with the threshold
    /// below before TryQueue reads them.
    /// </summary>
    private float _pixelsPerUnitAtOne;
    private float _coarseBelowPixels;
    private ViewFrustum _frustum;
    private readonly Texture2D _white;
    private readonly List<(float Distance, Renderer Renderer)> _blended = new(256);
    private readonly ParticleRenderer _particles = new();
    private readonly MaterialShaders _cones;
    private int _frame;
    private readonly Fusewick.Platform.Rendering.Texture _blob = MakeBlob();

    public SceneRenderer(Fusewick.Platform.Diagnostics.Log log)
    {
        _textures = new GpuTextures(log);
        _cones = new MaterialShaders(log);
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lit = new LitUniforms(_shader);
        _instanced = new InstancedBatches(Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment));
        _litInstanced = new LitUniforms(_instanced.Shader);
        _untextured = new InstancedBatches(Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragmentUntextured), alphaIsTint: true);
        _litUntextured = new LitUniforms(_untextured.Shader);
        _blobs = new InstancedBatches(Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.BlobFragment));
        _litBlobs = new LitUniforms(_blobs.Shader);
        _impostors = new InstancedBatches(Raylib.LoadShaderFromMemory(SphereImpostors.Vertex, SphereImpostors.Fragment), alphaIsTint: true);
        _litImpostors = new LitUniforms(_impostors.Shader);
        // The constructor goes on after either warning: TryQueue and DrawBlobShadows check
        // Available on each use and fall back to meshes or single draws.
        if (!_impostors.Available) log.Warning("Small spheres cannot be traced here; they are drawn as meshes.");
        if (!_instanced.Available || !_untextured.Available || !_blobs.Available) log.Warning("Instanced drawing is not available here; every object is drawn on its own.");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // raylib's default material starts with its plain white texture. It is taken here, before
        // any draw replaces it, and stands in wherever a texture is missing.
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // The batches every level uses are made now rather than in the middle of play.
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            if (_meshes.TryGet(Primitives.Shared(shape), out var gpu)) _untextured.Reserve(gpu, _white.Id);
        // A batch is keyed by the mesh's VAO, so each coarser copy needs a batch of its own.
        foreach (var (_, coarse, tiny) in _coarse)
        {
            if (_meshes.TryGet(coarse, out var gpu)) _untextured.Reserve(gpu, _white.Id);
            if (_meshes.TryGet(tiny, out gpu)) _untextured.Reserve(gpu, _white.Id);
        }
        if (_meshes.TryGet(_quad, out var square))
        {
            _impostors.Reserve(square, _white.Id);
            _blobs.Reserve(square, _white.Id);
        }
    }

    /// <summary>Draws the 3D view; returns false when there is no camera to draw through.</summary>
    public bool Draw(Engine engine)
    {
        // Counted before the camera check, so the sweep also comes round, every 300 calls, while
        // there is nothing to draw.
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
        if (shake > 0f && new Fusewick.Platform.Settings.PlayerSettings(engine).CameraShake)
        {
            // A vibration on the desktop: the view trembles for a moment.
            float time = (float)Raylib.GetTime();
            // Each axis swings by at most 0.08 units times the shake, and the differing rates keep
            // the path from being a straight line. The target is built from the moved eye, so the
            // view slides without turning.
            eye += (t.Right * MathF.Sin(time * 91f) + t.Up * MathF.Cos(time * 73f)) * (0.08f * shake);
        }
        // The height is held to at least 1, so a window with no height does not divide by zero.
        float fov = camera.FieldOfViewFor((float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight()));
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + t.Forward,
            Up = t.Up,
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
        SetLighting(engine, registry, camera, eye, background);
        // The factor pi/360 halves the angle and turns degrees into radians. A picture 1080 pixels
        // high with a field of view of 60 degrees gives 1080 / (2 * 0.577), about 935, so a thing
        // one unit across and ten away covers about 94 pixels.
        _pixelsPerUnitAtOne = Raylib.GetRenderHeight() / (2f * MathF.Tan(fov * (MathF.PI / 360f)));
        _coarseBelowPixels = Raylib.GetRenderHeight() * 0.05f;
        // Built from the same eye, angle, aspect and clip planes as the view; if they drifted
        // apart, things in the picture would be culled.
        _frustum = ViewFrustum.ForCamera(eye, t.Forward, t.Up, fov,
            (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight()), camera.NearClip, camera.FarClip);

        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);

        _blended.Clear();
        var renderers = registry.Renderers;
        // Uniforms keep their last value, and DrawRenderer draws at once inside the loop, so
        // lighting has to be on before it starts.
        SetUnlit(0f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!MayShow(r)) continue;
            var material = r.DrawMaterial;
            if (material.IsTransparent || r is SpriteRenderer)
            {
                // The squared distance sorts the same as the true one and saves a root. It runs to
                // the object's origin, not to the centre of its bounds.
                _blended.Add((Vector3.DistanceSquared(eye, r.Transform.Position), r));
                continue;
            }
            // False means the renderer still has to be drawn; true means it was queued or has
            // nothing to show.
            if (!TryQueue(r, material, eye)) DrawRenderer(r, material);
        }
        // Add only stores matrices and tints, so a uniform set here, before the flush, applies to
        // the whole batch.
        SetUnlit(_litInstanced, 0f);
        SetUnlit(_litUntextured, 0f);
        _untextured.Flush();
        _instanced.Flush();
        _impostors.Flush();

        // The fallback need not have unit length, since only its horizontal part is used and that
        // is normalised there.
        DrawBlobShadows(renderers, registry.Sun?.Direction ?? new Vector3(-0.4f, -1f, -0.6f));

        if (_blended.Count > 0)
        {
            // A span sort with a struct comparer allocates nothing (List.Sort would wrap the comparer).
            Fusewick.Platform.Core.StableSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blended), new BackToFront());
            // Depth is still tested, so solid things hide these; without writes, one see-through
            // surface cannot cut away another that crosses it.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _blended.Count; i++)
            {
                var r = _blended[i].Renderer;
                var material = r.DrawMaterial;
                // Sprites, unlit and additive surfaces ignore the light and show both sides; other
                // transparent ones stay lit with their back faces culled.
                bool flat = r is SpriteRenderer || material.Mode is RenderMode.Unlit or RenderMode.Additive;
                // Set for each item, because lit and flat surfaces alternate in distance order on
                // the same shader.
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

    /// <summary>Whether the renderer can be in the picture; meshes rebuilt as they go (cones) always are.</summary>
    private bool MayShow(Renderer r)
    {
        if (r is MeshRenderer { Holder.SharedMesh: { IsDynamic: true } }) return true;
        return _frustum.MayShow(r.WorldBounds);
    }

    /// <summary>Queues a plain lit mesh for the instanced pass; false for anything drawn its own way.</summary>
    private bool TryQueue(Renderer r, Fusewick.Platform.Rendering.Material material, Vector3 eye)
    {
        // Both batches must work, because which one a mesh goes to is known only once its texture
        // has been looked up.
        if (!_instanced.Available || !_untextured.Available || r is not MeshRenderer meshRenderer || MaterialShaders.Handles(material)) return false;
        var mesh = meshRenderer.Holder?.SharedMesh;
        // True although nothing was queued: without a mesh there is nothing for DrawRenderer to do
        // either.
        if (mesh is null) return true;
        for (int i = 0; i < _coarse.Length; i++)
        {
            // Matched by reference, so only the shared primitives are swapped; a level's own mesh
            // keeps its full detail.
            if (!ReferenceEquals(mesh, _coarse[i].Full)) continue;
            var bounds = r.WorldBounds;
            float size = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
            // The floor avoids a division by zero when the eye is at the centre; the size then
            // comes out huge and the full mesh stays.
            float distance = MathF.Max(0.01f, Vector3.Distance(eye, bounds.Center));
            // Under a twentieth of the picture's height across, the coarse copy looks the same,
            // and under a sixtieth (a grain of powder) the tiny one (measured as a share of the
            // picture, so a bigger window is not slower for nothing).
            float pixels = size / distance * _pixelsPerUnitAtOne;
            // With a picture 1080 high the limits are 54 and 18 pixels. At 935 pixels per unit, a
            // sphere 0.5 across is about 47 pixels at ten units, so coarse, and about 16 at
            // thirty, so tiny.
            if (pixels < _coarseBelowPixels) mesh = pixels < _coarseBelowPixels * (1f / 3f) ? _coarse[i].Tiny : _coarse[i].Coarse;
            // Grains and heaps of powder: traced on a square turned to the eye rather than drawn as sixty-four triangles.
            if (ReferenceEquals(mesh, _coarse[0].Tiny) && TryQueueImpostor(r, material, eye)) return true;
            break;
        }
        if (!_meshes.TryGet(mesh, out var gpu)) return true;
        var texture = _textures.Get(material.MainTexture) ?? _white;
        // The world box decides the order. A floor 10 by 10 and 0.5 high covers 100, over 60, and
        // is thinner than 2.5, so it goes late; a block of the same footprint 3 high does not. The
        // box's top then ranks the late copies.
        var placed = r.WorldBounds;
        var extent = placed.Size;
        // Wide, flat things (the ground) go last: most of them is hidden behind what stands on them.
        bool late = extent.X * extent.Z > 60f && extent.Y < MathF.Max(extent.X, extent.Z) * 0.25f;
        (texture.Id == _white.Id ? _untextured : _instanced).Add(gpu, texture.Id, r.Transform.LocalToWorldMatrix, ToRaylib(material.Color), late, placed.Max.Y);
        return true;
    }

    /// <summary>
    /// False leaves nothing queued, and the caller goes on to queue the tiny mesh instead. A
    /// textured sphere is refused, as the batch is drawn with the white texture.
    /// </summary>
    private bool TryQueueImpostor(Renderer r, Fusewick.Platform.Rendering.Material material, Vector3 eye)
    {
        if (!_impostors.Available || material.MainTexture is not null) return false;
        var model = r.Transform.LocalToWorldMatrix;
        if (!SphereImpostors.CanTrace(model, eye) || !_meshes.TryGet(_quad, out var square)) return false;
        _impostors.Add(square, _white.Id, model, ToRaylib(material.Color));
        return true;
    }

    /// <summary>
    /// Draws at once with the blend, depth, culling and unlit state the caller has set up; it
    /// changes none of these itself.
    /// </summary>
    private void DrawRenderer(Renderer r, Fusewick.Platform.Rendering.Material material)
    {
        PMesh? mesh;
        Matrix4x4 model = r.Transform.LocalToWorldMatrix;
        Fusewick.Platform.Rendering.Texture? texture = material.MainTexture;
        if (r is SpriteRenderer sprite)
        {
            mesh = _quad;
            // With row vectors the left factor applies first, so the square is sized before the
            // object's own transform. A sprite 2 by 1 on an object scaled by 3 ends up scaled 6 by
            // 3.
            model = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1f) * model;
            texture = sprite.Sprite ?? texture;
        }
        else
        {
            // A renderer that is neither sprite nor mesh ends with null here and is skipped below.
            mesh = (r as MeshRenderer)?.Holder?.SharedMesh;
        }
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return;
        if (MaterialShaders.Handles(material))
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
        // A sun straight overhead has no horizontal part, and normalising that would give NaN, so
        // the patches then stay centred. The default sun gives about (-0.55, 0, -0.83).
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetUnlit(1f);
        SetUnlit(_litInstanced, 1f);
        var shadowColor = new Color(16, 20, 36, 150);
        var blob = _textures.Get(_blob) ?? _white;
        // Only the one-by-one fallback below reads this material; the instanced path carries the
        // colour as its tint.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = shadowColor;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = blob;
        if (_meshes.TryGet(_quad, out var quad))
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // Walks the whole list again rather than what was drawn, since a patch can be in
                // view while its object is just outside it.
                if (!r.CastShadows || r is not MeshRenderer || r.DrawMaterial.IsTransparent) continue;
                var bounds = r.WorldBounds;
                // The patch reaches a little past its object.
                if (!_frustum.MayShow(bounds, 1f)) continue;
                var size = bounds.Size;
                // Flat things (the ground, decals) cast nothing.
                if (size.Y < 0.1f || size.X * size.Z > 60f) continue;
                // The shift is a quarter of the height: an object 2 high moves its patch by 0.5.
                var center = bounds.Center + away * (size.Y * 0.25f);
                // The square stands in the XY plane until the quarter turn lays it flat, so the
                // object's depth goes into the Y scale, and scaling must come before turning. A
                // footprint of 2 by 1 gives factors 3 and 1.5. The small lift above the object's
                // underside keeps the patch from flickering against the ground.
                var model = Matrix4x4.CreateScale(size.X * 1.5f, size.Z * 1.5f, 1f)
                            * Matrix4x4.CreateRotationX(-MathF.PI / 2f)
                            * Matrix4x4.CreateTranslation(center.X, bounds.Min.Y + 0.015f, center.Z);
                if (_blobs.Available) _blobs.Add(quad, _white.Id, model, shadowColor);
                else Raylib.DrawMesh(quad, _material, Matrix4x4.Transpose(model));
            }
            // Must run before the state below is restored, because the queued patches are drawn
            // only now.
            _blobs.Flush();
        }
        SetUnlit(0f);
        SetUnlit(_litInstanced, 0f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// White throughout, with the shape in the alpha, so the material's colour tints it.
    /// </summary>
    private static Fusewick.Platform.Rendering.Texture MakeBlob()
    {
        const int size = 64;
        var pixels = new PColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres mapped to -1 to 1: column 0 gives about -0.98 and column 63 about
                // 0.98, so the patch is symmetrical.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep: halfway out a is 0.5 and so is the alpha, while at three quarters a
                // is 0.25 and the alpha about 0.16. The corners, beyond distance 1, were clamped
                // to 0.
                pixels[y * size + x] = new PColor(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        return Fusewick.Platform.Rendering.Texture.FromPixels("blob-shadow", size, size, pixels);
    }

    /// <summary>
    /// Gives the lit shaders the same values, so an object does not change its look when it moves
    /// from one way of drawing to another. Without a sun, a white light from a fixed direction is
    /// used. The background doubles as the fog colour.
    /// </summary>
    private void SetLighting(Engine engine, RenderRegistry registry, Camera camera, Vector3 eye, PColor background)
    {
        var light = registry.Sun;
        Vector3 direction = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        var lightColor = light is null ? PColor.White : light.Color * light.Intensity;
        var ambient = (camera.GameObject.Scene ?? engine.Scenes.ActiveScene).AmbientLight;
        _lit.SetLighting(direction, lightColor, ambient, eye, background);
        _litInstanced.SetLighting(direction, lightColor, ambient, eye, background);
        _litUntextured.SetLighting(direction, lightColor, ambient, eye, background);
        _litBlobs.SetLighting(direction, lightColor, ambient, eye, background);
        _litImpostors.SetLighting(direction, lightColor, ambient, eye, background);
    }

    private void SetUnlit(float value) => SetUnlit(_lit, value);
    /// <summary>
    /// Holds for later draws with this shader until set again; batched copies take the value in
    /// force when they are flushed.
    /// </summary>
    private static void SetUnlit(in LitUniforms lit, float value) => Raylib.SetShaderValue(lit.Shader, lit.Unlit, &value, ShaderUniformDataType.Float);

    /// <summary>Where the lighting inputs sit in one of the two lit shaders.</summary>
    private readonly struct LitUniforms
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity, Unlit;

        public LitUniforms(Shader shader)
        {
            Shader = shader;
            // A shader that lacks one of these inputs gives -1 here, and raylib then skips setting
            // it, so shaders with fewer inputs can share this struct.
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            Unlit = Raylib.GetShaderLocation(shader, "unlit");
        }

        /// <summary>
        /// Leaves Unlit alone, since that changes between stages of one frame.
        /// </summary>
        public void SetLighting(Vector3 direction, PColor light, PColor ambient, Vector3 eye, PColor background)
        {
            SetVec3(LightDir, direction);
            SetVec3(LightColor, new Vector3(light.R, light.G, light.B));
            SetVec3(Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
            SetVec3(ViewPos, eye);
            SetVec3(FogColor, new Vector3(background.R, background.G, background.B));
            float density = 0.012f;
            Raylib.SetShaderValue(Shader, FogDensity, &density, ShaderUniformDataType.Float);
        }

        private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public static Color ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Needs the window still open. The instanced batches unload the shaders they were given, so
    /// only the one-by-one shader is left to unload here.
    /// </summary>
    public void Dispose()
    {
        _particles.Dispose();
        _instanced.Dispose();
        _untextured.Dispose();
        _blobs.Dispose();
        _impostors.Dispose();
        _cones.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadShader(_shader);
    }

    private readonly struct BackToFront : IComparer<(float Distance, Renderer Renderer)>
    {
        /// <summary>
        /// The operands are swapped to put the farthest first: a squared distance of 25 comes
        /// before one of 4.
        /// </summary>
        public int Compare((float Distance, Renderer Renderer) a, (float Distance, Renderer Renderer) b) => b.Distance.CompareTo(a.Distance);
    }
}
