using System.Numerics;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Settings;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Places the play camera so the player sees what is coming: the runner low on the screen, the
/// view turned along the way ahead, and pulled back far enough that every guard whose sweep can
/// reach the next stretch of path stands in the picture. A guard off the screen whose cone still
/// reaches into view gets a marker on the screen's edge. Sits on the play camera's object, in
/// front of its <see cref="VirtualCamera"/> (which then follows nothing and keeps this placing).
/// </summary>
public sealed class LeadCamera : Behaviour
{
    /// <summary>Seconds of walking ahead whose threats are framed.</summary>
    [Authored] private float _lookAhead = 3f;
    /// <summary>Degrees the view looks down.</summary>
    [Authored] private float _pitch = 56f;
    /// <summary>Where the runner sits on the screen, from the top (0) to the bottom (1).</summary>
    [Authored] private float _runnerOnScreen = 0.72f;
    /// <summary>Closest and farthest the camera stands from the runner, metres along the line of sight.</summary>
    [Authored] private float _minDistance = 15f;
    [Authored] private float _maxDistance = 48f;
    /// <summary>Share of half the screen kept clear round what must be seen.</summary>
    [Authored] private float _margin = 0.14f;
    /// <summary>Metres ahead along the path the view is turned towards; further ahead smooths out zigzags.</summary>
    [Authored] private float _aimAhead = 5f;
    /// <summary>Seconds the view takes to follow a turn, to pull back or close in, and to catch up with the runner.</summary>
    [Authored] private float _turnDamping = 0.7f;
    [Authored] private float _pullDamping = 0.45f;
    [Authored] private float _followDamping = 0.12f;
    /// <summary>Fastest turn (degrees a second) and pull (metres a second), so a new threat never yanks the view.</summary>
    [Authored] private float _maxTurnSpeed = 50f;
    [Authored] private float _maxPullSpeed = 22f;
    /// <summary>How fast those speeds may change, a second: the view never starts or stops dead.</summary>
    [Authored] private float _turnAcceleration = 90f;
    [Authored] private float _pullAcceleration = 30f;
    [Authored] private float _followAcceleration = 30f;
    /// <summary>Edge markers for guards off the screen; a marker's first image child is its sign.</summary>
    [Authored] private List<UiRect> _markers = new();

    private const int MaxFramed = 96;
    private const float PathSampleStep = 1f;
    private const float ReachMargin = 0.5f;
    private const float AngleMargin = 5f;
    private const float DegToRad = MathF.PI / 180f;

    private readonly List<EnemyController> _found = new(8);
    private Watch[] _watches = [];
    private int _watchCount;
    private readonly Vector3[] _framed = new Vector3[MaxFramed];
    private Vector3[] _ahead = new Vector3[64];
    private int _aheadCount;
    private int _framedCount;
    private int _lastOut;
    private VirtualCamera? _view;
    private float _yaw;
    private float _yawSpeed;
    private float _distance;
    private float _pullSpeed;
    private Vector3 _anchor;
    private Vector3 _anchorSpeed;
    private bool _settled;

    /// <summary>Guards whose cone can reach the stretch ahead, as of the last placing.</summary>
    public int ThreatCount { get; private set; }

    /// <summary>Edge markers shown by the last placing.</summary>
    public int MarkersShown { get; private set; }

    /// <summary>Metres the camera stands back along its line of sight to the runner.</summary>
    public float Distance => _distance;

    protected override void Awake()
    {
        _view = GetComponent<VirtualCamera>();
        var sign = UiIcons.Get(Engine, UiIcons.Kind.Warning);
        foreach (var marker in _markers)
        {
            if (marker is null) continue;
            var icon = marker.Transform.ChildCount > 0 ? marker.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
            if (icon is not null && icon.Sprite is null) icon.Sprite = sign;
            marker.GameObject.SetActive(false);
        }
    }

    /// <summary>The edge markers, for the palette to colour.</summary>
    public IReadOnlyList<UiRect> Markers => _markers;

    /// <summary>Gives every edge marker the colour of the cones it points at.</summary>
    public void PaintMarkers(Color cone)
    {
        foreach (var marker in _markers)
            if (marker?.GetComponent<Image>() is { } image) image.Color = cone.WithAlpha(1f);
    }

