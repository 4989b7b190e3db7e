using Yardling.Engine.Scenes;

namespace Yardling.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, its transform and an ordered list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>A new active object at the top of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current, underConstruction: false)
    {
    }

    internal GameObject(string name, Runtime runtime, bool underConstruction)
    {
        Runtime = runtime;
        IsStaged = runtime.IsStaging;
        Name = name;
        IsUnderConstruction = underConstruction;
        Transform = new Transform();
        AttachComponent(Transform);
        Scene = runtime.SceneManager.ActiveScene;
        ActiveInHierarchy = true;
        runtime.Register(this);
    }

    public string Name
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                MarkShown();
            }
        }
    }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                MarkShown();
            }
        }
    }

    public Transform Transform { get; }

    public Runtime Runtime { get; }

    /// <summary>The scene the object's top ancestor belongs to.</summary>
    public Scene Scene
    {
        get => Transform.Parent is null ? field : Transform.Root.GameObject.Scene;
        internal set;
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents only.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Set while a scene or template is being built: components are added without waking.</summary>
    internal bool IsUnderConstruction { get; set; }

    /// <summary>
    /// Made for a scene that is built over several frames and is not whole yet: the runtime does
    /// not know the object (no find, hook, module or snapshot sees it) until the scene comes in.
    /// </summary>
    internal bool IsStaged { get; set; }

    internal long CreationIndex { get; set; }

    /// <summary>Rises whenever a component is added or removed, so a component looked up once can be kept until it does.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Set while the object waits among <see cref="ShownChanges"/> for the recorder to look at it.</summary>
    internal bool IsMarkedShown { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Runtime.Lifecycle.RefreshActivity(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentInChildren(typeof(T), includeInactive) as T;

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first component of the type on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the method of this name on every behaviour of the object that has one, with the
    /// argument when the method takes one. Returns whether any behaviour received it.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        foreach (var component in components.ToArray())
        {
            if (component is Behaviour behaviour && !behaviour.IsDestroyed && MessageTable.Invoke(behaviour, methodName, argument))
            {
                received = true;
            }
        }

        if (!received && requireReceiver)
        {
            Diagnostics.Log.Error($"SendMessage {methodName} has no receiver on {Name}");
        }

        return received;
    }

    /// <summary>The first active object with this name, in creation order; a path "a/b" finds a child.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindObject(name);

    /// <summary>The first active object with this tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindObjectsWithTag(tag).FirstOrDefault();

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.FindObjectsWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Runtime.Current.FindComponents<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => Runtime.Current.FindComponents<T>(includeInactive);

    /// <summary>Keeps the object (its top ancestor) through every later scene load.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject) => gameObject.Runtime.SceneManager.MakePersistent(gameObject);

    /// <summary>Builds a packaged template under a parent (or at the top of the active scene) and wakes it.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Copies a live object tree under a parent (or at the top of the active scene) and wakes the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCloner.Clone(original.Runtime, original, parent);

    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => Runtime.Current.Destroy(obj, delaySeconds);

    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyImmediate(obj);

    public override string ToString() => Name;

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed {Name}");
        }

        AttachComponent(component);
        if (!IsUnderConstruction)
        {
            Runtime.Lifecycle.WakeComponent(component);
        }

        return component;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Tells the snapshot recorder that what the object shows may have changed.</summary>
    internal void MarkShown() => Runtime.ShownChanges.Mark(this);

    internal void OnParentChanged() => Runtime.Lifecycle.RefreshActivity(this);

    /// <summary>Recomputes the cached active-in-hierarchy flag; true when it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var value = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (value == ActiveInHierarchy)
        {
            return false;
        }

        ActiveInHierarchy = value;
        MarkShown();
        return true;
    }

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        Runtime.RegisterComponent(component);
        component.OnAttached();
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        found.AddRange(GetComponents<T>());
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(found, includeInactive);
        }
    }
}
