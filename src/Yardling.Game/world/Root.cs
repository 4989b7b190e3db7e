using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.World;

/// <summary>
/// The one persistent controller of the game: it survives every scene load, hosts what must
/// outlive a location and keeps the session's play-time clock.
/// </summary>
public class Root : Behaviour
{
    private static Root? instance;

    /// <summary>The game time from which play time has not yet been added to the stored total.</summary>
    public float startSessionTime;

    public static Root? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Seconds played: the stored total and the game time of this session not yet added to it.</summary>
    public float TotalGameDuration => Account.GetStoredTotalGameDuration() + (Time.GameTime - startSessionTime);

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Error("Root.Instance is already in scene!");
            DestroyImmediate(GameObject);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        Runtime.App.ScreenMaySleep = false;
    }

    protected override void OnEnable() => startSessionTime = Time.GameTime;
}
