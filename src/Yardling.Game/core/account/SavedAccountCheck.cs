using System.Globalization;
using System.Xml.Linq;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// Looks over a loaded save for values no play can make and mends each, with a warning naming
/// it, so one bad number costs the player nothing else. A value its field cannot take at all
/// ("twelve" for a number) goes back to a new game's value before the save is read. A number that is not finite (NaN,
/// infinity) tells nothing of what it stood for, so its field goes back to a new game's value (a
/// saved place holding one is forgotten). The others are brought back into their range:
/// a missing purse becomes an empty one, a negative amount of money becomes none, stamina is kept within 0 to 10, an hour outside 0 to 24 is wrapped into the day,
/// a negative play time becomes none, a saved tool that names no tool is dropped, and an avatar or a standing place far outside any location
/// is forgotten, so the avatar arrives as on a first visit.
/// </summary>
internal static class SavedAccountCheck
{
    /// <summary>No location reaches this far from its centre, in metres.</summary>
    public const float MaxCoordinate = 100000f;

    /// <summary>A rotation's components are at most 1, and a little more for rounding.</summary>
    private const float MaxRotationComponent = 1.01f;

    /// <summary>Puts each value of the save that its field cannot take back to a new game's value, with a warning naming it.</summary>
    public static void MendUnreadable(XDocument save)
    {
        var start = XDocument.Parse(RecordXml.ToText(Account.NewGame())).Root!;
        foreach (var unreadable in UnreadableFields.Mend(save.Root!, typeof(RecordAccount), start))
        {
            Log.Warning("Account.Load: " + unreadable + " in " + Account.FileName + " cannot be read; it goes back to a new game's value");
        }
    }

    /// <summary>Brings the save's values into range, so that it can be played.</summary>
    public static void Check(RecordAccount account)
    {
        foreach (var notFinite in FiniteNumbers.Mend(account, Account.NewGame()))
        {
            Log.Warning("Account.Load: " + notFinite + " in " + Account.FileName + " is not a finite number; it goes back to a new game's value");
        }

        if (account.money is null)
        {
            Log.Warning("Account.Load: " + Account.FileName + " holds no purse; it gets an empty one");
            account.money = new Money();
        }

        var money = account.money;

        money.ingame = AtLeastZero("money.ingame", money.ingame);
        money.real = AtLeastZero("money.real", money.real);
        money.special = AtLeastZero("money.special", money.special);
        account.stamina = Within("stamina", account.stamina, 0f, Account.stamina_max_base);
        account.dayHour = WithinDay(account.dayHour);
        if (account.totalGameDuration < 0f)
        {
            Warn("totalGameDuration", account.totalGameDuration, 0f);
            account.totalGameDuration = 0f;
        }

        DropNoTools(account);
        if (account.avatar_state is { } avatar && !IsInWorld(avatar.position, avatar.rotation, avatar.cam_position))
        {
            Log.Warning("Account.Load: the saved avatar stands outside every location; it is forgotten");
            account.avatar_state = null;
        }

        var strayPlaces = account.places?.RemoveAll(place => place is not null && !IsInWorld(place.position, place.rotation, Vector3.Zero)) ?? 0;
        if (strayPlaces > 0)
        {
            Log.Warning("Account.Load: " + strayPlaces.ToString(CultureInfo.InvariantCulture) + " saved standing places lie outside every location; they are forgotten");
        }
    }

    /// <summary>The names that stand for no tool (<see cref="ToolType.NONE"/>, <see cref="ToolType.UNKNOWN"/>) have no cell to show them in, so they leave the inventory once.</summary>
    private static void DropNoTools(RecordAccount account)
    {
        if (account.tools is not { } tools || tools.TrueForAll(tool => RecordTool.GetTool(tool) is not null))
        {
            return;
        }

        var names = string.Join(", ", tools.Where(tool => RecordTool.GetTool(tool) is null).Distinct().Select(tool => tool.ToString()));
        var dropped = tools.RemoveAll(tool => RecordTool.GetTool(tool) is null);
        Log.Warning("Account.Load: " + dropped.ToString(CultureInfo.InvariantCulture) + " saved tools are no tools (" + names + "); they are dropped");
    }

    private static int AtLeastZero(string field, int value)
    {
        if (value >= 0)
        {
            return value;
        }

        Warn(field, value, 0);
        return 0;
    }

    private static float Within(string field, float value, float min, float max)
    {
        var kept = Math.Clamp(value, min, max);
        if (kept != value)
        {
            Warn(field, value, kept);
        }

        return kept;
    }

    /// <summary>The clock writes hours from 0 to 24; any other hour is the same hour of another day.</summary>
    private static float WithinDay(float hour)
    {
        if (hour is >= 0f and <= 24f)
        {
            return hour;
        }

        var wrapped = hour % 24f;
        if (wrapped < 0f)
        {
            wrapped += 24f;
        }

        // An hour so large that no fraction of it is left wraps to a whole hour, which is as good as any.
        wrapped = Math.Clamp(wrapped, 0f, 24f);
        Warn("dayHour", hour, wrapped);
        return wrapped;
    }

    private static bool IsInWorld(Vector3 position, Quaternion rotation, Vector3 camera) =>
        IsNear(position) && IsNear(camera) &&
        MathF.Abs(rotation.x) <= MaxRotationComponent && MathF.Abs(rotation.y) <= MaxRotationComponent &&
        MathF.Abs(rotation.z) <= MaxRotationComponent && MathF.Abs(rotation.w) <= MaxRotationComponent;

    private static bool IsNear(Vector3 point) =>
        MathF.Abs(point.x) <= MaxCoordinate && MathF.Abs(point.y) <= MaxCoordinate && MathF.Abs(point.z) <= MaxCoordinate;

    private static void Warn<T>(string field, T was, T now)
        where T : IFormattable =>
        Log.Warning("Account.Load: " + field + " was " + was.ToString(null, CultureInfo.InvariantCulture) + "; it is brought to " + now.ToString(null, CultureInfo.InvariantCulture));
}
