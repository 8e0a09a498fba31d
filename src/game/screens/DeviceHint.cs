using Fusewick.Platform.Core;
using Fusewick.Platform.Input;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A label that names the buttons of the device the player is using: the keys for a keyboard,
/// the controller's buttons for a controller, taps for a touch screen. Each is a text id of the
/// language tables; an empty one falls back to the mouse's, and with no mouse text either the
/// line stays empty (a screen that needs no words for a pointer).
/// </summary>
public sealed class DeviceHint : Behaviour
{
    [Authored] private Label? _label;
    [Authored] private string _mouse = "";
    [Authored] private string _keyboard = "";
    [Authored] private string _gamepad = "";
    [Authored] private string _touch = "";

    public InputDevice ShownFor { get; private set; }

    protected override void Awake()
    {
        _label ??= GetComponent<Label>();
        Show(Input.Device);
    }

    protected override void Update()
    {
        if (Input.Device != ShownFor) Show(Input.Device);
    }

    /// <summary>The text id this hint uses for a device.</summary>
    public string TextIdFor(InputDevice device)
    {
        string id = device switch
        {
            InputDevice.Keyboard => _keyboard,
            InputDevice.Gamepad => _gamepad,
            InputDevice.Touch => _touch,
            _ => _mouse,
        };
        return id.Length > 0 ? id : _mouse;
    }

    private void Show(InputDevice device)
    {
        ShownFor = device;
        if (_label is null) return;
        string id = TextIdFor(device);
        _label.TextId = id;
        if (id.Length == 0) _label.Text = "";
    }
}
