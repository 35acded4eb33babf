using Engine.Hotfix;

namespace HotfixFixture;

/// <summary>Overrides of an abstract base, of a base with a body, and of an object member in another assembly.</summary>
[Hotfix]
public class Square(double side) : Shape
{
    public double Side { get; } = side;

    public override double Area() => Side * Side;

    public override string Describe(string prefix)
    {
        Log.Add("Square.Describe");
        return $"{prefix} square";
    }

    public virtual double Scaled(in double factor) => Side * factor;

    public override string ToString() => $"square {Side}";
}
