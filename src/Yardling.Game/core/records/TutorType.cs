namespace Yardling.Game.Core.Records;

/// <summary>The tutorial hints; the account keeps the learned ones by number.</summary>
public enum TutorType
{
    None = 0,
    ToolCell = 1,
    TaskButton = 2,
    Slide = 3,
    PinchPunch = 4,
    NavigationItem = 5,
    PlaceToHide = 6,
    PathToHide = 7,
    Phone = 8,
}
