using System.Numerics;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// One object shrinking to nothing in the fire. The fire steps it once per frame itself; it
/// takes the object's scale on its first step, so an object touched twice shrinks from wherever
/// the first burn has got it to. Instances are pooled by the fire and reused.
/// </summary>
public sealed class BurnRoutine
{
    private GameObject? _obj;
    private float _t;
    private Vector3 _scale;
    private bool _started;

    /// <summary>The object being burnt.</summary>
    public GameObject? Target => _obj;

    /// <summary>Progress from 0 (as touched) to 1 (gone).</summary>
    public float Progress => _t;

    internal void Reset(GameObject obj)
    {
        _obj = obj;
        _t = 0f;
        _scale = Vector3.Zero;
        _started = false;
    }

    internal void Release() => _obj = null;

    /// <summary>One frame of burning; false once the object has been at zero scale for a frame (or is gone).</summary>
    public bool Step(float deltaTime, float burningDuration)
    {
        // An object destroyed while burning (its scene going away) has nothing left to shrink.
        if (_obj is null || _obj.IsDestroyed) return false;
        var transform = _obj.Transform;
        if (!_started)
        {
            _started = true;
            _t = 0f;
            _scale = transform.LocalScale;
        }
        if (_t >= 1f) return false;
        _t += burningDuration > 0f ? deltaTime / burningDuration : 1f;
        transform.LocalScale = Vector3.Lerp(_scale, Vector3.Zero, Math.Clamp(_t, 0f, 1f));
        return true;
    }
}