    protected override void OnEnable()
    {
        // The markers wear the level's cone colour (or its colour-safe swap), as it stands when play begins.
        if (Engine.FindFirstObjectByType<LevelPalette>() is { } palette)
            PaintMarkers(ConePalette.Body(palette.Cone, new PlayerSettings(Engine).SafeCones));
        FindGuards();
        _settled = false;
        Place(0f);
    }

    protected override void OnDisable() => HideMarkers(0);

    protected override void LateUpdate() => Place(Time.DeltaTime);

    private void FindGuards()
    {
        _found.Clear();
        Engine.FindObjectsByType(_found);
        if (_watches.Length < _found.Count) _watches = new Watch[_found.Count];
        _watchCount = 0;
        foreach (var guard in _found)
        {
            var cone = guard.Fov?.GetComponent<FieldOfView>();
            if (cone is null) continue;
            // The sweep's extremes, so a guard looking away now still counts if it will turn to the path.
            float low = 0f, high = 0f;
            for (int i = 0; i <= 64; i++)
            {
                float yaw = guard.RotationCurve.Evaluate(i / 64f) * guard.MaxAngle;
                low = MathF.Min(low, yaw);
                high = MathF.Max(high, yaw);
            }
            _watches[_watchCount++] = new Watch(guard, cone, low, high);
        }
        _found.Clear();
    }

    /// <summary>Works out this frame's view and eases the camera towards it.</summary>
    private void Place(float deltaTime)
    {
        var runner = ActorController.Instance;
        var walker = runner?.GetComponent<SplineWalker>();
        if (runner is null || walker?.Spline is not { } spline) return;

        var feet = runner.Transform.Position;
        float along = spline.DistanceAt(walker.NormalizedPosition);
        var ahead = spline.GetPosition(spline.NormalizedPositionAt(along + _aimAhead));
        var toAhead = new Vector2(ahead.X - feet.X, ahead.Z - feet.Z);
        // Near the end of the path there is no way ahead to turn to; the view keeps its heading.
        float goalYaw = toAhead.LengthSquared() > 0.25f ? MathF.Atan2(-toAhead.X, -toAhead.Y) / DegToRad : _yaw;

        _framedCount = 0;
        Frame(feet);
        Frame(feet + new Vector3(0f, 1.6f, 0f));
        float stretch = runner.Speed * _lookAhead;
        int threats = 0;
        _aheadCount = -1;
        for (int w = 0; w < _watchCount; w++)
        {
            if (!CanReach(_watches[w], spline, along, stretch)) continue;
            threats++;
            Frame(_watches[w].Guard.Transform.Position);
            Frame(_watches[w].Cone.Transform.Position);
        }
        for (float s = PathSampleStep; s < stretch + PathSampleStep * 0.5f; s += PathSampleStep)
            Frame(spline.GetPosition(spline.NormalizedPositionAt(along + MathF.Min(s, stretch))));
        ThreatCount = threats;

        if (!_settled)
        {
            _yaw = goalYaw;
            _yawSpeed = 0f;
            _anchor = feet;
            _anchorSpeed = Vector3.Zero;
        }
        else
        {
            float turn = ((goalYaw - _yaw) % 360f + 540f) % 360f - 180f;
            _yaw = SmoothTowards(_yaw, _yaw + turn, ref _yawSpeed, _turnDamping, _maxTurnSpeed, _turnAcceleration, deltaTime);
            _anchor.X = SmoothTowards(_anchor.X, feet.X, ref _anchorSpeed.X, _followDamping, float.MaxValue, _followAcceleration, deltaTime);
            _anchor.Y = SmoothTowards(_anchor.Y, feet.Y, ref _anchorSpeed.Y, _followDamping, float.MaxValue, _followAcceleration, deltaTime);
            _anchor.Z = SmoothTowards(_anchor.Z, feet.Z, ref _anchorSpeed.Z, _followDamping, float.MaxValue, _followAcceleration, deltaTime);
        }
        var lens = CurrentLens();
        var rotation = Rotation(_yaw);
        // Far enough for the way the view faces now and for the way it is turning to, so the turn
        // itself cannot swing a guard out of the picture.
        float goalDistance = MathF.Max(FitDistance(_anchor, rotation, lens), FitDistance(_anchor, Rotation(goalYaw), lens));
        if (_settled) _distance = SmoothTowards(_distance, goalDistance, ref _pullSpeed, _pullDamping, _maxPullSpeed, _pullAcceleration, deltaTime);
        else
        {
            _distance = goalDistance;
            _pullSpeed = 0f;
        }
        _settled = true;

        var position = CameraFor(_anchor, rotation, lens, _distance);
        Transform.SetPositionAndRotation(position, rotation);
        ShowMarkers(new ViewFrame(position, rotation, lens));
    }

