/*
 * Draws the editing aids over the 3D scene and handles the left mouse button in it. DrawOverlays
 * draws guard cones, the current path and the handles of the selected object, all from the camera
 * that ViewCamera builds. HandleViewMouse starts, continues and ends a drag: BeginDrag decides
 * what was hit and stores the start values, and ContinueDrag works out the new value from them.
 * Drawing and picking both use HandleLength and the same points, so a change to the size or place
 * of a handle must be made on both sides.
 */
using System.Numerics;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fusewick.Editor;

public sealed partial class LevelEditor
{
    private enum Tool { Move, Turn }
    /// <summary>
    /// Axis and Turn change the selected object; Point, InHandle and OutHandle change the point at
    /// _selectedPoint on the current spline.
    /// </summary>
    private enum Drag { None, Axis, Turn, Point, InHandle, OutHandle }

    /// <summary>
    /// The index is shared with _axisColours and _dragAxis: 0 is X in red, 1 is Y in green, 2 is Z
    /// in blue.
    /// </summary>
    private static readonly Vector3[] _axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
    private static readonly RColor[] _axisColours = [new(230, 70, 60, 255), new(90, 200, 80, 255), new(70, 130, 240, 255)];
    private static readonly RColor PathColour = new(255, 200, 90, 255);
    private static readonly RColor PowderColour = new(70, 50, 40, 255);

    private Tool _tool = Tool.Move;
    private bool _snap;
    private float _moveSnap = 0.5f;
    private float _turnSnap = 15f;
    private bool _dragging;
    private Drag _drag;
    private int _dragAxis;
    private Vector2 _dragStartMouse;
    /// <summary>
    /// The world position of whatever was picked up, be it an object, a path point or a handle.
    /// Object drags are computed from this start and not from the last frame, so rounding to the
    /// snap step does not add up.
    /// </summary>
    private Vector3 _dragStartPosition;
    private System.Numerics.Quaternion _dragStartRotation;

    private Camera3D ViewCamera()
    {
        var t = _cameraObject.Transform;
        var camera = _cameraObject.GetComponent<Fusewick.Platform.Rendering.Camera>()!;
        // Math.Max keeps the division valid when the window has no height.
        float aspect = (float)Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight());
        return new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfViewFor(aspect),
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Rounds each coordinate to the nearest multiple of the step: with 0.5, 1.3 becomes 2.6 steps,
    /// then 3, then 1.5. MathF.Round takes exact halves to the even number, so 1.25 becomes 1.
    /// </summary>
    private Vector3 Snapped(Vector3 v) => _snap && _moveSnap > 0f
        ? new Vector3(MathF.Round(v.X / _moveSnap) * _moveSnap, MathF.Round(v.Y / _moveSnap) * _moveSnap, MathF.Round(v.Z / _moveSnap) * _moveSnap)
        : v;

    /// <summary>
    /// Grows with the distance so that the handles keep about the same size on screen: 1.8 at a
    /// distance of 20, and never less than 0.6 close up.
    /// </summary>
    private float HandleLength(Camera3D view, Vector3 at) => MathF.Max(0.6f, Vector3.Distance(view.Position, at) * 0.09f);

    // ---- drawing over the scene ----

