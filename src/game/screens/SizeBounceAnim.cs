using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>Pulses its object's size between the size it has after the pause and that size times <see cref="MaxSizeDeviation"/>.</summary>
public sealed class SizeBounceAnim : BaseAnimation
{
    /// <summary>Per-axis factor from the start size to the end size.</summary>
    [Authored] public Vector3 MaxSizeDeviation = Vector3.One;

    private Vector3 _startSize;
    private Vector3 _endSize;

    protected override IEnumerator<Wait> DoLoop(float delay, float dur, AnimationCurve? curve) => Passes(RepetitionType.Loop, delay, dur, curve);

    protected override IEnumerator<Wait> DoPingPong(float delay, float dur, AnimationCurve? curve) => Passes(RepetitionType.PingPong, delay, dur, curve);

    protected override IEnumerator<Wait> DoOnce(float delay, float dur, AnimationCurve? curve) => Passes(RepetitionType.Once, delay, dur, curve);

    // Taken after the pause, so whatever set the size in the meantime is respected.
    protected override void OnPassesStart()
    {
        _startSize = Transform.LocalScale;
        _endSize = _startSize * MaxSizeDeviation;
    }

    protected override void ApplyFactor(float factor) => Transform.LocalScale = _startSize + ((_endSize - _startSize) * factor);
}
