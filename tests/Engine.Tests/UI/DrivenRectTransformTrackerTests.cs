/*
 * Checks that DrivenRectTransformTracker puts back the layout values it was told are driven. Add
 * must come before the values are changed, since it records what Clear later restores. Clear
 * writes back only the flagged components, passes over destroyed rectangles and then forgets its
 * entries.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrivenRectTransformTrackerTests : UITest
{
    /// <summary>
    /// Gives each value a distinct, non-zero number, so that a restored component can be told from
    /// one that was left alone or mixed up with another.
    /// </summary>
    private static RectTransform Child(RectTransform parent)
    {
        var rect = new GameObject("driven").AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = new Vector2(0.2f, 0.3f);
        rect.AnchorMax = new Vector2(0.4f, 0.6f);
        rect.AnchoredPosition = new Vector2(5, 6);
        rect.SizeDelta = new Vector2(10, 20);
        return rect;
    }

    [Fact]
    public void ClearingRestoresOnlyTheDrivenValuesAsFirstRecorded()
    {
        var root = new GameObject("root").AddComponent<RectTransform>();
        var rect = Child(root);
        var tracker = new DrivenRectTransformTracker();

        tracker.Add(rect, DrivenTransformProperties.AnchorMinX | DrivenTransformProperties.SizeDeltaX);
        rect.AnchorMin = Vector2.Zero;
        rect.SizeDelta = new Vector2(-7, -8);
        // Driving more of the same rectangle later still restores what it was before it was first driven.
        tracker.Add(rect, DrivenTransformProperties.AnchoredPosition);
        rect.AnchoredPosition = Vector2.One;
        rect.AnchorMax = Vector2.One;
        tracker.Clear();

        // Only X was flagged, so it returns to 0.2 while Y keeps the 0 written afterwards.
        // SizeDelta splits the same way: 10 comes back, -8 stays. AnchorMax was not flagged at all
        // and keeps its new value.
        Assert.Equal(new Vector2(0.2f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(10, -8), rect.SizeDelta);
        Assert.Equal(new Vector2(5, 6), rect.AnchoredPosition);
        Assert.Equal(Vector2.One, rect.AnchorMax);

        // Forgotten after clearing: a second clear leaves the rectangle as it is now.
        rect.SizeDelta = new Vector2(1, 1);
        tracker.Clear();
        Assert.Equal(new Vector2(1, 1), rect.SizeDelta);
    }

    [Fact]
    public void ADestroyedRectangleIsSkipped()
    {
        var root = new GameObject("root").AddComponent<RectTransform>();
        var gone = Child(root);
        var kept = Child(root);
        var tracker = new DrivenRectTransformTracker();
        tracker.Add(gone, DrivenTransformProperties.SizeDelta);
        tracker.Add(kept, DrivenTransformProperties.SizeDelta);
        kept.SizeDelta = Vector2.Zero;
        // The destroyed rectangle was added first, so Clear has to get past its entry and still
        // restore the one added after it.
        EngineObject.DestroyImmediate(gone.GameObject);

        tracker.Clear();

        Assert.Equal(new Vector2(10, 20), kept.SizeDelta);
    }
}
