namespace Yardling.Engine.Input;

/// <summary>Keys the host reports, numbered as the platform's key codes.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    KeypadEnter = 271,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Home = 278,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    Menu = 319,
}
