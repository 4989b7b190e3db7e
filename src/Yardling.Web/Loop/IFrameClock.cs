namespace Yardling.Web.Loop;

/// <summary>The beat the game loop runs to: seconds since the loop began, and waiting for the next frame's moment.</summary>
internal interface IFrameClock
{
    double Seconds { get; }

    /// <summary>Waits until the clock reads <paramref name="seconds"/>, or until <see cref="Wake"/> is called.</summary>
    void WaitUntil(double seconds);

    /// <summary>Ends the current wait at once (and the next one, when none is running), so the loop can stop.</summary>
    void Wake();
}
