using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>Waits until its piece has come to rest, then fades it from white to transparent over two seconds and removes it.</summary>
public sealed class MeshFader : Behaviour
{
    public const float FadeTime = 2f;

    private bool fadeOut;

    private Rigidbody? _body;
    private Renderer? _renderer;

    /// <summary>Set once the fade has started; it then runs to the end even if the piece is pushed again.</summary>
    public bool IsFading => fadeOut;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _renderer = GetComponent<Renderer>();
        if (_body is null) LogWarning($"{Name} has no rigid body, so it never comes to rest and never fades;");
    }

    protected override void Update()
    {
        if (fadeOut || _body is null || !_body.IsSleeping) return;
        fadeOut = true;
        StartRoutine(FadeOut());
    }

    private IEnumerator<Wait> FadeOut()
    {
        var start = Color.White;
        var end = new Color(1f, 1f, 1f, 0f);
        float t = 0f;
        var material = _renderer?.Material;
        // An opaque surface ignores alpha; the piece's own copy is switched so the fade shows.
        if (material is { Mode: RenderMode.Opaque }) material.Mode = RenderMode.Transparent;
        while (t < FadeTime)
        {
            if (material is not null) material.Color = Color.Lerp(start, end, t / FadeTime);
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }
        Destroy(GameObject);
    }
}
