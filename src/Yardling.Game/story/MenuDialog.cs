using System.Globalization;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Tables;
using Yardling.Game.UI;

namespace Yardling.Game.Story;

/// <summary>
/// The conversation popup, where the player talks to a character or examines an object. It shows
/// a dialog's question and its answers as numbered lines; a tapped answer is repeated and leads to
/// the next dialog of the chain, the earlier lines staying on show, faded, or ends the talk. Once
/// the popup has closed after a final answer, the caller's callback receives that answer's result:
/// 1 success, -1 failure, 0 no outcome, -2 buy coins.
/// </summary>
public class MenuDialog : Menu
{
    private static MenuDialog? instance;

    /// <summary>Played at every answer tap.</summary>
    public AudioClip? onTapSound;

    /// <summary>The object whose audio source plays the tap sound; the popup's own sound player when unset.</summary>
    public GameObject? onTapSoundSource;

    /// <summary>The template of a question line.</summary>
    public MenuDialogItem? itemQuaestion;

    /// <summary>The template of the line that repeats the chosen answer.</summary>
    public MenuDialogItem? itemAnswer;

    /// <summary>The template of an answer to choose.</summary>
    public MenuDialogItem? itemAnswerSelect;

    /// <summary>The template of the answer that buys coins.</summary>
    public MenuDialogItem? itemAnswerIAP;

    /// <summary>Separates the conversation so far from the answers to choose.</summary>
    public RectTransform? itemsSlicer;

    /// <summary>The conversation so far: questions and repeated answers, oldest first.</summary>
    public List<MenuDialogItem> items = [];

    /// <summary>The answers of the current dialog to choose from.</summary>
    public List<MenuDialogItem> itemsAnswers = [];

    /// <summary>The caller's callback, given the result when the popup has closed.</summary>
    public System.Action<int>? onComplete;

    /// <summary>The result of the final answer of the conversation on show; 0 before one.</summary>
    public int result;

    /// <summary>The dialog whose answers are on show.</summary>
    public RecordDialog? currentDialog;

    // A final answer (or a dead end) came while the open animation still ran, when a close is not
    // taken: the popup closes as soon as it has opened.
    private bool closeWhenOpened;

    // The close has begun: the result it hands over is settled.
    private bool closing;

    /// <summary>The first conversation popup registered; absent once it is destroyed.</summary>
    public static MenuDialog? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>
    /// Starts a conversation with a new callback; any lines on show are replaced. The result starts
    /// at no outcome, so a popup closed by someone else before a final answer (a location switch)
    /// never hands this conversation the result of an earlier one.
    /// </summary>
    public void Set(string? dialog_id, System.Action<int>? onComplete)
    {
        this.onComplete = onComplete;
        result = 0;
        closeWhenOpened = false;
        ClearDialog();
        AddDialog(dialog_id);
    }

    /// <summary>
    /// The conversation is cut short (the player leaves the location): its lines go and the popup
    /// closes, during its opening as soon as it has opened. The callback still hears the result
    /// stored, which is no outcome unless a final answer had already begun the close.
    /// </summary>
    public void Abandon()
    {
        ClearDialog();
        if (!closing)
        {
            Close();
        }
    }

    /// <summary>Destroys every line of the conversation and empties both lists.</summary>
    public void ClearDialog()
    {
        foreach (var line in items.Concat(itemsAnswers))
        {
            if (IsAlive(line))
            {
                Destroy(line.GameObject);
            }
        }

        items.Clear();
        itemsAnswers.Clear();
    }

    /// <summary>
    /// Adds a dialog's question, the separator and its answers, numbered from 1 in table order.
    /// A dialog the table lacks adds nothing; when that leaves nothing to answer, the popup closes
    /// with no outcome rather than keep the player waiting before a silent popup.
    /// </summary>
    public void AddDialog(string? dialog_id)
    {
        if (string.IsNullOrEmpty(dialog_id))
        {
            return;
        }

        if (Dialogs.GetDialog(dialog_id) is not { } dialog)
        {
            Log.Error("no dialog found for dialog_id=" + dialog_id);
            if (itemsAnswers.Count == 0)
            {
                result = 0;
                Close();
            }

            return;
        }

        AddDialogItem(items, itemQuaestion, dialog.text_key, 0f, null, -1, true);
        if (itemsSlicer is not null)
        {
            itemsSlicer.GameObject.SetActive(true);
            itemsSlicer.Transform.SetAsLastSibling();
        }

        var answers = dialog.answers ?? [];
        for (var i = 0; i < answers.Count; i++)
        {
            var position = i;
            var answer = answers[i];
            if (answer.result == -2)
            {
                var buy = AddDialogItem(itemsAnswers, itemAnswerIAP, IAPText(dialog_id), answer.delay, () => OnAnswerTap(position), i + 1, false);
                buy?.textInLanguage = () => IAPText(dialog_id);
            }
            else
            {
                AddDialogItem(itemsAnswers, itemAnswerSelect, answer.text_key, answer.delay, () => OnAnswerTap(position), i + 1, true);
            }
        }

        currentDialog = dialog;
    }

