using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>A perspective view from the object, looking along its forward.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Authored("fieldOfView")] private float _fieldOfView = 60f;
    [Authored("nearClip")] private float _nearClip = 0.1f;
    [Authored("farClip")] private float _farClip = 500f;
    [Authored("backgroundColor")] private Color? _backgroundColor;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1f, 179f); }
    public float NearClip { get => _nearClip; set => _nearClip = value; }
    public float FarClip { get => _farClip; set => _farClip = value; }

    /// <summary>The camera that draws the game: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? FindMain(Engine engine)
    {
        Camera? first = null;
        var list = engine.Scenes;
        for (int s = 0; s <= list.SceneCount; s++)
        {
            var scene = s < list.SceneCount ? list.GetSceneAt(s) : list.PersistentScene;
            for (int i = 0; i < scene.RootCount; i++)
            {
                var found = FindIn(scene.GetRoot(i), ref first);
                if (found is not null) return found;
            }
        }
        return first;
    }

    private static Camera? FindIn(GameObject go, ref Camera? first)
    {
        if (!go.ActiveInHierarchy) return null;
        var camera = go.GetComponent<Camera>();
        if (camera is { Enabled: true })
        {
            if (go.CompareTag(MainCameraTag)) return camera;
            first ??= camera;
        }
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindIn(child.GameObject, ref first);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Background of the view: the camera's own or the scene's.</summary>
    public Color BackgroundColor => _backgroundColor ?? GameObject.Scene?.BackgroundColor ?? Color.Black;
}
