using Yardling.Engine.Core;
using Yardling.Game.UI;

namespace Yardling.Game.Story;

/// <summary>
/// The conversation popup, where the player talks to a character or examines an object; once a
/// final answer was chosen and the popup has closed, the caller's callback receives its result.
/// </summary>
public class MenuDialog : Menu
{
    private static MenuDialog? instance;

    /// <summary>The conversation so far: questions and repeated answers, oldest first.</summary>
    public List<MenuDialogItem> items = [];

    /// <summary>The answers of the current dialog to choose from.</summary>
    public List<MenuDialogItem> itemsAnswers = [];

    /// <summary>The caller's callback, given the result when the popup has closed.</summary>
    public Action<int>? onComplete;

    /// <summary>The result of the last final answer; 0 before any.</summary>
    public int result;

    /// <summary>The first conversation popup registered; absent once it is destroyed.</summary>
    public static MenuDialog? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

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

    protected override void Init()
    {
        if (Instance is not null)
        {
            return;
        }

        Instance = this;
        items = [];
        itemsAnswers = [];
    }

    /// <summary>Runs inside the close completion, before the world's touches are unlocked.</summary>
    protected override void OnCloseComplete() => onComplete?.Invoke(result);
}