    private void DrawOverlays(Camera3D view)
    {
        Raylib.BeginMode3D(view);
        // Lets the aids show through walls. It has to be switched on again on each way out of this
        // method.
        Rlgl.DisableDepthTest();
        DrawCones();
        if (VariantSpline() is { } spline) DrawPath(spline);
        if (_selected is { IsDestroyed: false } go)
        {
            DrawSelectionBox(go);
            // An object that cannot be restructured gets its box but no handles, just as BeginDrag
            // refuses to drag it. This early exit repeats the closing steps; the labels are 2D
            // text and must wait until 3D mode has ended.
            if (!LevelDocument.CanRestructure(go)) { Rlgl.EnableDepthTest(); Raylib.EndMode3D(); DrawPointLabels(view); return; }
            var at = go.Transform.Position;
            float length = HandleLength(view, at);
            if (_tool == Tool.Move)
            {
                for (int i = 0; i < 3; i++)
                {
                    var end = at + _axes[i] * length;
                    var colour = _drag == Drag.Axis && _dragAxis == i ? RColor.Yellow : _axisColours[i];
                    Raylib.DrawCylinderEx(at, end, length * 0.025f, length * 0.025f, 6, colour);
                    // The tip ends at 1.22 times the length, which BeginDrag roughly matches by
                    // testing the axis up to 1.2.
                    Raylib.DrawCylinderEx(end, end + _axes[i] * length * 0.22f, length * 0.08f, 0f, 10, colour);
                }
            }
            else
            {
                // The circle is drawn upright, so a turn of 90 degrees about X lays it flat around
                // the object.
                Raylib.DrawCircle3D(at, length, Vector3.UnitX, 90f, _drag == Drag.Turn ? RColor.Yellow : _axisColours[1]);
                Raylib.DrawCircle3D(at, length * 1.02f, Vector3.UnitX, 90f, _axisColours[1]);
                Raylib.DrawLine3D(at, at + go.Transform.Forward * length, _axisColours[2]);
            }
        }
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        DrawPointLabels(view);
    }

    // Each guard's view as play starts it, and the two edges of its sweep, flat on the ground.
    private void DrawCones()
    {
        // The fans are single flat triangles, so with culling on they would vanish when seen from
        // one side.
        Rlgl.DisableBackfaceCulling();
        foreach (var root in Roots())
        {
            foreach (var guard in All<EnemyController>(root))
            {
                // Skipped only when both are false, so a guard that is on beneath a switched-off
                // parent keeps its cone.
                if (!guard.GameObject.ActiveInHierarchy && !guard.GameObject.ActiveSelf) continue;
                var cone = guard.GetComponentInChildren<FieldOfView>(includeInactive: true);
                if (cone is null) continue;
                // Reads the field by name. If it is missing or not a float the sweep is 0, and
                // both edge lines fall on the guard's forward direction.
                float sweep = Fusewick.Platform.Content.AuthoredFields.Find(typeof(EnemyController), "_maxAngle")?.Field.GetValue(guard) is float a ? a : 0f;
                var origin = cone.Transform.Position with { Y = 0.04f };
                var forward = cone.Transform.Forward with { Y = 0 };
                // A cone that points straight up or down has no direction on the ground, and
                // normalising a zero vector would give NaN.
                if (forward.LengthSquared() < 1e-6f) continue;
                forward = Vector3.Normalize(forward);
                DrawFan(origin, forward, cone.viewAngle * 0.5f, cone.viewRadius, new RColor(235, 60, 50, 90));
                foreach (var side in new[] { -sweep, sweep })
                {
                    var edge = Vector3.Transform(forward, System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 180f));
                    Raylib.DrawLine3D(origin, origin + edge * cone.viewRadius, new RColor(235, 90, 70, 200));
                }
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Fills the sector with 16 triangles that share the origin. A half angle of 40 gives steps of
    /// 5 degrees from -40 to 40; the first pass only sets the starting edge. forward must have
    /// length 1, as it is multiplied by the radius.
    /// </summary>
    private static void DrawFan(Vector3 origin, Vector3 forward, float halfAngle, float radius, RColor colour)
    {
        const int pieces = 16;
        var previous = Vector3.Zero;
        for (int i = 0; i <= pieces; i++)
        {
            float degrees = -halfAngle + 2f * halfAngle * i / pieces;
            var edge = origin + Vector3.Transform(forward, System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f)) * radius;
            if (i > 0) Raylib.DrawTriangle3D(origin, previous, edge, colour);
            previous = edge;
        }
    }

    private void DrawSelectionBox(Fusewick.Platform.Core.GameObject go)
    {
        bool any = false;
        // Starts inside out, so the first renderer's bounds replace both corners. Without a
        // renderer they stay that way, and the any flag prevents drawing.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in All<Renderer>(go))
        {
            var bounds = renderer.WorldBounds;
            min = Vector3.Min(min, bounds.Min);
            max = Vector3.Max(max, bounds.Max);
            any = true;
        }
        if (any) Raylib.DrawBoundingBox(new BoundingBox(min, max), new RColor(255, 190, 70, 255));
    }

    private void DrawPath(Spline spline)
    {
        const int steps = 160;
        var previous = spline.GetPosition(0f);
        for (int i = 1; i <= steps; i++)
        {
            // The cast is needed, since integer division would give 0 for each step but the last.
            var next = spline.GetPosition(i / (float)steps);
            Raylib.DrawLine3D(previous + Vector3.UnitY * 0.05f, next + Vector3.UnitY * 0.05f, PathColour);
            previous = next;
        }
        var preview = PathPreview.For(spline, FirstOf<ActorController>(), FirstOf<PathInstantiator>());
        foreach (var p in preview.HeadStart) Raylib.DrawCube(p + Vector3.UnitY * 0.06f, 0.16f, 0.08f, 0.16f, PowderColour);
        foreach (var p in preview.Powder) Raylib.DrawCube(p + Vector3.UnitY * 0.06f, 0.16f, 0.08f, 0.16f, PowderColour);
        foreach (var p in preview.Markers) Raylib.DrawCylinder(p, 0.22f, 0.22f, 0.05f, 10, new RColor(255, 245, 220, 255));
        var points = spline.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            var at = spline.Transform.TransformPoint(point.Position);
            Raylib.DrawSphere(at, i == _selectedPoint ? 0.42f : 0.32f, i == _selectedPoint ? RColor.Yellow : new RColor(255, 140, 40, 255));
            // Auto points show no handles, and PickPoint offers none for them either.
            if (point.Mode == SplineHandleMode.Auto) continue;
            // Handles are stored as offsets from their point in the spline's own space, so they
            // are added before the transform to world space.
            var outAt = spline.Transform.TransformPoint(point.Position + point.OutHandle);
            var inAt = spline.Transform.TransformPoint(point.Position + point.InHandle);
            Raylib.DrawLine3D(at, outAt, RColor.SkyBlue);
            Raylib.DrawLine3D(at, inAt, RColor.SkyBlue);
            Raylib.DrawSphere(outAt, 0.18f, RColor.SkyBlue);
            Raylib.DrawSphere(inAt, 0.18f, RColor.SkyBlue);
        }
    }

