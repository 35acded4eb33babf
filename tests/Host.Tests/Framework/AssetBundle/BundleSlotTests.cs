/*
 * Checks that the bundle classes can have their members replaced at run time through
 * HotfixRegistry slots. The counts and overload tests pin which slots exist, so adding or removing
 * a member means updating the table. The remaining tests cover the entry to the base Dispose and a
 * filled slot that takes over a method with out parameters. Slots are shared by the process, so a
 * test that fills one must clear it.
 */
using Engine.Core;
using Engine.Hotfix;
using AssetBundles;
using Host.Tests.Hotfix;

namespace Host.Tests.Framework.AssetBundle;

[Collection(Host.Tests.Hotfix.HotfixCollection.Name)]
public class BundleSlotTests
{
    // Methods, overloads and accessors, plus one for the constructor.
    public static TheoryData<Type, int> SlotCounts => new()
    {
        { typeof(AssetBundleManager), 53 + 1 },
        { typeof(ResourceWebRequester), 21 + 1 },
        { typeof(Manifest), 13 + 1 },
        { typeof(AssetAsyncLoader), 13 + 1 },
        { typeof(AssetBundleUtility), 10 + 1 },
        { typeof(AssetBundleAsyncLoader), 15 + 1 },
        { typeof(AssetsPathMapping), 8 + 1 },
    };

    [Theory]
    [MemberData(nameof(SlotCounts))]
    public void EachBundleClassHasTheSlotsOfItsTable(Type type, int count)
    {
        SlotAssert.OnePerMember(type, count);
        // The constructor's slot is registered under the type's own name, which accounts for the
        // "+ 1" in the table.
        Assert.Single(HotfixRegistry.SlotsOf(type), s => s.Member == type.Name);
    }

    [Theory]
    [InlineData(typeof(AssetAsyncLoader), "Init", 2)]
    [InlineData(typeof(AssetBundleManager), "MapAssetPath", 1)]
    public void OverloadsHaveASlotEach(Type type, string member, int count) =>
        Assert.Equal(count, HotfixRegistry.Find(type, member).Count);

    [Theory]
    [InlineData(typeof(AssetAsyncLoader))]
    [InlineData(typeof(AssetBundleAsyncLoader))]
    [InlineData(typeof(ResourceWebRequester))]
    public void DisposeHasAnEntryToTheBaseHandlesDispose(Type type)
    {
        var entry = type.GetMethod("__Base_Dispose", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);

        Assert.NotNull(entry);
        // Being non-virtual, the entry runs exactly the body it names, whatever type the handle
        // has.
        Assert.False(entry.IsVirtual);
    }

    [Fact]
    public void TheBaseEntryOfAnAssetHandleClearsItsAssetWithoutPoolingIt()
    {
        // Made directly and not through Get, so the pool has no part in its creation.
        var handle = new AssetAsyncLoader(99);
        handle.Init("x", new Engine.Assets.TextAsset("x", "y"));

        typeof(AssetAsyncLoader).GetMethod("__Base_Dispose", Type.EmptyTypes)!.Invoke(handle, null);

        Assert.Null(handle.asset);
        // Returning to the pool is the work of the class's own Dispose; the base part only clears.
        Assert.DoesNotContain(handle, AssetAsyncLoader.pool);
    }

    [Fact]
    public void AFilledSlotOfTheMapDivertsItsOutputs()
    {
        // Slots divert only on the main thread; another test class may have claimed it from its own thread.
        MainThread.Claim();
        // The arguments start with the instance, so the path is at index 1 and the two outputs are
        // at 2 and 3. The returned value becomes the method's result.
        var filled = HotfixRegistry.Fill(typeof(AssetsPathMapping), "MapAssetPath", args =>
        {
            args[2] = "diverted.assetbundle";
            args[3] = "Diverted.png";
            return true;
        });
        try
        {
            // The map is never initialised, so a hit can only come from the replacement.
            var map = new AssetsPathMapping();

            Assert.True(map.MapAssetPath("anything", out var bundle, out var asset));
            Assert.Equal(("diverted.assetbundle", "Diverted.png"), (bundle, asset));
            Assert.Equal(1, filled);
        }
        finally
        {
            // Runs even when an assert fails, otherwise later tests would get the diverted answer.
            HotfixRegistry.Clear(typeof(AssetsPathMapping), "MapAssetPath");
        }
    }
}
