/*
 * Keeps a journal of lifecycle hooks for tests that check which ones ran and in what order.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.Tests.Core;

/// <summary>Writes each hook it receives into a shared journal, as "object name.Hook".</summary>
public class LifecycleRecorder : Behaviour
{
    /// <summary>
    /// One static list serves all recorders, so the order of hooks across several objects can be
    /// read from it; an object named r adds r.Update.
    /// </summary>
    public static List<string> Journal { get; } = [];

    /// <summary>
    /// The list is emptied, not replaced, as the property has no setter and entries would otherwise
    /// carry over between tests.
    /// </summary>
    [ResetsStaticState]
    internal static void ResetJournal() => Journal.Clear();

    protected internal override void Awake() => Journal.Add($"{Name}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Name}.Start");

    protected internal override void Update() => Journal.Add($"{Name}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Name}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Name}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Name}.OnApplicationQuit");

    /// <summary>
    /// The flag is part of the entry, written as True or False.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Name}.OnApplicationPause({paused})");
}
