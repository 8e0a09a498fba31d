using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>
/// A clickable element. A click is a press and a release both on this button, with nothing
/// drawn over it at either moment; it then calls the operations bound in scene data
/// (<c>"onClick": [{"target": {"ref": "id"}, "method": "Name"}]</c>) and any listeners
/// added in code. Its target graphic (the first graphic on its object unless set) is tinted
/// for hover, press and disabled states. Children's graphics that catch the pointer click it too.
/// </summary>
public sealed class Button : Behaviour
{
    [Authored("onClick")] private List<ClickBinding> _onClick = new();
    [Authored("interactable")] private bool _interactable = true;
    [Authored("targetGraphic")] private Graphic? _targetGraphic;
    [Authored("normalColor")] private Color _normalColor = Color.White;
    [Authored("highlightedColor")] private Color _highlightedColor = new(0.94f, 0.94f, 0.94f, 1f);
    [Authored("pressedColor")] private Color _pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    [Authored("disabledColor")] private Color _disabledColor = new(0.7f, 0.7f, 0.7f, 0.55f);
    /// <summary>Size while pressed, as a factor (1: no change); a small squash makes a press feel physical.</summary>
    [Authored("pressedScale")] private float _pressedScale = 1f;

    public ClickEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable draws its disabled tint and ignores clicks, but still covers what is under it.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    public Color NormalColor { get => _normalColor; set => _normalColor = value; }
    public Color HighlightedColor { get => _highlightedColor; set => _highlightedColor = value; }
    public Color PressedColor { get => _pressedColor; set => _pressedColor = value; }
    public Color DisabledColor { get => _disabledColor; set => _disabledColor = value; }
    public float PressedScale { get => _pressedScale; set => _pressedScale = value; }

    public ButtonState State { get; private set; }

    /// <summary>Runs the click now, as if the player had clicked (whatever the state).</summary>
    public void Click()
    {
        if (Engine.Audio.ButtonClick is { } click) Engine.Audio.Play(click);
        OnClick.Invoke(Log);
    }

    protected internal override void Awake()
    {
        _targetGraphic ??= GetComponent<Image>() ?? (Graphic?)GetComponent<Graphic>();
        OnClick.ClearBound();
        for (int i = 0; i < _onClick.Count; i++)
        {
            var call = _onClick[i].Resolve(out var problem);
            if (call is not null) OnClick.Bind(call);
            else LogError($"'{GameObject.AuthoredId ?? GameObject.Name}': {problem}");
        }
    }

    protected internal override void OnDisable() => ApplyState(ButtonState.Normal);

    internal void ApplyState(ButtonState state)
    {
        State = state;
        if (_targetGraphic is null || _targetGraphic.IsDestroyed) return;
        _targetGraphic.StateTint = state switch
        {
            ButtonState.Highlighted => _highlightedColor,
            ButtonState.Pressed => _pressedColor,
            ButtonState.Disabled => _disabledColor,
            _ => _normalColor,
        };
    }
}
