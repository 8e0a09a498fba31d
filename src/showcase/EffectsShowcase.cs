/*
 * Bursts crates, fires flashes and sets the strength of the camera's image effect from a single
 * Update loop, driven by input, a timed tour and a flash timer. Start has to run first, as it
 * builds the layer mask that crate gathering and the pointer ray share and notes the time the tour
 * counts from. Random picks and pointer hits both end in Burst, which explodes a crate and then
 * throws the pieces. The effect's own Strength holds the value: tour, keys, wheel and drag write
 * it, and ShowStrength copies it to the slider and label.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Input;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Runs the effects showcase: Space bursts three crates picked at random, a click bursts the crate
/// under the pointer, dragging along the slider (or Q and E, or the mouse wheel) sets the camera's
/// image effect, F fires the guard's flash, R opens the scene afresh. With the tour on, a short scripted run plays
/// until the first key or click, so a screenshot at a given second always shows the same moment.
/// </summary>
public sealed class EffectsShowcase : Behaviour
{
    [Authored] private PostProcessing? _effect;
    [Authored] private GameObject? _flashTemplate;
    [Authored] private Transform? _flashPoint;
    [Authored] private float _flashEvery = 1.5f;
    [Authored] private string _crateLayer = "Obstacles";
    [Authored] private int _skip;
    [Authored] private float _pieceScale = 1f;
    [Authored] private float _burstSpeed = 5f;
    [Authored] private float _strengthPerSecond = 0.8f;
    [Authored] private bool _tour = true;
    [Authored] private Slider? _strengthSlider;
    [Authored] private UiRect? _strengthTrack;
    [Authored] private Label? _strengthLabel;

    private readonly List<Transform> _crates = new(64);
    private readonly List<MeshRenderer> _found = new(128);
    private int _crateMask;
    private double _startTime;
    private float _untilFlash;
    private AnimatedTexture? _armedFlash;
    private int _tourStep;
    private bool _dragging;
    /// <summary>
    /// No percentage equals -1, so the first ShowStrength writes the label even when the value is
    /// 0.
    /// </summary>
    private int _shownPercent = -1;

    protected override void Start()
    {
        _crateMask = Engine.Content.Project.GetMask(_crateLayer);
        _startTime = Time.Time;
        _untilFlash = _flashEvery;
        if (_effect is not null) _effect.Strength = 0f;
        Log.Info("Effects showcase: Space bursts crates, a click bursts one, the slider (or Q/E, or the wheel) sets the image effect, F flashes, R restarts, WASD steers.");
    }

    protected override void Update()
    {
        // A flash cloned last frame has found its renderer by now.
        if (_armedFlash is not null)
        {
            if (!_armedFlash.IsDestroyed) _armedFlash.StartShoot();
            _armedFlash = null;
        }
        // The tour runs ahead of the input, so a key or drag in the same frame writes the strength
        // last, and clearing _tour stops the tour from writing again.
        if (_tour) Tour((float)(Time.Time - _startTime));

        if (Input.GetKeyDown(Key.Space)) { _tour = false; BurstRandom(3); }
        if (Input.PointerDown)
        {
            _tour = false;
            // Decided only on the press: a drag begun on the track goes on when the pointer slides
            // off it, and a press begun elsewhere never turns into a drag.
            _dragging = _strengthTrack is not null && _strengthTrack.ScreenRect.Contains(Input.PointerPosition);
            // With no UiSystem the pattern does not match either, so the click then counts as one
            // on the scene.
            if (!_dragging && Engine.GetSystem<UiSystem>() is not { IsPointerOverUi: true }) BurstUnderPointer();
        }
        if (!Input.PointerHeld) _dragging = false;
        if (Input.GetKeyDown(Key.F)) { _tour = false; Flash(); }
        if (Input.GetKeyDown(Key.R)) Restart();

        float turn = (Input.GetKey(Key.E) ? 1f : 0f) - (Input.GetKey(Key.Q) ? 1f : 0f);
        float change = turn * _strengthPerSecond * Time.UnscaledDeltaTime + Input.ScrollDelta * 0.1f;
        if (change != 0f && _effect is not null)
        {
            _tour = false;
            _effect.Strength = Math.Clamp(_effect.Strength + change, 0f, 1f);
        }

        // With a track at X 100 and 200 wide, a pointer at 150 gives 0.25; beyond the ends the
        // value stays at 0 or 1. The width test keeps a track of no width from dividing by zero.
        if (_dragging && _effect is not null && _strengthTrack is { ScreenRect: var track } && track.Width > 0f)
            _effect.Strength = Math.Clamp((Input.PointerPosition.X - track.X) / track.Width, 0f, 1f);
        ShowStrength();

        _untilFlash -= Time.DeltaTime;
        if (_flashEvery > 0f && _untilFlash <= 0f)
        {
            // Adding the interval instead of resetting it carries the overshoot on: at 1.5
            // seconds, a timer that reached -0.02 next waits 1.48.
            _untilFlash += _flashEvery;
            Flash();
        }
    }

    private void ShowStrength()
    {
        float strength = _effect?.Strength ?? 0f;
        if (_strengthSlider is not null) _strengthSlider.Value = strength;
        // Off means off: at 0.01 or less the effect does not run at all.
        int percent = _effect is { Enabled: true } ? Math.Max(1, (int)MathF.Round(strength * 100f)) : 0;
        // The text is rebuilt only when the whole percentage changes. An enabled effect reads at
        // least 1%, which leaves 0 to mean a missing or disabled one.
        if (percent == _shownPercent || _strengthLabel is null) return;
        _shownPercent = percent;
        _strengthLabel.Text = percent == 0 ? "OFF" : $"{percent}%";
    }

    /// <summary>
    /// Plays at most one step a call, so after a long stall the overdue steps follow in successive
    /// frames, in order. Step 1 repeats from 3 to 4 seconds, ramping the strength (0.425 at 3.5),
    /// and moves on only after a write at 4 or later, so it ends on exactly 0.85.
    /// </summary>
    private void Tour(float t)
    {
        switch (_tourStep)
        {
            case 0 when t >= 1.2f:
                BurstRandom(6);
                _tourStep++;
                break;
            case 1 when t >= 3f:
                if (_effect is not null) _effect.Strength = Math.Clamp((t - 3f) / 1f, 0f, 1f) * 0.85f;
                if (t >= 4f) _tourStep++;
                break;
            case 2 when t >= 4.3f:
                BurstRandom(6);
                _tourStep++;
                break;
        }
    }

    private void BurstRandom(int count)
    {
        // Gathered afresh because earlier bursts may have changed which crates are left; the
        // number asked for is then capped, so three out of two crates becomes two.
        GatherCrates();
        var picks = RandomUtils.GetRandom(_crates.ToArray(), 0, _crates.Count, Math.Min(count, _crates.Count));
        foreach (int i in picks) Burst(_crates[i]);
    }

    private void BurstUnderPointer()
    {
        var camera = Camera.FindMain(Engine);
        if (camera is null) return;
        var ray = ScreenRays.Through(camera, Engine.Screen, Input.PointerPosition);
        if (PhysicsWorld.Of(Engine).Raycast(ray.Origin, ray.Direction, 200f, _crateMask, out var hit) && hit.Collider is { } collider)
            Burst(collider.Transform);
    }

    /// <summary>Explodes a crate and throws its pieces outwards, each its own way.</summary>
    private void Burst(Transform crate)
    {
        var parent = crate.Parent;
        var scene = crate.GameObject.Scene;
        if (scene is null) return;
        // Pieces are known by index alone: with 12 siblings before and 20 after, 12 to 19 are
        // taken as new. This needs Explode to append its pieces beside the crate and to remove no
        // sibling before the second count.
        int before = parent?.ChildCount ?? scene.RootCount;
        var centre = crate.Position;

        SimpleMeshExploder.Explode(crate, _skip, _pieceScale);

        int after = parent?.ChildCount ?? scene.RootCount;
        for (int i = before; i < after; i++)
        {
            var piece = parent is null ? scene.GetRoot(i) : parent.GetChild(i).GameObject;
            if (piece.GetComponent<Rigidbody>() is not { } body || piece.GetComponent<MeshHolder>()?.SharedMesh is not { } mesh) continue;
            var outwards = mesh.Bounds.Center + new Vector3(0f, 0.8f, 0f);
            // A piece centred at (0, -0.8, 0) cancels the lift, and normalizing a zero vector
            // would give NaN, so it goes straight up.
            if (outwards.LengthSquared() < 1e-6f) outwards = Vector3.UnitY;
            body.Velocity = Vector3.Normalize(outwards) * _burstSpeed * Random.Range(0.6f, 1.3f) + (piece.Transform.Position - centre);
            body.AngularVelocity = Random.InsideUnitSphere() * 9f;
        }
    }

    private void GatherCrates()
    {
        _crates.Clear();
        _found.Clear();
        Engine.FindObjectsByType(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            var go = _found[i].GameObject;
            if ((_crateMask & (1 << go.Layer)) != 0 && !go.IsDestroyed && go.GetComponent<Collider>() is { Enabled: true }) _crates.Add(go.Transform);
        }
    }

    private void Restart()
    {
        var path = GameObject.Scene?.Path;
        if (string.IsNullOrEmpty(path)) return;
        // A scene opened from the command line is not in the build list.
        if (Scenes.BuildIndexOf(path) >= 0) Scenes.LoadScene(path);
        else Scenes.LoadSceneFile(path);
    }

    private void Flash()
    {
        if (_flashTemplate is null || _flashPoint is null) return;
        var flash = Instantiate(_flashTemplate, _flashPoint.Position, _flashPoint.Rotation);
        flash.SetActive(true);
        _armedFlash = flash.GetComponentInChildren<AnimatedTexture>();
    }
}
