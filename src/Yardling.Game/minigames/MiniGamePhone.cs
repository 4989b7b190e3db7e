using System.Globalization;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using StoryAction = Yardling.Game.Story.Action;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The telephone: the player dials on a rotary dial, one digit a turn, and the number is matched
/// against the telephone's known numbers whenever the dial is back at rest. A match wins, and
/// once the telephone's own action has its result the matched number's action is set off;
/// hanging up loses. A number that matches nothing simply grows with the next digit. The dial
/// takes turns only while play is on: the overlay shows as soon as the game is asked for, while
/// the camera still flies to the telephone, and play starts by clearing the number.
/// </summary>
public class MiniGamePhone : MiniGame
{
    private const char AnyDigit = '*';

    /// <summary>Shows the digits dialled so far.</summary>
    public Text? textNumber;

    public MiniGamePhoneDisk? phoneDisk;

    /// <summary>The known numbers, in order of precedence.</summary>
    public List<PhoneAction> phoneActions = [];

    /// <summary>Heard at every end of a call.</summary>
    public AudioClip? soundPhoneAction;

    /// <summary>The digits dialled so far; none before the first.</summary>
    public string? strNumber;

    /// <summary>The action of the number matched, or none.</summary>
    public StoryAction? targetAction;

    public override void OnPlay()
    {
        isPlaying = true;
        if (phoneDisk.Live() is { } dial)
        {
            dial.onNumberSelected = OnNumberSelected;
            dial.onBackComplete = OnDiskBackComplete;
        }

        ResetGame();
        LockDial(false);
    }

    public void ResetGame()
    {
        strNumber = null;
        if (textNumber.Live() is { } label)
        {
            label.text = string.Empty;
        }

        targetAction = null;
    }

    public void OnNumberSelected(int n)
    {
        strNumber += n.ToString(CultureInfo.InvariantCulture);
        if (textNumber.Live() is { } label)
        {
            label.text = strNumber;
        }
    }

    /// <summary>
    /// The dial is at rest: the number is matched, first exactly against the numbers whose action
    /// is not done yet, then against the patterns of its length.
    /// </summary>
    public void OnDiskBackComplete()
    {
        targetAction = null;
        if (phoneActions.Count == 0 || string.IsNullOrEmpty(strNumber))
        {
            return;
        }

        var exact = phoneActions.Find(row => row.phone == strNumber && row.action.Live()?.State != RecordAction.State.Done);
        var match = exact ?? phoneActions.Find(row => row.phone is { } phone && phone.Contains(AnyDigit, StringComparison.Ordinal) && phone.Length == strNumber.Length);
        if (match is null)
        {
            return;
        }

        targetAction = match.action;
        Finish(1);
    }

    /// <summary>The hang-up button.</summary>
    public void QuitGame() => Finish(-1);

    /// <summary>Every end of the game, a match or the hang-up, locks the dial until play starts again.</summary>
    public override void Finish(int result)
    {
        LockDial(true);
        Tools.PlayAudio(GameObject, soundPhoneAction);
        base.Finish(result);
    }

    /// <summary>The telephone's own action has its result; then the number's action is set off.</summary>
    public override void OnFinish(int result)
    {
        base.OnFinish(result);
        if (result > 0 && targetAction.Live() is { } target)
        {
            target.Activate(null);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        LockDial(true);
    }

    protected override void Start() => ResetGame();

    private void LockDial(bool isLocked)
    {
        if (phoneDisk.Live() is { } dial)
        {
            dial.isLocked = isLocked;
        }
    }
}
