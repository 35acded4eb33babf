/*
 * Exercises the pooled helpers: delegate actions, the generic object pool, value boxes and the
 * linked list with its reused nodes, along with the type name shortening. Most tests take an
 * object, give it back and take again, using reference equality to see whether the pool returned
 * the same one. The pools are static and outlive a test, so a test may find objects left by an
 * earlier one. Helper.Cleanup, which empties some of them, is tested in a class of its own.
 */
using Host.Common;

namespace Host.Tests.Common;

public class PooledStructureTests
{
    [Fact]
    public void AnActionCallsItsCallbackWithInvokeArgumentsFirstThenTheBoundOnesAndIsPooledAfterOneUse()
    {
        var calls = new List<string>();
        // The 7 is bound now and "x" arrives with Invoke, so the callback receives ("x", 7).
        var action = BetterDelegate.GetAction<int>((DelegateCallback<string, int>)((s, n) => calls.Add($"{s}:{n}")), 7);

        action.Invoke("x");

        Assert.Equal(["x:7"], calls);
        // Getting the same object shows that Invoke already gave it back, so a caller must not
        // keep or invoke an action a second time.
        Assert.Same(action, BetterDelegate.DelegateAction<int>.Get());
    }

    [Fact]
    public void EveryArityPassesItsArgumentsInOrder()
    {
        var seen = new List<string>();
        BetterDelegate.GetAction((DelegateCallback)(() => seen.Add("none"))).Invoke();
        BetterDelegate.GetAction((DelegateCallback<int, int, int>)((a, b, c) => seen.Add($"{a}{b}{c}"))).Invoke(1, 2, 3);
        // 3 and 4 are bound, 1 and 2 come from Invoke, and the invoke arguments go first: "1234".
        BetterDelegate.GetAction<int, int>((DelegateCallback<int, int, int, int>)((a, b, c, d) => seen.Add($"{a}{b}{c}{d}")), 3, 4).Invoke(1, 2);
        BetterDelegate.GetAction<int, int, int>((DelegateCallback<int, int, int, int, int, int>)((a, b, c, d, e, f) => seen.Add($"{a}{b}{c}{d}{e}{f}")), 4, 5, 6).Invoke(1, 2, 3);
        BetterDelegate.GetAction<string, int, bool>((DelegateCallback<string, int, bool>)((a, b, c) => seen.Add($"{a}{b}{c}")), "a", 1, true).Invoke();

        Assert.Equal(["none", "123", "1234", "123456", "a1True"], seen);
    }

    [Fact]
    public void ACallbackOfAnotherShapeIsNotCalledAndTheMismatchIsLogged()
    {
        using var log = new LogCapture();
        var called = false;
        // The callback takes one int, but Invoke supplies a string in front of the bound int, so
        // the shapes differ.
        var action = BetterDelegate.GetAction<int>((DelegateCallback<int>)(_ => called = true), 7);

        action.Invoke("x");

        Assert.False(called);
        // The parameter types are listed in call order, Invoke's before the bound ones.
        Assert.Equal(
            "Host.Common.DelegateCallback`1[[System.Int32]] signature not match!2 params are : System.String, System.Int32",
            Assert.Single(log.Errors));
        // A mismatch still returns the action to its pool.
        Assert.Same(action, BetterDelegate.DelegateAction<int>.Get());
    }

    [Fact]
    public void ACallbackThatThrowsStillReturnsItsAction()
    {
        var action = BetterDelegate.GetAction<long>((DelegateCallback<long>)(_ => throw new InvalidOperationException("boom")), 1L);

        // The exception reaches the caller, yet the action is back in its pool afterwards.
        Assert.Throws<InvalidOperationException>(() => action.Invoke());
        Assert.Same(action, BetterDelegate.DelegateAction<long>.Get());
    }

    /// <summary>
    /// A type used by this test alone gives it an action pool that no other test fills or drains.
    /// </summary>
    private sealed class Marker;

    [Fact]
    public void AnActionPoolKeepsAtMostOneHundred()
    {
        // Taking all 101 before releasing any forces 101 distinct actions. The release of the last
        // one finds the pool full, so that one is dropped.
        var made = Enumerable.Range(0, 101).Select(_ => BetterDelegate.DelegateAction<Marker>.Get()).ToList();
        made.ForEach(a => a.Release());

        var again = Enumerable.Range(0, 101).Select(_ => BetterDelegate.DelegateAction<Marker>.Get()).ToList();

        Assert.Equal(100, again.Intersect(made).Count());
        Assert.DoesNotContain(made[100], again);
    }

