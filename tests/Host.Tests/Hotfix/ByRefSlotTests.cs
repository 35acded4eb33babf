/*
 * Checks how ref, out and in parameters pass through a filled hot-fix slot. The replacement gets
 * the arguments as an object array, and what it leaves there goes back to the caller's ref and out
 * variables once it returns; an in parameter is not written back.
 */
using System.Numerics;
using Engine.Hotfix;
using HotfixFixture;

namespace Host.Tests.Hotfix;

[Collection(HotfixCollection.Name)]
public sealed class ByRefSlotTests : SlotTestBase
{
    [Fact]
    public void OutValuesComeFromTheReplacement()
    {
        HotfixRegistry.Fill(typeof(ByRefCases), "TryParse", args =>
        {
            // The method is static, so the array starts with its first parameter; the out
            // parameter arrives as null.
            Assert.Equal(new object?[] { "text", null }, args);
            args[1] = 77;
            return true;
        });

        Assert.True(ByRefCases.TryParse("text", out var value));
        Assert.Equal(77, value);
    }

    [Fact]
    public void OutValueLeftUnsetByTheReplacementIsDefault()
    {
        Divert(typeof(ByRefCases), "TryParse", false);
        Assert.False(ByRefCases.TryParse("12", out var value));
        // The null left in the array becomes 0, since an int cannot hold it.
        Assert.Equal(0, value);
    }

    [Fact]
    public void RefValuesArriveCurrentAndGoBackChanged()
    {
        HotfixRegistry.Fill(typeof(ByRefCases), "Swap", args =>
        {
            Assert.Equal(new object?[] { "a", "b" }, args);
            // The second element is left alone, so that variable gets back the "b" it came with.
            args[0] = "x";
            return null;
        });
        string first = "a", second = "b";

        ByRefCases.Swap(ref first, ref second);

        Assert.Equal(("x", "b"), (first, second));
    }

    [Fact]
    public void ValueTypeRefAndOutTravelBoxed()
    {
        HotfixRegistry.Fill(typeof(ByRefCases), "Bump", args =>
        {
            Assert.Equal(new Vector2(1, 2), args[0]);
            args[0] = new Vector2(9, 9);
            args[1] = "hot";
            return null;
        });
        var point = new Vector2(1, 2);

        ByRefCases.Bump(ref point, out var note);

        Assert.Equal((new Vector2(9, 9), "hot"), (point, note));
    }

    [Fact]
    public void ReadOnlyReferenceIsHandedOverButNeverWritten()
    {
        HotfixRegistry.Fill(typeof(ByRefCases), "Length", args =>
        {
            // Changes the array element alone, so the caller's point stays (3, 4).
            args[0] = new Vector2(100, 100);
            return 2f;
        });
        var point = new Vector2(3, 4);

        Assert.Equal(2f, ByRefCases.Length(in point));
        Assert.Equal(new Vector2(3, 4), point);
    }
}
