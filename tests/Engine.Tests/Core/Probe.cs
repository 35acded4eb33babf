/*
 * Records engine callbacks as "Name.Callback" entries in one static list, so a test can check
 * their order across several objects. Callbacks go through Note, which can also fail on request,
 * and the two hooks let a test run its own code inside a frame. The list outlives a test, so the
 * fixtures empty it before each one.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes every callback it gets, tagged with its object's name, into a shared journal.</summary>
public class Probe : Behaviour
{
    public static List<string> Journal { get; } = new();

    /// <summary>
    /// Compared with the exact text given to Note, so a focus callback is matched by "Focus:True",
    /// not by its method name.
    /// </summary>
    public string? ThrowIn;

    public Action<Probe>? OnUpdate;

    public Action<Probe>? OnEnabled;

    protected override void Awake() => Note(nameof(Awake));

    protected override void OnEnable()
    {
        Note(nameof(OnEnable));
        // Reached only if Note did not throw.
        OnEnabled?.Invoke(this);
    }

    protected override void Start() => Note(nameof(Start));

    protected override void Update()
    {
        Note(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note(nameof(LateUpdate));

    protected override void FixedUpdate() => Note(nameof(FixedUpdate));

    protected override void OnDisable() => Note(nameof(OnDisable));

    protected override void OnDestroy() => Note(nameof(OnDestroy));

    protected override void OnApplicationFocus(bool hasFocus) => Note($"Focus:{hasFocus}");

    protected override void OnApplicationPause(bool paused) => Note($"Pause:{paused}");

    protected override void OnApplicationQuit() => Note("Quit");

    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);

    private void Note(string callback)
    {
        // Added before the throw, so a failing callback still shows in the journal.
        Journal.Add($"{Name}.{callback}");
        if (ThrowIn == callback)
            throw new InvalidOperationException($"{callback} failed on purpose");
    }
}
