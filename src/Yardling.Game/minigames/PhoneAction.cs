using StoryAction = Yardling.Game.Story.Action;

namespace Yardling.Game.MiniGames;

/// <summary>One known number of a telephone and the scene action it sets off; "*" in the number stands for any digit.</summary>
public sealed class PhoneAction
{
    public string? phone;
    public StoryAction? action;
}
