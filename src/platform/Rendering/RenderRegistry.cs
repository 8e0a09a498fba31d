using Fusewick.Platform.Core;

namespace Fusewick.Platform.Rendering;

/// <summary>The enabled renderers, cameras and lights, so the host draws without walking the scene.</summary>
public sealed class RenderRegistry
{
    // A level with its pools all showing (a trail of several-part powder pieces) stays within this.
    // Each renderer knows its slot: a load switches off thousands of pooled parts, which one
    // search and shift per removal made quadratic.
    private readonly SlotList<Renderer> _renderers = new(4096);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<DirectionalLight> _lights = new(2);

    public IReadOnlyList<Renderer> Renderers => _renderers.Items;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Bumped when the set of renderers changes.</summary>
    public int Version { get; private set; }

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistrySlot >= 0) return;
        _renderers.Add(renderer);
        Version++;
    }

    internal void Remove(Renderer renderer)
    {
        if (_renderers.Remove(renderer)) Version++;
    }

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(DirectionalLight light) => _lights.Add(light);
    internal void Remove(DirectionalLight light) => _lights.Remove(light);

    /// <summary>The camera that draws the game: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                if (camera.CompareTag(Camera.MainCameraTag)) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;
}
