/*
 * Asks the event system which graphics lie under a screen point and checks both the set and its
 * order, topmost first. Tests build a hierarchy on one or two canvases, and HitsAt runs the
 * raycast and returns object names. The cases change one influence at a time: sibling order,
 * active state, masks, canvas sorting order and the facing of a graphic. No pointer input is
 * simulated; the points go straight into the event data.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Engine.Tests.UI;

public class RaycastTests : UITest
{
    /// <summary>
    /// One list serves all the raycasts of a test, so the expected arrays hold only if RaycastAll
    /// drops the hits of the previous call.
    /// </summary>
    private readonly List<RaycastResult> results = [];

    /// <summary>
    /// Copies the names into an array, so a result stays valid when the next call refills the list.
    /// </summary>
    private string[] HitsAt(EventSystem system, float x, float y)
    {
        system.RaycastAll(new PointerEventData(system) { Position = new Vector2(x, y) }, results);
        return results.Select(r => r.GameObject!.Name).ToArray();
    }

    /// <summary>
    /// On the screen, back covers 200 to 600 by 100 to 500, front 350 to 450 across, and sibling
    /// 225 to 275. The label lies over front but is no raycast target, so it is missing from the
    /// first result.
    /// </summary>
    [Fact]
    public void HitsComeTopmostFirstAndSkipGraphicsThatAreNotRaycastTargets()
    {
        var system = NewEventSystem();
        var canvas = NewCanvas();
        var back = NewGraphic<RawImage>("back", canvas.Transform, new Vector2(400, 400));
        var front = NewGraphic<RawImage>("front", back.Transform, new Vector2(100, 100));
        var label = NewGraphic<Text>("label", front.Transform, new Vector2(100, 100));
        var sibling = NewGraphic<RawImage>("sibling", canvas.Transform, new Vector2(50, 50), new Vector2(-150, 0));
        label.RaycastTarget = false;

        // The canvas centre is the screen centre (400, 300).
        Assert.Equal(new[] { "front", "back" }, HitsAt(system, 400, 300));
        Assert.Equal(new[] { "sibling", "back" }, HitsAt(system, 250, 300));
        Assert.Equal(new[] { "back" }, HitsAt(system, 300, 450));
        Assert.Empty(HitsAt(system, 10, 10));

        front.Transform.SetAsLastSibling();
        // As first sibling it is drawn before back, so it now lies beneath it and the order of the
        // two hits turns round.
        sibling.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "back", "sibling" }, HitsAt(system, 250, 300));
        back.GameObject.SetActive(false);
        Assert.Equal(new[] { "sibling" }, HitsAt(system, 250, 300));
    }

    /// <summary>
    /// The viewport covers 350 to 450 by 250 to 350. "inside" runs from x 300 to 500, so it is cut
    /// but still drawn, while "outside" sits around y 600 and is culled.
    /// </summary>
    [Fact]
    public void ARectMaskClipsHitsAndHidesWhatLiesWhollyOutside()
    {
        var system = NewEventSystem();
        var canvas = NewCanvas();
        var viewport = NewRect("viewport", canvas.Transform, new Vector2(100, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        var inside = NewGraphic<RawImage>("inside", viewport, new Vector2(200, 50));
        var outside = NewGraphic<RawImage>("outside", viewport, new Vector2(50, 50), new Vector2(0, 300));
        // No frame is stepped here, so the canvases are updated by hand before culling and the
        // clip rectangle are read.
        CanvasUpdateRegistry.ForceUpdateCanvases();

        Assert.Equal(new[] { "inside" }, HitsAt(system, 400, 300));
        // Part of "inside" lies beyond the viewport: it is not hit there.
        Assert.Empty(HitsAt(system, 480, 300));
        Assert.False(inside.Culled);
        Assert.True(outside.Culled);
        Assert.Empty(HitsAt(system, 400, 600));
        Assert.Equal(new Rect(350, 250, 100, 100), inside.ClipRect);
    }

    [Fact]
    public void HigherSortingOrdersAndOverlaysComeFirst()
    {
        var system = NewEventSystem();
        var low = NewCanvas("low");
        var high = NewCanvas("high");
        high.SortingOrder = 5;
        NewGraphic<RawImage>("a", low.Transform, new Vector2(100, 100));
        NewGraphic<RawImage>("b", high.Transform, new Vector2(100, 100));
        Assert.Equal(new[] { "b", "a" }, HitsAt(system, 400, 300));
        high.SortingOrder = -1;
        Assert.Equal(new[] { "a", "b" }, HitsAt(system, 400, 300));
    }

    /// <summary>
    /// Half a turn about Y leaves the square covering the same screen area, so only its facing, and
    /// the raycaster's flag for it, decides the hit.
    /// </summary>
    [Fact]
    public void GraphicsTurnedAwayAreNotHit()
    {
        var system = NewEventSystem();
        var canvas = NewCanvas();
        var g = NewGraphic<RawImage>("g", canvas.Transform, new Vector2(100, 100));
        g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Empty(HitsAt(system, 400, 300));
        canvas.GetComponent<GraphicRaycaster>()!.IgnoreReversedGraphics = false;
        Assert.Equal(new[] { "g" }, HitsAt(system, 400, 300));
    }
}
