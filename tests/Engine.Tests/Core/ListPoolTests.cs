/*
 * Checks that nested ListPool rents get separate lists and that a list returned by disposing its
 * rental is handed out again empty.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class ListPoolTests
{
    [Fact]
    public void ANestedRentGetsItsOwnListAndAReturnedListComesBackEmpty()
    {
        List<int> outer, inner;
        using (ListPool<int>.Rent(out outer))
        {
            outer.Add(1);
            using (ListPool<int>.Rent(out inner))
            {
                inner.Add(2);
                Assert.NotSame(outer, inner);
                Assert.Equal([1], outer);
            }
        }

        using var again = ListPool<int>.Rent(out var reused);
        // Either list will do, as the order of reuse is left open.
        Assert.True(ReferenceEquals(reused, outer) || ReferenceEquals(reused, inner));
        Assert.Empty(reused);
    }
}
