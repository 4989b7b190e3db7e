/*
 * Records physics callbacks in the order they arrive, so that tests can check their kind, count
 * and timing after running frames. All handlers pass through Note, which adds one entry to the
 * list.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Physics;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger call its object hears, with the frame it came in.</summary>
internal sealed class ContactLog : Behaviour, ICollisionHandler, ITriggerHandler
{
    public List<(string Kind, string Other, int Frame, Collision? Collision)> Entries { get; } = [];

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    /// <summary>
    /// Throws when no such call was heard, so a test that expects one fails here.
    /// </summary>
    public (string Kind, string Other, int Frame, Collision? Collision) First(string kind) => Entries.First(e => e.Kind == kind);

    public void OnCollisionEnter(Collision collision) => Note("enter", collision.Collider.Name, collision);

    public void OnCollisionStay(Collision collision) => Note("stay", collision.Collider.Name, collision);

    public void OnCollisionExit(Collision collision) => Note("exit", collision.Collider.Name, collision);

    public void OnTriggerEnter(Collider other) => Note("trigger enter", other.Name, null);

    public void OnTriggerExit(Collider other) => Note("trigger exit", other.Name, null);

    /// <summary>
    /// The frame is read at the moment of the call, which lets tests compare when two calls came.
    /// Trigger entries carry a null collision.
    /// </summary>
    private void Note(string kind, string other, Collision? collision) => Entries.Add((kind, other, Time.FrameCount, collision));
}
