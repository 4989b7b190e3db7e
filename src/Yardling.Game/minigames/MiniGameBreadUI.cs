using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Randomness;
using Yardling.Game.Core;
using Yardling.Game.UI;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The play of the bread shelves, on the game's interface. A round brings a tray of loaves drawn
/// from the shelf places still free, so a tray never holds more loaves of a kind than the shelves
/// have room for; a loaf dropped on the zone of its kind fills the next free place of that kind.
/// An emptied tray goes and the next comes a second later; the last place filled wins.
/// </summary>
public class MiniGameBreadUI : Behaviour
{
    private const float NextRoundDelay = 1f;

    /// <summary>The tray.</summary>
    public Animator? poddon;

    public string poddonTriggerIdle = "idle";
    public string poddonTriggerShow = "show";
    public string poddonTriggerHide = "hide";

    /// <summary>The loaf slots of the tray.</summary>
    public List<MiniGameBread_Item> items = [];

    /// <summary>Every shelf place.</summary>
    public List<MiniGameBread_Place> places = [];

    /// <summary>The drop zones.</summary>
    public List<MiniGameBread_Range> ranges = [];

    /// <summary>Filled places of all places.</summary>
    public ProgressBar? progress;

    public AudioClip? soundStartRound;
    public AudioClip? soundEndRound;
    public AudioClip? soundTake;
    public AudioClip? soundPlace;

    public System.Action<bool>? onGameOver;

    /// <summary>The filled places.</summary>
    public int count => places.Count(place => place.IsFilled);

    public int countMax => places.Count;

    /// <summary>No loaf is left on the tray.</summary>
    public bool IsPoddonFree => !items.Exists(item => item.GameObject.ActiveSelf);

    public void StartGame(System.Action<bool> onGameOver)
    {
        Log.Info(Name + " StartGame");
        this.onGameOver = onGameOver;
        Reset();
        StartRound();
    }

    /// <summary>Empties every shelf.</summary>
    public void Reset()
    {
        foreach (var place in places)
        {
            place.GameObject.SetActive(false);
        }

        progress.Live()?.Set(count, countMax);
    }

    /// <summary>A tray comes with a loaf for each slot, as far as the free places go.</summary>
    public void StartRound()
    {
        Log.Info("StartRound");
        var kinds = GetRandomTypes(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var slot = items[i];
            if (i < kinds.Count && kinds[i] != MiniGameBreadType.Unknown)
            {
                slot.Set(kinds[i], GetSprite(kinds[i]));
                slot.GameObject.SetActive(true);
            }
            else
            {
                slot.GameObject.SetActive(false);
            }
        }

        Log.Info("set trigger " + poddonTriggerShow);
        poddon.Live()?.SetTrigger(poddonTriggerShow);
        Tools.PlayAudio(GameObject, soundStartRound);
    }

    /// <summary>The kinds of up to that many free places, each drawn at random from those not drawn yet.</summary>
    public List<MiniGameBreadType> GetRandomTypes(int count)
    {
        var free = places.Where(place => !place.IsFilled).ToList();
        var kinds = new List<MiniGameBreadType>();
        while (kinds.Count < count && free.Count > 0)
        {
            var drawn = GameRandom.Range(0, free.Count);
            kinds.Add(free[drawn].breadType);
            free.RemoveAt(drawn);
        }

        return kinds;
    }

    public Sprite? GetSprite(MiniGameBreadType breadType) => places.Find(place => place.breadType == breadType)?.Picture;

    public MiniGameBread_Range? GetRange(Vector2 point) => ranges.Find(range => range.InRange(point));

    public MiniGameBread_Place? GetFreePlace(MiniGameBreadType breadType) =>
        places.Find(place => !place.IsFilled && place.breadType == breadType);

    public void OnItemDrag(MiniGameBread_Item item)
    {
        Log.Info("drag item " + item.Name);
        Tools.PlayAudio(GameObject, soundTake);
    }

    /// <summary>A loaf let go on the zone of its kind goes onto the shelf; anywhere else it goes back to the tray.</summary>
    public void OnItemRelease(MiniGameBread_Item item)
    {
        if (item.item.Live() is not { } loaf)
        {
            return;
        }

        var point = loaf.CurrentPosition;
        var range = GetRange(point);
        Log.Info("release item " + item.Name + " pos=" + point + " range=" + (range?.Name ?? string.Empty));
        if (range is null || range.breadType != item.breadType)
        {
            return;
        }

        Tools.PlayAudio(GameObject, soundPlace);
        if (GetFreePlace(item.breadType) is { } place)
        {
            place.GameObject.SetActive(true);
        }
        else
        {
            Log.Error("no free places for type " + item.breadType);
        }

        loaf.SetBack();
        item.GameObject.SetActive(false);
        progress.Live()?.Set(count);
        if (count >= countMax)
        {
            onGameOver?.Invoke(true);
            return;
        }

        if (IsPoddonFree)
        {
            Tools.PlayAudio(poddon.Live()?.GameObject, soundEndRound);
            poddon.Live()?.SetTrigger(poddonTriggerHide);
            StartRoutine(Tools.IEAction(NextRoundDelay, StartRound));
        }
    }

    protected override void Start()
    {
        foreach (var item in items)
        {
            item.onDragStart = OnItemDrag;
            item.onRelease = OnItemRelease;
        }
    }
}