    private sealed class Pooled
    {
        /// <summary>
        /// Set before release to show that the pool does not reset its objects; whoever takes one
        /// must initialise it.
        /// </summary>
        public int Mark;
    }

    [Fact]
    public void AnObjectPoolReusesUnresetObjectsUpToOneThousand()
    {
        var first = ObjPool<Pooled>.Get();
        first.Mark = 5;
        ObjPool<Pooled>.instance!.Release(first);
        var reused = ObjPool<Pooled>.Get();
        Assert.Same(first, reused);
        Assert.Equal(5, reused.Mark);

        // The pool is empty again at this point, so the 1001 objects are distinct and only the
        // last release exceeds the limit.
        var made = Enumerable.Range(0, 1001).Select(_ => ObjPool<Pooled>.Get()).ToList();
        made.ForEach(o => ObjPool<Pooled>.instance!.Release(o));
        var again = Enumerable.Range(0, 1001).Select(_ => ObjPool<Pooled>.Get()).ToList();
        Assert.DoesNotContain(made[1000], again);
        Assert.Equal(1000, again.Intersect(made).Count());
    }

    [Fact]
    public void ValueBoxesHoldTheirValueTypeAndRefuseOthers()
    {
        var box = ValueObject.Get(3.5);
        Assert.Equal(typeof(double), box.ValueType);
        Assert.Equal(3.5, box.Value<double>());
        Assert.Equal(3.5, box.ToObject());
        // A box is read only as the exact type it holds; a double is not converted to int.
        Assert.Equal("ExceptedType = <System.Double>, TryGetType = <System.Int32>", Assert.Throws<InvalidCastException>(() => box.Value<int>()).Message);

        // The object overload goes by the runtime type. Being a struct is not enough: Guid and
        // byte get a box, DateTimeOffset is refused just like string.
        Assert.Equal("Unknow type <String>", Assert.Throws<InvalidCastException>(() => ValueObject.Get((object)"s")).Message);
        Assert.Equal("Unknow type <DateTimeOffset>", Assert.Throws<InvalidCastException>(() => ValueObject.Get((object)DateTimeOffset.UnixEpoch)).Message);
        Assert.Equal(typeof(Guid), ValueObject.Get((object)Guid.Empty).ValueType);
        Assert.Equal(typeof(byte), ValueObject.Get((object)(byte)1).ValueType);

        // TryGet hands a string back as the same instance instead of throwing, while an int gets a
        // box.
        Assert.Same("text", ValueObject.TryGet("text"));
        Assert.IsType<ValueObject>(ValueObject.TryGet(4));
    }

    [Fact]
    public void StaticReadersUnwrapPlainValuesAndReleaseBoxes()
    {
        Assert.Equal(4, ValueObject.Value<int>(4));
        // A plain long is not narrowed to int, even though 4 would fit.
        Assert.Equal("ExceptedType = <Host.Common.ValueObject>, ObjectType = <System.Int64>",
            Assert.Throws<InvalidCastException>(() => ValueObject.Value<int>(4L)).Message);

        var box = ValueObject.Get(TimeSpan.FromSeconds(2));
        // The static reader releases the box after reading it, so a box can be read this way once
        // and must not be touched afterwards.
        Assert.Equal(TimeSpan.FromSeconds(2), ValueObject.Value<TimeSpan>(box));
        Assert.Throws<ObjectDisposedException>(() => box.Value<TimeSpan>());

        var other = ValueObject.Get('c');
        Assert.Equal('c', ValueObject.ToObject(other));
        Assert.Throws<ObjectDisposedException>(() => other.ToObject());
        // A value that is not a box passes straight through.
        Assert.Equal("plain", ValueObject.ToObject("plain"));
    }

    [Fact]
    public void TheLinkedListLinksAndFindsLikeAStandardList()
    {
        var list = new BetterLinkedList<int>();
        var two = list.AddLast(2);
        list.AddFirst(1);
        list.AddAfter(two, 4);
        list.AddBefore(list.Last!, 3);
        // The list grows as 2, then 1 2, then 1 2 4, then 1 2 3 4. This second 2 tells Find, which
        // searches from the front, from FindLast.
        list.AddLast(2);

        Assert.Equal(5, list.Count);
        Assert.Equal([1, 2, 3, 4, 2], Values(list));
        Assert.Same(two, list.Find(2));
        Assert.Same(list.Last, list.FindLast(2));
        Assert.Same(list, two.List);
        Assert.Equal(3, two.Next!.Value);
        Assert.Equal(1, two.Previous!.Value);
        Assert.Null(list.First!.Previous);
        Assert.False(list.Contains(9));

        // Only the first 2 goes, leaving 1 3 4 2; dropping both ends then leaves 3 4.
        Assert.True(list.Remove(2));
        Assert.False(list.Remove(9));
        list.RemoveFirst();
        list.RemoveLast();
        Assert.Equal([3, 4], Values(list));

        var copy = new int[4];
        list.CopyTo(copy, 1);
        Assert.Equal([0, 3, 4, 0], copy);
        // From index 3 there is one slot left for two values.
        Assert.Throws<ArgumentException>(() => list.CopyTo(copy, 3));
    }

