namespace Engine.UI;

/// <summary>A UI event with one argument.</summary>
public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> listeners = [];

    /// <inheritdoc />
    protected override Type? ArgumentType => typeof(T);

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added in code (stored ones stay).</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T argument)
    {
        InvokePersistent(argument);
        foreach (var listener in listeners.ToArray()) Guard(() => listener(argument));
    }
}