    private void Frame(Vector3 point)
    {
        if (_framedCount < MaxFramed) _framed[_framedCount++] = point;
    }

    // Points every half step along the stretch ahead, found once a frame for all the guards.
    private void SampleAhead(Spline spline, float along, float stretch)
    {
        _aheadCount = 0;
        for (float s = 0f; s < stretch + PathSampleStep * 0.5f; s += PathSampleStep * 0.5f)
        {
            if (_aheadCount == _ahead.Length) Array.Resize(ref _ahead, _ahead.Length * 2);
            _ahead[_aheadCount++] = spline.GetPosition(spline.NormalizedPositionAt(along + MathF.Min(s, stretch)));
        }
    }

    /// <summary>Whether any point of the stretch ahead lies inside the ground the guard's sweep can cover.</summary>
    private bool CanReach(in Watch watch, Spline spline, float along, float stretch)
    {
        var guard = watch.Guard;
        var cone = watch.Cone;
        if (guard.IsDestroyed || !guard.IsRotating || !cone.GameObject.ActiveInHierarchy || !cone.IsOpen) return false;
        float baseHeading = cone.Heading - guard.RotationCurve.Evaluate(guard.Phase) * guard.MaxAngle;
        float middle = baseHeading + (watch.Low + watch.High) / 2f;
        float half = (watch.High - watch.Low) / 2f + cone.viewAngle / 2f + AngleMargin;
        float reach = cone.viewRadius + ReachMargin;
        var origin = cone.Transform.Position;
        if (_aheadCount < 0) SampleAhead(spline, along, stretch);
        for (int i = 0; i < _aheadCount; i++)
        {
            var at = _ahead[i];
            float dx = at.X - origin.X, dz = at.Z - origin.Z;
            float dist = MathF.Sqrt(dx * dx + dz * dz);
            if (dist > reach) continue;
            if (dist < ReachMargin || half >= 180f) return true;
            float heading = MathF.Atan2(-dx, -dz) / DegToRad;
            float off = ((heading - middle) % 360f + 540f) % 360f - 180f;
            if (MathF.Abs(off) <= half) return true;
        }
        return false;
    }

    /// <summary>The nearest distance (within the limits) at which everything framed fits inside the margins.</summary>
    private float FitDistance(Vector3 feet, Quaternion rotation, Lens lens)
    {
        float low = _minDistance, high = MathF.Max(_minDistance, _maxDistance);
        if (Fits(feet, rotation, lens, low)) return low;
        if (!Fits(feet, rotation, lens, high)) return high;
        for (int i = 0; i < 18; i++)
        {
            float mid = (low + high) / 2f;
            if (Fits(feet, rotation, lens, mid)) high = mid; else low = mid;
        }
        return high;
    }

    private bool Fits(Vector3 feet, Quaternion rotation, Lens lens, float distance)
    {
        var frame = new ViewFrame(CameraFor(feet, rotation, lens, distance), rotation, lens);
        float limit = 1f - _margin;
        // The point that last stuck out is the likeliest to stick out again: the search's misses
        // stop at the first point they look at.
        int first = _lastOut < _framedCount ? _lastOut : 0;
        if (!Inside(frame, _framed[first], limit)) return false;
        for (int i = 0; i < _framedCount; i++)
        {
            if (i == first || Inside(frame, _framed[i], limit)) continue;
            _lastOut = i;
            return false;
        }
        return true;
    }

    private static bool Inside(in ViewFrame frame, Vector3 point, float limit)
        => frame.Project(point, out var ndc) && !(MathF.Abs(ndc.X) > limit || MathF.Abs(ndc.Y) > limit);

    /// <summary>The camera position that shows the runner's feet at its place on the screen from this far back.</summary>
    private Vector3 CameraFor(Vector3 feet, Quaternion rotation, Lens lens, float distance)
    {
        float screenY = 1f - 2f * Math.Clamp(_runnerOnScreen, 0f, 1f);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var sight = Vector3.Normalize(forward + up * (screenY * lens.TanHalfHeight));
        return feet - sight * distance;
    }

