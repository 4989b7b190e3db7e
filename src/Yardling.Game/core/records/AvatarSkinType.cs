namespace Yardling.Game.Core.Records;

/// <summary>The avatar's outfit; the account keeps its number, the tables the member.</summary>
public enum AvatarSkinType
{
    Undefined = -1,
    Nopioneer = 0,
    Pioneer_NoTie_NoBag = 1,
    Pioneer_NoTie = 2,
    Pioneer_NoTie_Smenka = 3,
    Pioneer = 4,
}
