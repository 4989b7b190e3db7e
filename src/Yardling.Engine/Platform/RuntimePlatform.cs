/*
 * Tells desktop, Android and iOS apart; a default value reads as Desktop.
 */
namespace Yardling.Engine.Platform;

public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
}
