using System.Runtime.CompilerServices;

namespace Bench.Hotfix;

/// <summary>The fixture's hot method as compiled, without a slot: the baseline for the check's cost.</summary>
public class UnwovenHotPath
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public int Next(int value) => value + 1;
}
