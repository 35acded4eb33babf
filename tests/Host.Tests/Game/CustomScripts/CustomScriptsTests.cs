/*
 * Checks a camera follower and a component that sets a sprite's sorting order, by stepping a
 * headless engine and reading back positions and orders. The follower tests build their scene with
 * one helper, step the loop, then compare the end position with the start or the target. The
 * sorting test builds its own sprite and needs a single step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Host.Game.CustomScripts;

namespace Host.Tests.Game.CustomScripts;

/// <summary>
/// The engine loop is static, so sharing one collection keeps these tests from running in parallel
/// with others in it.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class CustomScriptsTests : EngineTest
{
    private static (CameraFollow Follower, Transform Target) Follow(Vector3 from, Vector3 to)
    {
        var follower = new GameObject("camera").AddComponent<CameraFollow>();
        follower.Transform.Position = from;
        var target = new GameObject("target").Transform;
        target.Position = to;
        follower.target = target;
        return (follower, target);
    }

    [Fact]
    public void TheFollowerGlidesToThreeUnitsInFrontOfTheTarget()
    {
        var (follower, _) = Follow(Vector3.Zero, new Vector3(4, 2, 0));

        EngineLoop.Step(0.05);
        var first = follower.Transform.Position;
        // With the step before it this makes 101 steps of 0.05, long enough to settle; the first
        // position only has to lie strictly between start and target.
        for (var i = 0; i < 100; i++)
            EngineLoop.Step(0.05);

        Assert.InRange(first.X, 0.01f, 3.9f);
        var end = follower.Transform.Position;
        // It stops within the dead distance of 0.1 in x and y.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(4, 2)), 0, 0.1f);
        Assert.InRange(end.Z, -3.1f, -2);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(5f, 0f)]
    public void ATargetOnAnAxisIsNotFollowed(float x, float y)
    {
        // The target is at least 1 unit away on both axes, so the dead distance cannot explain the
        // follower staying put.
        var (follower, _) = Follow(new Vector3(1, 1, 1), new Vector3(x, y, 0));

        EngineLoop.StepFrames(5);

        Assert.Equal(new Vector3(1, 1, 1), follower.Transform.Position);
    }

    [Fact]
    public void AFollowerCloseInXAndYStaysPutWhateverTheDepth()
    {
        // The offset of 0.05 on each axis is about 0.07 in the plane, below 0.1, while the depths
        // differ by 50.
        var (follower, _) = Follow(new Vector3(1, 1, 50), new Vector3(1.05f, 1.05f, 0));

        EngineLoop.StepFrames(5);

        Assert.Equal(new Vector3(1, 1, 50), follower.Transform.Position);
    }

    /// <summary>
    /// Zero counts with the negative side and gives 6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0f, 6)]
    [InlineData(-2f, 6)]
    public void TheSortingOrderFollowsTheSideOfTheOriginLine(float y, int order)
    {
        var go = new GameObject("sprite");
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var ctrl = go.AddComponent<LayerCtrl>();
        ctrl.spriteRenderer = go.AddComponent<SpriteRenderer>();

        EngineLoop.Step();

        Assert.Equal(order, ctrl.spriteRenderer.SortingOrder);
    }
}
