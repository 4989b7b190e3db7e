using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;

namespace Yardling.Game.Story;

/// <summary>
/// One line of the conversation popup: a question, a repeated answer or an answer to choose,
/// with its number. A line of an earlier step fades; an answer with a delay fills its timer bar
/// and, once its time is up, taps itself.
/// </summary>
public class MenuDialogItem : Behaviour
{
    /// <summary>The line's text.</summary>
    public Text? text;

    /// <summary>The answer's number, when the line has such a label.</summary>
    public Text? textIndex;

    /// <summary>Fades the line once it is done.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The opacity of a done line.</summary>
    public float doneAlpha = 0.8f;

    /// <summary>The timer bar of an answer with a delay.</summary>
    public Image? progress;

    /// <summary>The line belongs to an earlier step, or its timer has fired.</summary>
    public bool isDone;

    /// <summary>Game time the timer started; -1 without a timer.</summary>
    public float timeFrom = -1f;

    /// <summary>Game time the timer fires; -1 without a timer.</summary>
    public float timeTo = -1f;

    /// <summary>What a tap on the line does.</summary>
    public System.Action? onTapAction;

    /// <summary>How the line reads in the player's language, asked again when he switches it; none for a text that stays.</summary>
    public Func<string?>? textInLanguage;

    /// <summary>Shows the text and keeps the tap; a delay above 0 starts the timer and shows its bar.</summary>
    public void Set(string? text, float delay, System.Action? onTapAction)
    {
        if (this.text is not null)
        {
            this.text.text = text ?? string.Empty;
        }

        this.onTapAction = onTapAction;
        var timed = delay > 0f;
        timeFrom = timed ? Time.GameTime : -1f;
        timeTo = timed ? Time.GameTime + delay : -1f;
        if (progress is not null)
        {
            progress.fillAmount = 0f;
            progress.GameObject.SetActive(timed);
        }
    }

    /// <summary>Writes the line again in the player's language, keeping its timer and its tap.</summary>
    public void Relocalize()
    {
        if (textInLanguage is not null && text is not null)
        {
            text.text = textInLanguage() ?? string.Empty;
        }
    }

    public void SetIndex(string strIndex)
    {
        if (textIndex is not null)
        {
            textIndex.text = strIndex;
        }
    }

    public void SetDone(bool isDone)
    {
        this.isDone = isDone;
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = isDone ? doneAlpha : 1f;
        }
    }

    /// <summary>Bound to the line's button.</summary>
    public void OnTap() => onTapAction?.Invoke();

    /// <summary>A timed answer fills its bar and, once its time is up, taps itself, once.</summary>
    protected override void Update()
    {
        if (isDone || timeTo <= 0f)
        {
            return;
        }

        var now = Time.GameTime;
        if (progress is not null)
        {
            progress.fillAmount = Math.Clamp((now - timeFrom) / (timeTo - timeFrom), 0f, 1f);
        }

        if (now >= timeTo)
        {
            isDone = true;
            onTapAction?.Invoke();
        }
    }
}
