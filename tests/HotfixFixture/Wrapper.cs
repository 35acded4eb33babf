namespace HotfixFixture;

/// <summary>A generic base: its members are reached through the subclass's type argument.</summary>
public class Wrapper<T>
{
    public virtual string Wrap(T value, List<T> seen)
    {
        seen.Add(value);
        return $"[{value}]";
    }
}