    /// <summary>
    /// Numbers the points with the indices used in the path panel's list. It draws in screen
    /// coordinates and so must run outside 3D mode.
    /// </summary>
    private void DrawPointLabels(Camera3D view)
    {
        if (VariantSpline() is not { } spline) return;
        var points = spline.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var screen = Raylib.GetWorldToScreen(spline.Transform.TransformPoint(points[i].Position) + Vector3.UnitY * 0.6f, view);
            Raylib.DrawText($"{i}", (int)screen.X - 4, (int)screen.Y - 8, 18, RColor.White);
        }
    }

    // ---- the mouse in the view ----

    private void HandleViewMouse(Camera3D view)
    {
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) BeginDrag(view, mouse);
        if (_dragging && Raylib.IsMouseButtonDown(MouseButton.Left)) ContinueDrag(view, mouse);
        // Looks at the button's state and not at a release event, so a drag also ends if the
        // button was let go while this was not being called.
        if (_dragging && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _dragging = false;
            _drag = Drag.None;
        }
    }

    /// <summary>
    /// Tries the selected object's handles first, then the path points, then the objects in the
    /// scene. Handles would otherwise be hard to grab in front of other things. A click that hits
    /// nothing clears the selection.
    /// </summary>
    private void BeginDrag(Camera3D view, Vector2 mouse)
    {
        _dragStartMouse = mouse;
        if (_selected is { IsDestroyed: false } go && LevelDocument.CanRestructure(go))
        {
            var at = go.Transform.Position;
            float length = HandleLength(view, at);
            if (_tool == Tool.Move)
            {
                for (int i = 0; i < 3; i++)
                {
                    // The distance is in pixels. Where axes overlap on screen, the first within
                    // reach wins, in the order X, Y, Z.
                    if (DistanceToSegment(mouse, Raylib.GetWorldToScreen(at, view), Raylib.GetWorldToScreen(at + _axes[i] * length * 1.2f, view)) > 9f) continue;
                    StartObjectDrag(Drag.Axis, i, go);
                    return;
                }
            }
            else if (MathF.Abs(Vector2.Distance(mouse, Raylib.GetWorldToScreen(at, view)) - ScreenRadius(view, at, length)) < 14f)
            {
                StartObjectDrag(Drag.Turn, 1, go);
                return;
            }
        }
        // A hit on a point returns before Select, so the selected object stays selected while the
        // path is edited.
        if (VariantSpline() is { } spline && PickPoint(view, spline, mouse)) return;
        Select(PickObject(view, mouse));
    }

    private void StartObjectDrag(Drag drag, int axis, Fusewick.Platform.Core.GameObject go)
    {
        _drag = drag;
        _dragAxis = axis;
        _dragging = true;
        _dragStartPosition = go.Transform.Position;
        _dragStartRotation = go.Transform.Rotation;
    }

    /// <summary>
    /// Measures the length along the camera's right, a direction the view does not foreshorten, to
    /// get the ring's size in pixels.
    /// </summary>
    private float ScreenRadius(Camera3D view, Vector3 at, float length)
    {
        var right = Vector3.Normalize(Vector3.Cross(view.Target - view.Position, view.Up));
        return Vector2.Distance(Raylib.GetWorldToScreen(at, view), Raylib.GetWorldToScreen(at + right * length, view));
    }

    private bool PickPoint(Camera3D view, Spline spline, Vector2 mouse)
    {
        var points = spline.Points;
        for (int i = 0; i < points.Count; i++)
        {
            // Handles are listed before their point, so one lying on top of its point can still be
            // pulled away. The first target within 12 pixels is taken, not the nearest.
            var point = points[i];
            (Drag Kind, Vector3 Local)[] targets = point.Mode == SplineHandleMode.Auto
                ? [(Drag.Point, point.Position)]
                : [(Drag.OutHandle, point.Position + point.OutHandle), (Drag.InHandle, point.Position + point.InHandle), (Drag.Point, point.Position)];
            foreach (var (kind, local) in targets)
            {
                if (Vector2.Distance(mouse, Raylib.GetWorldToScreen(spline.Transform.TransformPoint(local), view)) > 12f) continue;
                _selectedPoint = i;
                _drag = kind;
                _dragging = true;
                // Its height is the one ContinueDrag keeps the point at.
                _dragStartPosition = spline.Transform.TransformPoint(local);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Tests the ray against bounding boxes, not meshes. EntryOf then turns the object that was hit
    /// into the one to select, which need not be the one with the renderer.
    /// </summary>
    private Fusewick.Platform.Core.GameObject? PickObject(Camera3D view, Vector2 mouse)
    {
        var ray = Raylib.GetScreenToWorldRay(mouse, view);
        Fusewick.Platform.Core.GameObject? best = null;
        float nearest = float.MaxValue;
        foreach (var renderer in _engine.Rendering.Renderers)
        {
            var bounds = renderer.WorldBounds;
            var hit = Raylib.GetRayCollisionBox(ray, new BoundingBox(bounds.Min, bounds.Max));
            if (!hit.Hit || hit.Distance >= nearest) continue;
            // A huge box (the ground) only wins where nothing else is under the pointer.
            float size = Vector3.Distance(bounds.Min, bounds.Max);
            // With the ground hit at 10 and a crate at 15, the ground counts as 1010 and the crate
            // wins in whichever order they come.
            float distance = hit.Distance + (size > 40f ? 1000f : 0f);
            if (distance >= nearest) continue;
            nearest = distance;
            best = renderer.GameObject;
        }
        return best is null ? null : LevelDocument.EntryOf(best);
    }

    private void ContinueDrag(Camera3D view, Vector2 mouse)
    {
        // The "or" belongs to the pattern, so the test of the selection applies to both kinds of
        // drag.
        if (_drag is Drag.Axis or Drag.Turn && _selected is { IsDestroyed: false } go)
        {
            if (_drag == Drag.Axis)
            {
                var axis = _axes[_dragAxis];
                var a = Raylib.GetWorldToScreen(_dragStartPosition, view);
                var b = Raylib.GetWorldToScreen(_dragStartPosition + axis, view);
                var screenAxis = b - a;
                // An axis pointing almost at the camera has next to no length on screen, and
                // dividing by it would throw the object far away.
                if (screenAxis.LengthSquared() < 1e-4f) return;
                // Projects the mouse movement onto the axis as seen on screen. If one unit covers
                // 40 pixels to the right, moving the mouse 100 to the right gives 4000 / 1600 =
                // 2.5 units.
                float along = Vector2.Dot(mouse - _dragStartMouse, screenAxis) / screenAxis.LengthSquared();
                // Rounds the distance moved, not the final position: an object at 0.3 with a step
                // of 0.5 goes to 0.8 and keeps its offset from the grid.
                if (_snap && _moveSnap > 0f) along = MathF.Round(along / _moveSnap) * _moveSnap;
                go.Transform.Position = _dragStartPosition + axis * along;
            }
            else
            {
                // Half a degree per pixel, so 90 pixels to the right turn the object by -45
                // degrees.
                float degrees = -(mouse.X - _dragStartMouse.X) * 0.5f;
                if (_snap && _turnSnap > 0f) degrees = MathF.Round(degrees / _turnSnap) * _turnSnap;
                // With the new turn on the left it is applied after the start rotation, about the
                // world's Y axis even if the object is tilted.
                go.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * _dragStartRotation;
            }
            Edited();
            return;
        }
        if (_drag is Drag.Point or Drag.InHandle or Drag.OutHandle && VariantSpline() is { } spline && _selectedPoint >= 0 && _selectedPoint < spline.Points.Count)
        {
            // Points and handles slide over the level at the height they were picked up at.
            var ray = Raylib.GetScreenToWorldRay(mouse, view);
            // A ray that runs almost level never meets the horizontal plane at a usable distance.
            if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
            float along = (_dragStartPosition.Y - ray.Position.Y) / ray.Direction.Y;
            // The plane lies behind the camera, so the point stays where it is.
            if (along <= 0f) return;
            // Snapped rounds all three coordinates, so the original height is put back afterwards.
            var world = Snapped(ray.Position + ray.Direction * along) with { Y = _dragStartPosition.Y };
            var local = spline.Transform.InverseTransformPoint(world);
            var point = spline.Points[_selectedPoint];
            switch (_drag)
            {
                // The handles are offsets, so they move along with the point.
                case Drag.Point: point.Position = local; break;
                case Drag.OutHandle:
                    point.OutHandle = local - point.Position;
                    // Mirrored handles stay equal and opposite, whichever of the two is dragged.
                    if (point.Mode == SplineHandleMode.Mirrored) point.InHandle = -point.OutHandle;
                    break;
                case Drag.InHandle:
                    point.InHandle = local - point.Position;
                    if (point.Mode == SplineHandleMode.Mirrored) point.OutHandle = -point.InHandle;
                    break;
            }
            Edited(spline);
        }
    }

    /// <summary>
    /// Clamps the nearest position to the ends of the segment: from (0, 0) to (10, 0), the point
    /// (13, 4) gives t = 1 and a distance of 5. A segment of almost no length counts as the point
    /// a, which avoids dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
