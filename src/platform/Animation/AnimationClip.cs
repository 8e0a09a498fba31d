using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Animation;

/// <summary>
/// Keyframed curves on the transforms, active flags and colours of an object's children, authored
/// as an asset (content/assets/NAME.json, "type": "AnimationClip") and shared by every animator
/// that plays it.
/// </summary>
public sealed class AnimationClip : Asset
{
    [Authored("length")] private float _length;
    [Authored("loop")] private bool _loop = true;
    [Authored("curves")] private List<ClipCurve> _curves = new();

    private float _lastKeyTime = -1f;

    public AnimationClip() { }

    public AnimationClip(string name, bool loop = true, float length = 0f)
    {
        Name = name;
        _loop = loop;
        _length = length;
    }

    /// <summary>Seconds from start to end: the authored length, or else the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            if (_lastKeyTime < 0f)
            {
                float last = 0f;
                foreach (var c in _curves)
                    if (c.Curve.Length > 0) last = MathF.Max(last, c.Curve.Keys[c.Curve.Length - 1].Time);
                _lastKeyTime = last;
            }
            return _lastKeyTime;
        }
    }

    public bool IsLooping { get => _loop; set => _loop = value; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Adds a curve; clips made in code use this, animators that already play the clip see it after <see cref="Animator.Rebind"/>.</summary>
    public AnimationClip AddCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        _curves.Add(new ClipCurve(path, property, curve));
        _lastKeyTime = -1f;
        return this;
    }

    /// <summary>Clip time for a normalized play position: wrapped when looping, held at the end otherwise.</summary>
    public float TimeAt(float normalizedTime)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        if (_loop)
        {
            float cycle = normalizedTime - MathF.Floor(normalizedTime);
            return cycle * length;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * length;
    }
}
