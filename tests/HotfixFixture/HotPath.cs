using System.Runtime.CompilerServices;
using Engine.Hotfix;

namespace HotfixFixture;

/// <summary>A tiny hot method kept out of line, to weigh the cost of an empty slot check.</summary>
[Hotfix]
public class HotPath
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public int Next(int value) => value + 1;
}
