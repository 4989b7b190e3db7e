namespace Yardling.Engine.Animation;

public enum KeyframeWrap
{
    /// <summary>Plays once and holds its last pose.</summary>
    Once = 0,

    /// <summary>Starts over at the end (and at the start, playing backwards).</summary>
    Loop = 1,
}
