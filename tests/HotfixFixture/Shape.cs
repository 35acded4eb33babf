namespace HotfixFixture;

/// <summary>A base that is not hot-fixable: one member without a body, one with.</summary>
public abstract class Shape
{
    public List<string> Log { get; } = [];

    public abstract double Area();

    public virtual string Describe(string prefix)
    {
        Log.Add("Shape.Describe");
        return $"{prefix} shape";
    }
}
