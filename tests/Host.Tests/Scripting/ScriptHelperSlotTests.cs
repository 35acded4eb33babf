/*
 * Checks that script helper classes can be hot-fixed from Lua: each listed type has the expected
 * number of slots, and a replacement set by name takes over calls made from C# until it is
 * cleared. The hotfix registry is static and outlives a test, so it is emptied before and after
 * each one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hotfix;
using Engine.Physics;
using Engine.Rendering;
using Host.Scripting.Support;
using Host.Tests.Hotfix;
using Host.Utils;

namespace Host.Tests.Scripting;

[Collection(HotfixCollection.Name)]
public sealed class ScriptHelperSlotTests : LuaHostTestBase
{
    public ScriptHelperSlotTests()
    {
        MainThread.Claim();
        HotfixRegistry.ClearAll();
    }

    protected override void OnDispose()
    {
        HotfixRegistry.ClearAll();
        base.OnDispose();
    }

    public static TheoryData<Type, int> SlotCounts => new()
    {
        { typeof(CoroutineRunner), 2 + 1 },
        { typeof(PhysicsRaycastX), 2 },
    };

    [Theory]
    [MemberData(nameof(SlotCounts))]
    public void EachClassHasASlotPerMember(Type type, int count) => SlotAssert.OnePerMember(type, count);

    [Fact]
    public void AScriptReplacesBothRaycastOverloadsAndClearingRestoresThem()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var decoy = new GameObject("decoy");
        Env.SetGlobal("decoy", decoy.Transform);
        // Setting by name covers both overloads, hence the 2 returned. The replacement notes its
        // argument count: 3 for camera, point and mask, 2 for ray and mask.
        Assert.Equal(2L, Env.DoString("""
            seen = {}
            return require('hotfix').set(CS.PhysicsRaycastX, 'Raycast', function(...)
              seen[#seen + 1] = select('#', ...)
              return decoy
            end)
            """)[0]);

        Assert.Same(decoy.Transform, PhysicsRaycastX.Raycast(camera, new Vector3(270, 480, 0), ~0));
        Assert.Same(decoy.Transform, PhysicsRaycastX.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), ~0));
        Assert.Equal("3,2", Env.DoString("return table.concat(seen, ',')")[0]);

        Env.DoString("require('hotfix').clear(CS.PhysicsRaycastX, 'Raycast')");
        // The scene holds no collider, so null shows that the C# body answers again and not the
        // replacement.
        Assert.Null(PhysicsRaycastX.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), ~0));
    }
}
