using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>Blends the colour of the label (<see cref="IsText"/>) or the image on its object from <see cref="StartColor"/> to <see cref="EndColor"/>.</summary>
public sealed class UiColorAnim : BaseAnimation
{
    [Authored] public Color StartColor = new(0f, 0f, 0f, 0f);
    [Authored] public Color EndColor = new(1f, 1f, 1f, 1f);
    [Authored] public bool IsText;

    private Label? _tRend;
    private Image? _iRend;

    protected override void Awake()
    {
        if (IsText) _tRend = GetComponent<Label>();
        else _iRend = GetComponent<Image>();
    }

    protected override IEnumerator<Wait> DoLoop(float delay, float dur, AnimationCurve? curve) => Passes(RepetitionType.Loop, delay, dur, curve);

    protected override IEnumerator<Wait> DoPingPong(float delay, float dur, AnimationCurve? curve) => Passes(RepetitionType.PingPong, delay, dur, curve);

    protected override IEnumerator<Wait> DoOnce(float delay, float dur, AnimationCurve? curve) => Passes(RepetitionType.Once, delay, dur, curve);

    // The start colour shows from the first frame, through the pause.
    protected override void OnRoutineStart() => SetColor(StartColor);

    protected override void ApplyFactor(float factor) => SetColor(new Color(
        StartColor.R + ((EndColor.R - StartColor.R) * factor),
        StartColor.G + ((EndColor.G - StartColor.G) * factor),
        StartColor.B + ((EndColor.B - StartColor.B) * factor),
        StartColor.A + ((EndColor.A - StartColor.A) * factor)));

    private void SetColor(Color color)
    {
        // The target is picked at each write, so flipping IsText later switches what is tinted.
        Graphic? target = IsText ? _tRend : _iRend;
        if (EngineObject.IsAlive(target)) target!.Color = color;
    }
}
