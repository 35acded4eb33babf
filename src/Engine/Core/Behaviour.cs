using System.Collections;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// A component with lifecycle and per-frame callbacks. Callbacks are virtual methods: override the ones needed.
/// Awake runs inside AddComponent (or when the object first becomes active), OnEnable after it, Start before the
/// first per-frame callback, OnDisable always before OnDestroy. An exception escaping a callback is logged and the
/// frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly Dictionary<Type, FrameCallbackKinds> KindsByType = new();

    private bool enabled = true;
    private List<Coroutine>? coroutines;

    protected Behaviour()
    {
        Kinds = KindsOf(GetType());
    }

    /// <summary>Disabled behaviours get no per-frame callbacks; their step sequences keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (State is ComponentState.Created or ComponentState.Destroyed || IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
            if (value)
                DoEnable();
            else
                DoDisable();
        }
    }

    public bool IsActiveAndEnabled => EnableCalled && !IsDestroyed;

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool EnableCalled { get; private set; }

    internal FrameCallbackKinds Kinds { get; }

    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal bool StartQueued;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a step sequence owned by this behaviour; it runs to its first wait before this returns. It stops when
    /// it ends, when stopped, or when this behaviour is destroyed or its object deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        MainThread.AssertMainThread(nameof(StartCoroutine));
        var coroutine = new Coroutine(this, routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            coroutine.Complete();
            return coroutine;
        }
        (coroutines ??= new List<Coroutine>()).Add(coroutine);
        CoroutineScheduler.Step(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this)
            coroutine.Stop();
    }

    /// <summary>Stops the sequence that was started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || coroutines is null)
            return;
        for (var i = coroutines.Count - 1; i >= 0; i--)
        {
            if (i < coroutines.Count && coroutines[i].Routine == routine)
                coroutines[i].Stop();
        }
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null)
            return;
        for (var i = coroutines.Count - 1; i >= 0; i--)
        {
            if (i < coroutines.Count)
                coroutines[i].Stop();
        }
    }

    internal void ForgetCoroutine(Coroutine coroutine) => coroutines?.Remove(coroutine);

    internal override void Activate()
    {
        if (State == ComponentState.Created)
        {
            State = ComponentState.Awake;
            Guard(Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (enabled && State != ComponentState.Destroyed)
            DoEnable();
    }

    internal override void Deactivate()
    {
        DoDisable();
        StopAllCoroutines();
    }

    internal override void RunDestroyCallback()
    {
        var woken = State is ComponentState.Awake or ComponentState.Started;
        State = ComponentState.Destroyed;
        StopAllCoroutines();
        if (woken)
            Guard(OnDestroy);
    }

    private void DoEnable()
    {
        if (EnableCalled)
            return;
        EnableCalled = true;
        FrameCallbacks.Register(this);
        Guard(OnEnable);
    }

    private void DoDisable()
    {
        if (!EnableCalled)
            return;
        EnableCalled = false;
        FrameCallbacks.Unregister(this);
        Guard(OnDisable);
    }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallApplicationQuit() => OnApplicationQuit();

    private static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // Only behaviours that override a per-frame callback are put in its list, so idle ones cost nothing per frame.
    private static FrameCallbackKinds KindsOf(Type type)
    {
        lock (KindsByType)
        {
            if (KindsByType.TryGetValue(type, out var known))
                return known;
            var kinds = FrameCallbackKinds.None;
            if (Overrides(type, nameof(Update)))
                kinds |= FrameCallbackKinds.Update;
            if (Overrides(type, nameof(LateUpdate)))
                kinds |= FrameCallbackKinds.LateUpdate;
            if (Overrides(type, nameof(FixedUpdate)))
                kinds |= FrameCallbackKinds.FixedUpdate;
            KindsByType[type] = kinds;
            return kinds;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, flags, null, Type.EmptyTypes, null);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}
