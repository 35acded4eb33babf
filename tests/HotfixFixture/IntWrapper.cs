/*
 * Closes the generic base over int, wrapping in angle brackets and leaving seen untouched.
 */
using Engine.Hotfix;

namespace HotfixFixture;

[Hotfix]
public class IntWrapper : Wrapper<int>
{
    public override string Wrap(int value, List<int> seen) => $"<{value}>";
}
