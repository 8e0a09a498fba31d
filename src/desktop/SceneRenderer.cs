/*
 * Renders one frame's 3D view with a single shader, one material and two unit meshes shared by the
 * objects it draws. Draw finds the camera, clears the window, has SetLighting push the frame's
 * light, ambient and fog values, then calls DrawTree on each root between BeginMode3D and
 * EndMode3D. An object contributes only its shape, colour and world matrix. The constructor loads
 * GPU resources, so the raylib window must be open first, and Dispose has to run while it still
 * is.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Scenes;
using Raylib_cs;
using PColor = Fusewick.Platform.Mathematics.Color;

namespace Fusewick.Desktop;

/// <summary>
/// Draws the loaded scenes' meshes through the main camera with one lit shader.
/// Walks the hierarchy each frame without allocating.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Shader _shader;
    /// <summary>
    /// DrawTree overwrites the albedo colour just before each mesh is drawn, so no colour carries
    /// over from one object to the next.
    /// </summary>
    private Material _material;
    private readonly Mesh _cube;
    private readonly Mesh _sphere;
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc, _viewPosLoc, _fogColorLoc, _fogDensityLoc;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // These names must match the uniforms in the shader source: raylib gives -1 for an unknown
        // name and ignores later writes to it, so a mismatch raises no exception.
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(_shader, "fogDensity");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // Cube side 1 and sphere radius 0.5 both span one unit, so a transform's scale gives the
        // same overall size for either shape.
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 24, 32);
    }

    /// <summary>Draws the 3D view; returns false when there is no camera to draw through.</summary>
    public bool Draw(Engine engine)
    {
        var camera = Camera.FindMain(engine);
        if (camera is null)
        {
            Raylib.ClearBackground(new Color(24, 26, 32, 255));
            return false;
        }

        var background = camera.BackgroundColor;
        Raylib.ClearBackground(ToRaylib(background));
        var t = camera.Transform;
        // raylib wants a point to look at, not a direction, hence position plus forward.
        var view = new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        // Ambient light comes from the camera's own scene, or the active scene when the camera's
        // object belongs to none.
        var scene = camera.GameObject.Scene ?? engine.Scenes.ActiveScene;
        SetLighting(engine, scene, view.Position, background);

        // BeginMode3D builds the projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        var scenes = engine.Scenes;
        // The bound is inclusive to add one pass for the persistent scene: with two loaded scenes,
        // s = 0 and 1 fetch those and s = 2 takes the persistent one.
        for (int s = 0; s <= scenes.SceneCount; s++)
        {
            var each = s < scenes.SceneCount ? scenes.GetSceneAt(s) : scenes.PersistentScene;
            for (int i = 0; i < each.RootCount; i++) DrawTree(each.GetRoot(i));
        }
        Raylib.EndMode3D();
        return true;
    }

    private void SetLighting(Engine engine, Scene scene, Vector3 viewPosition, PColor background)
    {
        var light = engine.FindFirstObjectByType<DirectionalLight>();
        // A missing or disabled light falls back to a white one shining down at a slant, about
        // (-0.32, -0.81, -0.49) once normalised.
        Vector3 direction = light is { Enabled: true } ? light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        var lightColor = light is { Enabled: true } ? light.Color * light.Intensity : PColor.White;
        var ambient = scene.AmbientLight;
        SetVec3(_lightDirLoc, direction);
        SetVec3(_lightColorLoc, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_ambientLoc, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_viewPosLoc, viewPosition);
        // Fog takes the colour the window was cleared to, so the two stay matched when the
        // camera's background changes.
        SetVec3(_fogColorLoc, new Vector3(background.R, background.G, background.B));
        float density = 0.012f;
        Raylib.SetShaderValue(_shader, _fogDensityLoc, &density, ShaderUniformDataType.Float);
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);

    private void DrawTree(GameObject go)
    {
        // An inactive object ends the walk for its whole subtree, whereas a disabled renderer
        // below hides just its own mesh and the children are still visited.
        if (!go.ActiveInHierarchy) return;
        var renderer = go.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true })
        {
            var holder = go.GetComponent<MeshHolder>();
            if (holder is not null && holder.Shape != PrimitiveShape.None)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(renderer.Color);
                // Our matrices are row-vector; raylib reads them the other way round.
                var model = Matrix4x4.Transpose(go.Transform.LocalToWorldMatrix);
                // Shapes other than Sphere are drawn as the cube; None was filtered out above.
                Raylib.DrawMesh(holder.Shape == PrimitiveShape.Sphere ? _sphere : _cube, _material, model);
            }
        }
        var children = go.Transform;
        for (int i = 0; i < children.ChildCount; i++) DrawTree(children.GetChild(i).GameObject);
    }

    public static Color ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadShader(_shader);
    }
}
