using System.Text.Json;
using System.Text.Json.Serialization;
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Story;

/// <summary>The scene plan of the story ("tables/scene-plan.json"): where each action stands and how the locations connect.</summary>
public sealed class ScenePlan
{
    public required PlanStart Start { get; init; }

    public required List<PlanLocation> Locations { get; init; }

    public required List<PlanAction> Actions { get; init; }

    public static ScenePlan Read()
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip };
        return JsonSerializer.Deserialize<ScenePlan>(EmbeddedText("tables/scene-plan.json"), options)
            ?? throw new InvalidDataException("the scene plan is empty");
    }

    public PlanLocation? Location(string id) => Locations.Find(l => l.Id == id);

    public PlanAction? Action(string id) => Actions.Find(a => a.Id == id);

    private static string EmbeddedText(string path)
    {
        using var stream = typeof(Dialogs).Assembly.GetManifestResourceStream(path) ?? throw new FileNotFoundException(path);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

public sealed record PlanStart(string Location, float Hour, int Kopecks);

/// <summary>A scene and its variant for the other half of the day, as the location table has them, with its portals.</summary>
public sealed record PlanLocation(string Id, string Name, string? Night, string? Day, string Description, List<PlanPortal> Portals);

/// <summary>
/// A way to a neighbouring location: open once every action of <see cref="Until"/> is Done (the object in the
/// way is gone), and, with <see cref="Through"/>, only right after that door action has been performed.
/// </summary>
public sealed record PlanPortal(string To, List<string>? Until, string? Through);

/// <summary>
/// Where an action stands. <see cref="ShownWhileDone"/>: the object is switched on only while that action is
/// Done (it is in that action's unhideOnDone list). <see cref="ModelHiddenWhenDone"/>: the object's model is
/// in its own hideOnDone list. <see cref="BehindDoor"/>: reached only through that door. Without a collider
/// the object is never tapped or reached: links and the phone set it off.
/// </summary>
public sealed record PlanAction(string Id, List<string> Scenes, string? Minigame, string? ShownWhileDone, bool ModelHiddenWhenDone, string? BehindDoor,
    bool Collider = true, Dictionary<string, List<PlanNumber>>? PhoneNumbers = null);

public sealed record PlanNumber(string Number, string Action);
