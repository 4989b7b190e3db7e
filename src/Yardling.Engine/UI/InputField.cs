using System.Text;
using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>
/// A text the player types. A press on the field selects it and starts editing; the host's typed
/// characters (<see cref="UiSystem.TypeText"/>) and the Backspace key change the text while it is
/// being edited. Editing ends when another element or nothing is pressed, when Return is pressed
/// in a single-line field (a multi-line field takes it as a line break), when the field is
/// disabled, or on <see cref="DeactivateInputField"/>; then <see cref="onEndEdit"/> is raised with
/// the text. Every change of the text raises <see cref="onValueChanged"/>, also one made by code.
/// <see cref="textComponent"/> shows the text, its last lines when it outgrows the field, and
/// <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    public bool multiLine;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    private string text = string.Empty;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Empties the field (a change, so it is announced).</summary>
    public void Clear() => Text = string.Empty;

    /// <summary>Selects the field and starts editing, as a press on it would.</summary>
    public void ActivateInputField() => EventSystem.Current?.SetSelected(GameObject);

    /// <summary>Ends editing and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        var events = EventSystem.Current;
        if (events is not null && events.CurrentSelected == GameObject)
        {
            events.SetSelected(null);
        }
        else
        {
            EndEdit();
        }
    }

    public void OnSelect() => IsFocused = IsInteractable;

    public void OnDeselect() => EndEdit();

    /// <summary>Characters the player typed: "\n" ends a single-line field's editing; other control characters are dropped.</summary>
    internal void Type(string characters)
    {
        var typed = new StringBuilder(text);
        foreach (var c in characters)
        {
            if (c == '\n')
            {
                if (!multiLine)
                {
                    Apply(typed);
                    DeactivateInputField();
                    return;
                }

                typed.Append('\n');
            }
            else if (!char.IsControl(c))
            {
                typed.Append(c);
            }
        }

        Apply(typed);
    }

    internal void Backspace()
    {
        if (text.Length > 0)
        {
            Text = text[..^1];
        }
    }

    internal void Submit()
    {
        if (multiLine)
        {
            Text = text + "\n";
        }
        else
        {
            DeactivateInputField();
        }
    }

    protected internal override void OnEnable() => Redraw();

    protected internal override void OnDisable() => EndEdit();

    private void Apply(StringBuilder typed) => Text = typed.ToString();

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        onEndEdit.Invoke(text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (value == text)
        {
            return;
        }

        text = value;
        Redraw();
        if (notify)
        {
            onValueChanged.Invoke(text);
        }
    }

    private void Redraw()
    {
        if (textComponent.Live() is { } shown)
        {
            shown.keepsLastLines = true;
            shown.text = text;
        }

        if (placeholder.Live() is { } hint)
        {
            hint.Enabled = text.Length == 0;
        }
    }
}
