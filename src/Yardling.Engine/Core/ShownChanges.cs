namespace Yardling.Engine.Core;

/// <summary>
/// The objects whose look may have changed since the snapshot recorder last looked: an object
/// is marked when its name, layer or activity changes, when one of its components comes, goes,
/// is switched on or off or changes what it draws; a transform is noted when its pose (or parent)
/// changes, as that moves everything below it. The marks are kept only while a recorder follows
/// them, so that an engine without one pays a flag test and nothing more.
/// </summary>
internal sealed class ShownChanges
{
    private List<GameObject> marked = [];
    private List<GameObject> spare = [];
    private List<Transform> moved = [];
    private List<Transform> spareMoved = [];

    public bool IsFollowed { get; set; }

    public void Mark(GameObject gameObject)
    {
        if (IsFollowed && !gameObject.IsMarkedShown && !gameObject.IsStaged)
        {
            gameObject.IsMarkedShown = true;
            marked.Add(gameObject);
        }
    }

    public void Moved(Transform transform)
    {
        if (IsFollowed && !transform.IsMarkedMoved && !transform.GameObject.IsStaged)
        {
            transform.IsMarkedMoved = true;
            moved.Add(transform);
        }
    }

    /// <summary>
    /// Hands over what was marked since the last call, and starts marking afresh: the objects
    /// marked themselves, then every object at or below a transform that moved. Each object
    /// comes once; the lists stay valid until the next call.
    /// </summary>
    public List<GameObject> TakeMarked()
    {
        var movedNow = moved;
        (moved, spareMoved) = (spareMoved, moved);
        moved.Clear();
        foreach (var transform in movedNow)
        {
            transform.IsMarkedMoved = false;
        }

        foreach (var transform in movedNow)
        {
            MarkBelow(transform);
        }

        var taken = marked;
        (marked, spare) = (spare, marked);
        marked.Clear();
        foreach (var gameObject in taken)
        {
            gameObject.IsMarkedShown = false;
        }

        return taken;
    }

    private void MarkBelow(Transform transform)
    {
        Mark(transform.GameObject);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkBelow(children[i]);
        }
    }
}
