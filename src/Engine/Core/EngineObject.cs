namespace Engine.Core;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object compares equal
/// to null through <c>==</c> and <c>!=</c>, and <see cref="EngineObjectExtensions.IsNull"/> tells the same from
/// any thread.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private volatile bool destroyed;
    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique per object for the whole process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object is destroyed; written on the main thread, readable from any thread.</summary>
    internal bool IsDestroyed => destroyed;

    /// <summary>Queues the object for destruction at the end of this frame, or <paramref name="delay"/> seconds of scaled time later.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj.IsNull())
            return;
        MainThread.AssertMainThread(nameof(Destroy));
        DestroyQueue.Add(obj!, delay);
    }

    /// <summary>Destroys the object now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.IsNull())
            return;
        MainThread.AssertMainThread(nameof(DestroyImmediate));
        obj!.DestroyNow();
    }

    /// <summary>Keeps a root object (or the root object of a component) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go.IsNull())
            return;
        if (go!.Transform.Parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.");
            return;
        }
        SceneManager.MoveToPersistent(go);
    }

    /// <summary>
    /// Copies a scene object with its whole hierarchy and components (or the object of a component, returning the
    /// copy's matching component). The copy is placed under <paramref name="parent"/> or as a root of the active
    /// scene; its awake and enable callbacks run before this returns.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        if (original.IsNull())
            throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        MainThread.AssertMainThread(nameof(Instantiate));
        return original switch
        {
            GameObject go => (T)(EngineObject)Cloner.Clone(go, parent, worldPositionStays).Root,
            Component c => (T)(EngineObject)Cloner.Clone(c.GameObject, parent, worldPositionStays).Map(c),
            _ => throw new NotSupportedException($"{original.GetType().Name} cannot be instantiated."),
        };
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of any loaded scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootTransforms)
            {
                var found = root.GameObject.GetComponentInChildren<T>();
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootTransforms)
                root.GameObject.CollectComponentsInChildren(results, includeInactive: false);
        }
        return results.ToArray();
    }

    /// <summary>Destroys this object now; scene objects and components override it to run their callbacks first.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    internal void MarkDestroyed() => destroyed = true;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.destroyed;
        var bNull = b is null || b.destroyed;
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
