namespace Yardling.Game.UI;

/// <summary>The pages of the help popup; a page's texts are found by its name in lower case.</summary>
public enum HelpMode
{
    None = 0,
    Walk = 1,
    Actions = 2,
    Dialogs = 3,
    Tools = 4,
    Money = 5,
    Tasks = 6,
    Navigation = 7,
    Clock = 8,
    Stamina = 9,
    Night = 10,
    Hide = 11,
    Bank = 12,
    MiniGames = 13,
}