    /// <summary>Makes one line from a template, beside it, with the text (of the key, when it is one), the timer, the tap and the number.</summary>
    public MenuDialogItem? AddDialogItem(List<MenuDialogItem> items, MenuDialogItem? template, string? text_key, float delay, System.Action? onTapAction, int index, bool is_key)
    {
        if (template is null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(template.GameObject, template.Transform.Parent);
        copy.SetActive(true);
        copy.Transform.LocalScale = template.Transform.LocalScale;
        var line = copy.GetComponent<MenuDialogItem>()!;
        var key = text_key ?? string.Empty;
        line.textInLanguage = is_key ? () => RecordLocalization.getStringLoc(key).getString() : null;
        line.Set(is_key ? line.textInLanguage!() : text_key, delay, onTapAction);
        if (index >= 0)
        {
            line.SetIndex(index.ToString(CultureInfo.InvariantCulture));
        }

        items.Add(line);
        return line;
    }

    /// <summary>
    /// The buy answer's text: the amount of the cheapest coin pack that covers what the action
    /// still lacks, and its store price; none when no pack is needed or none suffices.
    /// </summary>
    public string? IAPText(string? dialog_id)
    {
        var product = IAP.GetMinProductForDialogId(dialog_id);
        if (IAP.GetMoney(product) is not { } money)
        {
            return null;
        }

        return Localized("txt_buy") + " " + Tools.IngameToString(money.ingame, true) + "\n" + Localized("txt_for") + " " + IAP.GetProductPrice(product);
    }

    /// <summary>
    /// The player chose an answer: the answers go, the choice is repeated, and either the
    /// conversation ends with the answer's result or the next dialog of the chain follows.
    /// </summary>
    public void OnAnswerTap(int index)
    {
        if (currentDialog?.answers is not { } answers || index < 0 || index >= answers.Count)
        {
            return;
        }

        var answer = answers[index];
        itemsSlicer?.GameObject.SetActive(false);
        foreach (var line in itemsAnswers)
        {
            if (IsAlive(line))
            {
                Destroy(line.GameObject);
            }
        }

        itemsAnswers.Clear();
        if (onTapSoundSource.Live() is { } player)
        {
            Tools.PlayAudio(player, onTapSound);
        }
        else
        {
            PlayAudio(onTapSound);
        }

        if (answer.result == -2)
        {
            var dialog_id = currentDialog.id;
            var bought = AddDialogItem(items, itemAnswer, IAPText(dialog_id), 0f, null, -1, false);
            bought?.textInLanguage = () => IAPText(dialog_id);
        }
        else
        {
            AddDialogItem(items, itemAnswer, answer.text_key, 0f, null, -1, true);
        }

        if (string.IsNullOrEmpty(answer.next_dialog_id))
        {
            result = answer.result;
            Close();
            return;
        }

        foreach (var line in items)
        {
            if (IsAlive(line))
            {
                line.SetDone(true);
            }
        }

        AddDialog(answer.next_dialog_id);
    }

    protected override void Init()
    {
        if (Instance is not null)
        {
            return;
        }

        Instance = this;
        Account.onLanguageChanged += OnLanguageChanged;
        items = [];
        itemsAnswers = [];
        foreach (var template in new[] { itemQuaestion, itemAnswer, itemAnswerSelect, itemAnswerIAP })
        {
            template?.GameObject.SetActive(false);
        }

        itemsSlicer?.GameObject.SetActive(false);
    }

    protected override void OnClose() => closing = true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Account.onLanguageChanged -= OnLanguageChanged;
    }

    /// <summary>The player switched the language: the conversation on show reads on in the new one.</summary>
    private void OnLanguageChanged(Language language)
    {
        foreach (var line in items.Concat(itemsAnswers))
        {
            if (IsAlive(line))
            {
                line.Relocalize();
            }
        }
    }

    protected override void OnOpenComplete()
    {
        if (closeWhenOpened)
        {
            closeWhenOpened = false;
            SwitchOff();
        }
    }

    /// <summary>Runs inside the close completion, before the world's touches are unlocked, so the caller acts while the scene is still locked.</summary>
    protected override void OnCloseComplete()
    {
        closeWhenOpened = false;
        closing = false;
        onComplete?.Invoke(result);
    }

    private static string? Localized(string? key) => key is null ? null : RecordLocalization.getStringLoc(key).getString();

    /// <summary>Closes the popup; during its open animation, as soon as it has opened (a close already under way needs nothing).</summary>
    private void Close()
    {
        if (isOn && isBusy)
        {
            closeWhenOpened = true;
            return;
        }

        SwitchOff();
    }
}
