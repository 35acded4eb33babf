/*
 * Projects a world point to the screen and back, for both kinds of projection. The camera is moved
 * off the origin and turned, so a step that ignores its transform shows up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraPointTests : EngineProbeTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AScreenPointAtADepthMapsBackToTheWorldPointShownThere(bool orthographic)
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(3, -2, -10);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var world = new Vector3(4, 1, 6);

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        // The tolerance leaves room for float rounding in the two projections.
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");
    }
}
