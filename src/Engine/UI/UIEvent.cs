namespace Engine.UI;

/// <summary>A UI event without an argument.</summary>
public class UIEvent : UIEventBase
{
    private readonly List<Action> listeners = [];

    /// <inheritdoc />
    protected override Type? ArgumentType => null;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added in code (stored ones stay).</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var listener in listeners.ToArray()) Guard(listener);
    }
}
