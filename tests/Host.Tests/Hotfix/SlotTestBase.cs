using Engine.Core;
using Engine.Hotfix;

namespace Host.Tests.Hotfix;

/// <summary>Runs each test on a claimed main thread with every slot empty before and after.</summary>
public abstract class SlotTestBase : IDisposable
{
    protected SlotTestBase()
    {
        MainThread.Claim();
        HotfixRegistry.ClearAll();
    }

    public void Dispose()
    {
        HotfixRegistry.ClearAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Fills every overload of the member with a handler that records its arguments and returns the result.</summary>
    protected static List<object?[]> Divert(Type type, string member, object? result)
    {
        var seen = new List<object?[]>();
        HotfixRegistry.Fill(type, member, args =>
        {
            seen.Add((object?[])args.Clone());
            return result;
        });
        return seen;
    }
}
