using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Development aid for watching the end of a level without playing it: lays a powder trail
/// along the whole path, as the runner would have, hides the start prompt, and after a moment
/// sets off the escape as the runner does on reaching the end. Only showcase scenes carry it.
/// </summary>
public sealed class FireShowcase : Behaviour
{
    [Authored] private ChangingObjectContainer? _splines;
    [Authored] private GameObject? _powderTemplate;
    /// <summary>Distance between two powder pieces along the path.</summary>
    [Authored] private float _spacing = 0.3f;
    /// <summary>Seconds before the escape.</summary>
    [Authored] private float _delay = 1f;

    private float _time;
    private bool _done;

    protected override void Start()
    {
        var ui = UIContainer.Instance;
        ui?.TapToPlayText?.GameObject.SetActive(false);
        ui?.MapOverlay?.GameObject.SetActive(false);
        var spline = _splines?.GetObject()?.GetComponent<Spline>();
        if (spline is null || _powderTemplate is null || _spacing <= 0f) return;
        float t = 0f;
        while (t < 1f)
        {
            var position = spline.AdvanceAlong(ref t, _spacing);
            var piece = Instantiate(_powderTemplate, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau)));
            piece.Transform.SetParent(Transform, worldPositionStays: true);
        }
    }

    protected override void Update()
    {
        if (_done) return;
        _time += Time.DeltaTime;
        if (_time < _delay) return;
        _done = true;
        // The runner would have walked past every marker and faded it.
        var colliders = new List<Collider>();
        Engine.FindObjectsByType(colliders);
        foreach (var collider in colliders)
            if (collider.CompareTag(ActorController.DashPathTag)) collider.GameObject.SetActive(false);
        var runner = ActorController.Instance;
        if (runner is not null)
        {
            // Where the runner would stand at the end of its walk.
            var spline = _splines?.GetObject()?.GetComponent<Spline>();
            if (spline is not null) runner.Transform.Position = spline.GetPosition(1f);
        }
        GameManager.Instance?.OnRunAway();
    }
}
