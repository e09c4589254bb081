using Packs.TextLocalize;

namespace GameComponents.HelpText;

/// <summary>Chooses which of three texts a localized label shows: the one for the pointer, the keyboard or a gamepad, after what the player last pressed with.</summary>
/// <remarks>A text left empty falls back to the pointer's. The label keeps following the selected language through its <see cref="TextLocalize"/>.</remarks>
public sealed class InputDeviceText : Component
{
    public TextLocalize? localize;
    public TextLocalizeData? pointerText;
    public TextLocalizeData? keyboardText;
    public TextLocalizeData? gamepadText;

    private InputDevice? _shown;

    /// <summary>The device whose text shows.</summary>
    public InputDevice? Shown => _shown;

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var device = Input.LastDevice;
        if (device == _shown || !Exists(localize))
            return;
        _shown = device;
        var text = device switch
        {
            InputDevice.Keyboard when Exists(keyboardText) => keyboardText,
            InputDevice.Gamepad when Exists(gamepadText) => gamepadText,
            _ => pointerText,
        };
        localize.SetData(text);
    }
}
