namespace Engine.Core;

/// <summary>A part of a scene object. Components are created by <see cref="GameObject.AddComponent{T}"/>, never alone.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject =>
        gameObject ?? throw new InvalidOperationException("A component must be added with AddComponent before it is used.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The name of the component's object.</summary>
    public override string Name
    {
        get => gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public ComponentState State { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Fills this new copy from <paramref name="original"/> when a hierarchy is instantiated; runs before the copy
    /// wakes. The default copies the public and <see cref="SerializeFieldAttribute"/> fields declared below
    /// <see cref="Component"/>, with references into the copied hierarchy pointing at their copies (see
    /// <see cref="CloneMap.CopyFields"/>). Override to copy other state; call the base to keep the field copy.
    /// </summary>
    protected internal virtual void CloneFrom(Component original, CloneMap map) => map.CopyFields(original, this);

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>The object became active in the hierarchy (or the component was added to an active object).</summary>
    internal virtual void Activate()
    {
        if (State == ComponentState.Created)
            State = ComponentState.Awake;
    }

    /// <summary>The object stopped being active in the hierarchy.</summary>
    internal virtual void Deactivate()
    {
    }

    internal virtual void RunDestroyCallback() => State = ComponentState.Destroyed;

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (this is Transform)
        {
            Debug.LogError($"Destroying the transform of {Name} is not permitted; destroy the GameObject instead.");
            return;
        }
        Deactivate();
        RunDestroyCallback();
        gameObject?.Remove(this);
        MarkDestroyed();
    }
}
