/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into a
 * rectangle, and the way back from offsets and local positions. The tests hang a child under a
 * fixed parent of 200 by 100, set its properties and read the results without stepping a frame, so
 * values must be current as soon as they are read. The last test uses the root alone, to check
 * world corners and screen points under scale and rotation.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UITest
{
    /// <summary>
    /// The root has no parent, so its size is simply its SizeDelta, and its pivot stays at the
    /// world origin unless a test moves it.
    /// </summary>
    private static RectTransform Parent()
    {
        var root = new GameObject("root").AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(200, 100);
        return root;
    }

    /// <summary>
    /// The size is the anchor span plus the size delta: stretched anchors with (-20, -10) give 200
    /// - 20 by 100 - 10. The place is the anchor point plus the anchored position: the lower-left
    /// anchor (-100, -50) plus (10, 5) gives (-90, -45).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect size, local position of the pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20, 40, 20, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 5, 40, 20, 40, 20, -90, -45)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -5, 40, 20, 40, 20, 90, 45)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 200, 100, 0, 0)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -10, 180, 90, 0, 0)]
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 30, 200, 30, 0, -50)]
    [InlineData(0, 0, 0, 1, 0, 0.5f, 5, 0, 30, 0, 30, 100, -95, 0)]
    public void AnchorsPivotAndOffsetsGiveTheRectangleAndThePivotPlace(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float deltaX, float deltaY,
        float width, float height, float localX, float localY)
    {
        var child = new GameObject("c").AddComponent<RectTransform>();
        child.SetParent(Parent(), false);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(deltaX, deltaY);
        Assert.Equal(new Vector2(width, height), child.Rect.Size);
        // The rectangle is measured from the pivot, so its lower-left corner lies at minus pivot
        // times size.
        Assert.Equal(new Vector2(-pivotX * width, -pivotY * height), child.Rect.Position);
        Assert.Equal(new Vector3(localX, localY, 0), child.LocalPosition);
    }

    /// <summary>
    /// With the anchors on the parent's corners, the offsets act as margins: 200 - 10 - 30 = 160
    /// wide and 100 - 20 - 5 = 75 high.
    /// </summary>
    [Fact]
    public void OffsetsSetEachCornerAndKeepTheOther()
    {
        var child = new GameObject("c").AddComponent<RectTransform>();
        child.SetParent(Parent(), false);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), child.OffsetMax);
        Assert.Equal(new Vector2(160, 75), child.Size);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The parent's pivot sits at the world origin: its lower-left corner is (-100, -50).
        Assert.Equal(new Vector3(-90, -30, 0), corners[0]);
        // Corner 2 is the upper right: the parent's (100, 50) plus the offset (-30, -5).
        Assert.Equal(new Vector3(70, 45, 0), corners[2]);
    }

    /// <summary>
    /// The child is pinned to the parent's right edge and stretched in height. In a parent of 400
    /// by 300 it keeps its width of 20, grows to 300 high and sits at x = 200.
    /// </summary>
    [Fact]
    public void AStretchedChildFollowsItsParentAndAMovedPivotUpdatesTheAnchoredPosition()
    {
        var parent = Parent();
        var child = new GameObject("c").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.AnchorMin = new Vector2(1, 0);
        child.AnchorMax = new Vector2(1, 1);
        child.SizeDelta = new Vector2(20, 0);
        var changes = 0;
        // Subscribed after the child is set up, so only changes from the parent's resize onwards
        // are counted.
        child.DimensionsChanged += _ => changes++;

        parent.SizeDelta = new Vector2(400, 300);

        Assert.True(changes > 0);
        Assert.Equal(new Vector2(20, 300), child.Size);
        Assert.Equal(new Vector3(200, 0, 0), child.LocalPosition);
        // Setting the local position recomputes the anchored one from the anchor at (200, 0): 150
        // - 200 = -50.
        child.LocalPosition = new Vector3(150, 10, 0);
        Assert.Equal(new Vector2(-50, 10), child.AnchoredPosition);
    }

    /// <summary>
    /// Doubled, the root reaches 200 to each side and 100 up and down from (400, 300). The point
    /// (500, 350) lies (100, 50) away on the screen, which the scale halves to (50, 25).
    /// </summary>
    [Fact]
    public void WorldCornersAndScreenPointsFollowScaleAndRotation()
    {
        var root = Parent();
        root.LocalPosition = new Vector3(400, 300, 0);
        root.LocalScale = new Vector3(2, 2, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        root.GetWorldCorners(corners);
        Assert.Equal(new Vector3(200, 200, 0), corners[0]);
        Assert.Equal(new Vector3(600, 400, 0), corners[2]);
        Assert.True(root.ScreenPointToLocalPoint(new Vector2(500, 350), null, out var local));
        Assert.Equal(new Vector2(50, 25), local);
        Assert.False(root.ContainsScreenPoint(new Vector2(650, 350), null));

        // After a quarter turn the local X axis points up, so a point 200 above the centre reads
        // as 100 along X. The tolerance allows for rounding in the rotation.
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(root.ScreenPointToLocalPoint(new Vector2(400, 500), null, out local));
        Assert.Equal(100, local.X, 0.01f);
        Assert.Equal(0, local.Y, 0.01f);
    }
}
