using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// The tutorial hints: which ones the player still has to learn. The tasks button, sliding and
/// pinching form a chain taught in that order: the chain's hints hear which type is required now
/// and when a type is learned. Every other hint stands alone and shows until its type is learned.
/// A learned type is kept in the account and never shows again.
/// </summary>
public sealed class TutorManager
{
    private static TutorManager? instance;

    /// <summary>The chain of hints, in the order they are taught.</summary>
    public readonly List<TutorType> tutorHierarchy;

    /// <summary>The types whose hint is shown on the scene now.</summary>
    public readonly List<TutorType> tutorActivated = [];

    /// <summary>Every hint that has started and is not destroyed, in the order they started.</summary>
    public readonly List<Tutor> tutors = [];

    private TutorManager()
    {
        tutorHierarchy = [TutorType.TaskButton, TutorType.Slide, TutorType.PinchPunch];
        CheckTutorRequired();
    }

    /// <summary>Announces a chain type: required (true) or learned (false).</summary>
    public delegate void OnTutorRequired(TutorType tutorType, bool required);

    public static TutorManager? Instance => instance;

    public event OnTutorRequired? onTutorRequired;

    /// <summary>The first type of the chain the player has not learned; None once all are.</summary>
    public TutorType TutorRequired => tutorHierarchy.Find(type => !IsTutorDone(type));

    /// <summary>Makes the manager once; a second call is an error and changes nothing.</summary>
    public static void Init()
    {
        if (instance is not null)
        {
            Log.Error("TutorManager.Instance already exists");
            return;
        }

        instance = new TutorManager();
    }

    public static bool IsTutorDone(TutorType tutorType) => Account.IsTutorDone(tutorType);

    public void Register(Tutor tutor)
    {
        if (!tutors.Contains(tutor))
        {
            tutors.Add(tutor);
        }
    }

    /// <summary>A hint that is destroyed leaves the list, so the hints of scenes left behind are not kept.</summary>
    public void Unregister(Tutor tutor) => tutors.Remove(tutor);

    /// <summary>The type's place in the chain; -1 for a type outside it.</summary>
    public int HierarchyIndex(TutorType tutorType) => tutorHierarchy.IndexOf(tutorType);

    /// <summary>Tells the chain's hints which type is required now, unless all are learned.</summary>
    public void CheckTutorRequired()
    {
        var required = TutorRequired;
        if (required != TutorType.None)
        {
            onTutorRequired?.Invoke(required, true);
        }
    }

    /// <summary>A shown hint was learned: the account keeps it, and the chain moves on.</summary>
    public void TutorDoneReport(TutorType tutorType)
    {
        Log.Info("t-t-t-t-t TutorManager.TutorDoneReport: " + tutorType);
        Account.DoneTutor(tutorType);
        Account.Save();
        CheckTutorRequired();
    }

    /// <summary>Announces again every learned type and the required one, after the learned list was edited.</summary>
    public void CheckTutors()
    {
        var listeners = onTutorRequired;
        if (listeners is not null)
        {
            foreach (var type in Enum.GetValues<TutorType>())
            {
                if (IsTutorDone(type))
                {
                    listeners(type, false);
                }
            }
        }

        CheckTutorRequired();
    }

    public bool IsTutorActivated(TutorType help) => tutorActivated.Contains(help);

    public void OnTutorActivated(TutorType help, bool activated)
    {
        if (!activated)
        {
            tutorActivated.Remove(help);
        }
        else if (!tutorActivated.Contains(help))
        {
            tutorActivated.Add(help);
        }
    }

    /// <summary>Shows every live hint of the type.</summary>
    public void ActivateTutor(TutorType tutorType)
    {
        foreach (var tutor in LiveTutors(tutorType))
        {
            tutor.Activate();
        }
    }

    /// <summary>Finishes every live hint of the type; only a shown one stores the type as learned.</summary>
    public void DoneTutor(TutorType tutorType)
    {
        foreach (var tutor in LiveTutors(tutorType))
        {
            tutor.OnTutorDone();
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    private List<Tutor> LiveTutors(TutorType tutorType) =>
        tutors.FindAll(tutor => tutor.Live() is not null && tutor.tutorType == tutorType);
}