    [Fact]
    public void RemovedNodesGoBackToTheirPoolAndAreReused()
    {
        var list = new BetterLinkedList<Guid>();
        var node = list.AddLast(Guid.NewGuid());
        list.Remove(node);

        var reused = list.AddFirst(Guid.Empty);
        // A removed node is handed out by the next add with a new value, so a reference to it must
        // not be used after removal.
        Assert.Same(node, reused);
        Assert.Equal(Guid.Empty, reused.Value);

        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Null(list.First);
        Assert.Throws<InvalidOperationException>(() => list.RemoveFirst());
        // Clear also returns its nodes to the pool, not just single removals.
        Assert.Same(node, list.AddLast(Guid.Empty));
    }

    [Fact]
    public void ANodeStillInAListCannotBeLinkedTwice()
    {
        var list = new BetterLinkedList<string>();
        var node = list.AddLast("a");
        // Linking a node that is already in a list would corrupt the chain, so it throws and the
        // count stays at 1.
        Assert.Throws<InvalidOperationException>(() => list.AddLast(node));
        Assert.Equal(1, list.Count);
    }

    /// <summary>
    /// Each type name is cut at its first comma, which drops assembly, version and key, while the
    /// brackets around type arguments stay. The comma between two arguments goes as well, so "],["
    /// becomes "][".
    /// </summary>
    [Theory]
    [InlineData("System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e", "System.Int32")]
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[Game.Item, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]], mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089",
        "System.Collections.Generic.Dictionary`2[[System.String][Game.Item]]")]
    [InlineData("Plain", "Plain")]
    [InlineData("Host.Common.DelegateCallback`1[[Engine.Core.GameObject, Engine, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null]], Host, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
        "Host.Common.DelegateCallback`1[[Engine.Core.GameObject]]")]
    [InlineData("LuaBinding.LuaEnv, LuaBinding, Version=1.0.0.0", "LuaBinding.LuaEnv")]
    [InlineData("Host, Host", "Host")]
    public void HandleTypeFullNameKeepsTheTypeAndItsBrackets(string name, string expected) =>
        Assert.Equal(expected, Helper.HandleTypeFullName(name));

    private static List<T> Values<T>(BetterLinkedList<T> list)
    {
        var values = new List<T>();
        // Enumerating the list yields its nodes, not its values.
        foreach (var node in list)
            values.Add(node.Value);
        return values;
    }
}

/// <summary>
/// Checks what Helper.Cleanup empties and what it spares. It clears pools shared by the whole
/// process, so the test sits in the collection that runs apart from the parallel tests, which could
/// otherwise lose pooled objects midway.
/// </summary>
[Collection(EngineStateCollection.Name)]
public class PooledStructureCleanupTests
{
    [Fact]
    public void CleanupEmptiesActionAndBoxPoolsAndTheSharedStringsButKeepsObjectPools()
    {
        var action = BetterDelegate.DelegateAction<DateTime>.Get();
        action.Release();
        var box = ValueObject.Get(1);
        box.Release();
        var pooled = ObjPool<List<int>>.Get();
        ObjPool<List<int>>.instance!.Release(pooled);
        // The built string is kept so that the same text, built again after the cleanup, can be
        // shown to be a new instance.
        var shared = new BetterStringBuilder(4, 0, BetterStringBuilderBufferType.GlobalOnly).Append("x").ToString();

        Helper.Cleanup();

        Assert.NotSame(action, BetterDelegate.DelegateAction<DateTime>.Get());
        Assert.NotSame(box, ValueObject.Get(1));
        // Objects in an ObjPool survive the cleanup, so the released list comes back.
        Assert.Same(pooled, ObjPool<List<int>>.Get());
        Assert.NotSame(shared, new BetterStringBuilder(4, 0, BetterStringBuilderBufferType.GlobalOnly).Append("x").ToString());
    }
}
