using Yardling.Engine.Core;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>A text input: OK passes the entered text to the caller once the popup has closed.</summary>
public class MenuEnter : Menu
{
    private static MenuEnter? instance;

    public InputField? inputField;

    /// <summary>Told the entered text once the popup has closed with OK.</summary>
    public Action<string>? onEnter;

    /// <summary>The newest input popup; absent once it is destroyed.</summary>
    public static MenuEnter? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Asks for a text, starting from <paramref name="text"/>, with a hint while the field is empty.</summary>
    public void SwitchOn(string? message, string? text, string? placeholder, Action<string>? onEnter, Action? onCancel)
    {
        this.onEnter = onEnter;
        if (inputField is not null)
        {
            inputField.Text = text ?? string.Empty;
            if (inputField.placeholder is Text hint)
            {
                hint.text = placeholder ?? string.Empty;
            }
        }

        SwitchOn(message, OnTextEntered, onCancel);
    }

    public void OnTextEntered() => onEnter?.Invoke(inputField?.Text ?? string.Empty);

    protected override void Init() => Instance = this;
}
