using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>A perspective view from the object, looking along its forward.</summary>
[RunsInEditMode]
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Authored("fieldOfView")] private float _fieldOfView = 60f;
    [Authored("nearClip")] private float _nearClip = 0.1f;
    [Authored("farClip")] private float _farClip = 500f;
    [Authored("backgroundColor")] private Color? _backgroundColor;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1f, 179f); }

    /// <summary>The aspect (width over height) the levels are framed for: a 9:16 portrait phone.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>
    /// The vertical field of view to draw with at this aspect: a window narrower than the phone
    /// the levels were framed for widens the view so the sides of the level stay in the picture.
    /// </summary>
    public float FieldOfViewFor(float aspect) => FieldOfViewFor(_fieldOfView, aspect);

    /// <summary>The vertical field of view drawn for a camera set to <paramref name="fieldOfView"/> at this aspect.</summary>
    public static float FieldOfViewFor(float fieldOfView, float aspect)
    {
        if (!(aspect > 0f) || aspect >= ReferenceAspect) return fieldOfView;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f) * ReferenceAspect / aspect;
        return MathF.Min(150f, MathF.Atan(tanHalf) * 360f / MathF.PI);
    }
    public float NearClip { get => _nearClip; set => _nearClip = value; }
    public float FarClip { get => _farClip; set => _farClip = value; }

    /// <summary>The camera that draws the game: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? FindMain(Engine engine) => engine.Rendering.MainCamera;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);
    protected internal override void OnDisable() => Engine.Rendering.Remove(this);

    /// <summary>Background of the view: the camera's own or the scene's.</summary>
    public Color BackgroundColor => _backgroundColor ?? GameObject.Scene?.BackgroundColor ?? Color.Black;
}
