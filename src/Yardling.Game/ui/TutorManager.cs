using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// The tutorial hints: which ones the player still has to learn. The tasks button, sliding and
/// pinching form a chain taught in that order; every other hint stands alone.
/// </summary>
public sealed class TutorManager
{
    private static TutorManager? instance;

    /// <summary>The chain of hints, in the order they are taught.</summary>
    public readonly List<TutorType> tutorHierarchy = [TutorType.TaskButton, TutorType.Slide, TutorType.PinchPunch];

    private TutorManager()
    {
    }

    public static TutorManager? Instance => instance;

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

    /// <summary>Announces again the hints the player still has to learn.</summary>
    public void CheckTutors()
    {
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;
}
