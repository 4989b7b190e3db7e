namespace Yardling.Engine.Core;

/// <summary>A part of a game object: its transform, a collider, a renderer, a behaviour.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a game object");

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public Runtime Runtime => GameObject.Runtime;

    /// <summary>Order of creation across the whole engine; per-frame calls follow it.</summary>
    internal long CreationIndex { get; set; }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public List<T> GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public bool SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        GameObject.SendMessage(methodName, argument, requireReceiver);

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => Runtime.Current.Destroy(obj, delaySeconds);

    /// <summary>Destroys an object or component now, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyImmediate(obj);

    internal void Attach(GameObject gameObject) => owner = gameObject;

    /// <summary>Sets a field of what the object shows, and tells the snapshot recorder when the value changed.</summary>
    private protected void SetShown<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            GameObject.MarkShown();
        }
    }

    /// <summary>Called by the engine once the component is on its object, before any lifecycle hook.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the engine when the component is destroyed, after the behaviour hooks.</summary>
    internal virtual void OnDetached()
    {
    }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