    private Quaternion Rotation(float yaw)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DegToRad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_pitch * DegToRad);

    private Lens CurrentLens()
    {
        float fov = _view?.FieldOfView ?? 50f;
        float aspect = Engine.Screen.Aspect;
        float tanHeight = MathF.Tan(Camera.FieldOfViewFor(fov, aspect) * DegToRad / 2f);
        return new Lens(tanHeight, tanHeight * aspect);
    }

    /// <summary>Marks, at the screen's edge, each guard out of the picture whose cone reaches into it.</summary>
    private void ShowMarkers(in ViewFrame frame)
    {
        int shown = 0;
        for (int w = 0; w < _watchCount && shown < _markers.Count; w++)
        {
            var guard = _watches[w].Guard;
            var cone = _watches[w].Cone;
            if (guard.IsDestroyed || !cone.GameObject.ActiveInHierarchy || !cone.IsOpen) continue;
            bool front = frame.Project(guard.Transform.Position, out var at);
            if (front && MathF.Abs(at.X) <= 1f && MathF.Abs(at.Y) <= 1f) continue;
            if (!ReachesIntoView(frame, cone)) continue;
            float scale = MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y));
            if (scale < 1e-4f) at = new Vector2(0f, -1f); else at /= scale;
            var marker = _markers[shown++];
            if (marker is null) continue;
            marker.SetAnchor(new Vector2(0.5f + 0.5f * at.X, 0.5f - 0.5f * at.Y));
            marker.AnchoredPosition = Vector2.Zero;
            if (!marker.GameObject.ActiveSelf) marker.GameObject.SetActive(true);
        }
        HideMarkers(shown);
        MarkersShown = shown;
    }

    private static bool ReachesIntoView(in ViewFrame frame, FieldOfView cone)
    {
        var origin = cone.Transform.Position;
        float heading = cone.Heading;
        float half = cone.viewAngle / 2f;
        for (int side = -2; side <= 2; side++)
        {
            var dir = cone.DirFromAngle(heading + half * side / 2f, true);
            for (int k = 1; k <= 3; k++)
                if (frame.Project(origin + dir * (cone.viewRadius * k / 3f), out var ndc) && MathF.Abs(ndc.X) <= 1f && MathF.Abs(ndc.Y) <= 1f)
                    return true;
        }
        return false;
    }

    private void HideMarkers(int from)
    {
        for (int i = from; i < _markers.Count; i++)
            if (_markers[i] is { } marker && !marker.IsDestroyed && marker.GameObject.ActiveSelf) marker.GameObject.SetActive(false);
        if (from == 0) MarkersShown = 0;
    }

    /// <summary>
    /// Moves towards the goal at a speed that follows the gap (closing most of it in about
    /// smoothTime), never faster than maxSpeed and never changing speed by more than
    /// acceleration a second: the view gathers and loses speed gently when the goal jumps.
    /// </summary>
    private static float SmoothTowards(float current, float goal, ref float speed, float smoothTime, float maxSpeed, float acceleration, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        float wanted = smoothTime > 0f ? Math.Clamp((goal - current) / smoothTime, -maxSpeed, maxSpeed) : (goal - current) / deltaTime;
        float change = acceleration * deltaTime;
        speed = Math.Clamp(wanted, speed - change, speed + change);
        return current + speed * deltaTime;
    }

    private readonly record struct Watch(EnemyController Guard, FieldOfView Cone, float Low, float High);

    private readonly record struct Lens(float TanHalfHeight, float TanHalfWidth);

    /// <summary>A view's projection onto the screen: -1 to 1 across each axis, +Y up.</summary>
    private readonly struct ViewFrame(Vector3 position, Quaternion rotation, Lens lens)
    {
        private readonly Vector3 _position = position;
        private readonly Quaternion _inverse = Quaternion.Inverse(rotation);
        private readonly Lens _lens = lens;

        /// <summary>False when the point lies behind the camera (its mirrored place is still given).</summary>
        public bool Project(Vector3 world, out Vector2 ndc)
        {
            var local = Vector3.Transform(world - _position, _inverse);
            float depth = -local.Z;
            float d = MathF.Abs(depth) < 1e-4f ? 1e-4f : MathF.Abs(depth);
            ndc = new Vector2(local.X / (d * _lens.TanHalfWidth), local.Y / (d * _lens.TanHalfHeight));
            return depth > 0.05f;
        }
    }
}
