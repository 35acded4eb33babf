namespace Engine.Core;

/// <summary>
/// A scene object: a name, an active flag and a list of components, the first of which is always its
/// <see cref="Core.Transform"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool destroying;

    /// <summary>A new active root object in the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, placeInScene: true)
    {
    }

    /// <summary>A new active root object with components added in order (their awake callbacks run here).</summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        foreach (var type in componentTypes)
            AddComponent(type);
    }

    /// <summary>
    /// A detached object for building hierarchies (clones, scene documents) without callbacks: it is in no scene and
    /// counts as inactive until it is placed and activated.
    /// </summary>
    internal GameObject(string name, bool placeInScene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (placeInScene)
        {
            MainThread.AssertMainThread("new GameObject");
            SceneManager.ActiveScene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public Transform Transform { get; private set; }

    /// <summary>The physics layer, 0 to 31, that raycast layer masks select.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    private int layer;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene of this object's root; objects kept with DontDestroyOnLoad are in the persistent scene.</summary>
    public Scene? Scene => Transform.Root.GameObject.OwnerScene;

    /// <summary>Set on root objects only: the scene that lists this object among its roots.</summary>
    internal Scene? OwnerScene { get; set; }

    internal int ComponentCount => components.Count;

    internal Component ComponentAt(int index) => components[index];

    /// <summary>Sets the object's own active flag; enable or disable callbacks run through the hierarchy that changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
            return;
        MainThread.AssertMainThread(nameof(SetActive));
        activeSelf = value;
        var parent = Transform.Parent;
        RefreshActive(parent is null ? OwnerScene is not null : parent.GameObject.activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Add(new T(), runCallbacks: true);

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.Name} could not be created.", nameof(type)));
        return Add(component, runCallbacks: true);
    }

    /// <summary>
    /// Attaches a new component. A transform replaces the current one and keeps its place in the hierarchy.
    /// With <paramref name="runCallbacks"/> the awake and enable callbacks run now when the object is active.
    /// </summary>
    internal Component Add(Component component, bool runCallbacks)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        MainThread.AssertMainThread(nameof(AddComponent));
        component.Attach(this);
        if (component is Transform replacement)
        {
            Transform.HandOver(replacement);
            Transform.MarkDestroyed();
            components[0] = replacement;
            Transform = replacement;
            if (runCallbacks && activeInHierarchy)
                replacement.Activate();
            return replacement;
        }
        components.Add(component);
        if (runCallbacks && activeInHierarchy)
            component.Activate();
        return component;
    }

    internal void Remove(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectOwnComponents(results);
    }

    /// <summary>Depth first, this object first; only active objects unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent in turn; only active objects unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object by path: the first segment names an active root object of a loaded scene, the rest
    /// are child names ("UIRoot/LuanchLayer"). A leading "/" is allowed. Returns null when nothing active matches.
    /// </summary>
    public static GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.StartsWith('/') ? path[1..] : path;
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var rootTransform in scene.RootTransforms)
            {
                var root = rootTransform.GameObject;
                if (!root.activeInHierarchy || root.Name != rootName)
                    continue;
                if (slash < 0)
                    return root;
                var child = root.Transform.Find(trimmed[(slash + 1)..]);
                if (child is not null && child.GameObject.activeInHierarchy)
                    return child.GameObject;
            }
        }
        return null;
    }

    internal void CollectComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        CollectOwnComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.CollectComponentsInChildren(results, includeInactive);
    }

    private void CollectOwnComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>
    /// Brings the cached active state in line with the parent's and runs the callbacks of every object whose state
    /// changes. Callbacks may change the hierarchy, so children are read by index each time.
    /// </summary>
    internal void RefreshActive(bool parentActive)
    {
        var desired = activeSelf && parentActive && !destroying;
        if (desired == activeInHierarchy)
            return;
        activeInHierarchy = desired;
        for (var i = 0; i < components.Count; i++)
        {
            // A callback that flipped this object's state again has already brought the rest in line.
            if (activeInHierarchy != desired)
                return;
            if (desired)
                components[i].Activate();
            else
                components[i].Deactivate();
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.RefreshActive(activeInHierarchy);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed || destroying)
            return;
        MarkDestroying();
        // Every disable runs before any destroy callback, for the whole hierarchy.
        RefreshActive(false);
        RunDestroyCallbacks();
        Transform.Detach();
        FinishDestroy();
    }

    private void MarkDestroying()
    {
        destroying = true;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.MarkDestroying();
    }

    private void RunDestroyCallbacks()
    {
        for (var i = 0; i < components.Count; i++)
            components[i].RunDestroyCallback();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.RunDestroyCallbacks();
    }

    private void FinishDestroy()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.FinishDestroy();
        for (var i = 0; i < components.Count; i++)
            components[i].MarkDestroyed();
        MarkDestroyed();
    }
}
