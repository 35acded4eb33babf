/*
 * Small static methods whose signatures cover ref, out, in, nullable and twelve-argument parameter
 * lists, so that hotfix slots can be tried against each way of passing values.
 */
using System.Numerics;
using Engine.Hotfix;

namespace HotfixFixture;

/// <summary>By-reference, output, read-only reference, nullable and long parameter lists (a static class: no constructor).</summary>
[Hotfix]
public static class ByRefCases
{
    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

    /// <summary>
    /// The right-hand tuple is read in full before either reference is written, so no value is
    /// lost.
    /// </summary>
    public static void Swap(ref string first, ref string second) => (first, second) = (second, first);

    public static void Bump(ref Vector2 point, out string note)
    {
        point.X += 1;
        note = "bumped";
    }

    public static float Length(in Vector2 point) => point.Length();

    /// <summary>
    /// Null stays null, and division truncates: 7 gives 3.
    /// </summary>
    public static int? Halve(int? value) => value / 2;

    /// <summary>
    /// Fractions are cut off one by one, k adds its length and a null l adds 0.
    /// </summary>
    public static long Sum(int a, long b, short c, byte d, double e, float f, decimal g, int h, int i, int j, string k, int? l) =>
        a + b + c + d + (long)e + (long)f + (long)g + h + i + j + k.Length + (l ?? 0);
}
