namespace Yardling.Game.MiniGames;

/// <summary>The kinds of loaf on the bread shop's shelves.</summary>
public enum MiniGameBreadType
{
    Unknown = 0,
    Rozhok = 1,
    Darnotsky = 2,
    Nareznoy = 3,
    Borodinsky = 4,
    Student = 5,
    Rizhsky = 6,
}
