using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangles a component lays out itself, and which of their values it sets. Clearing hands the rectangles
/// back with those values as they were before the component first set them.
/// </summary>
public sealed class DrivenRectTransformTracker
{
    private readonly List<Entry> entries = [];

    /// <summary>Records that the caller is about to set the given values of the rectangle.</summary>
    public void Add(RectTransform rect, DrivenTransformProperties properties)
    {
        var i = entries.FindIndex(e => ReferenceEquals(e.Rect, rect));
        if (i < 0)
            entries.Add(new Entry(rect, properties, rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta));
        else
            entries[i] = entries[i] with { Driven = entries[i].Driven | properties };
    }

    /// <summary>Restores the recorded values of every rectangle that still exists and forgets them all.</summary>
    public void Clear()
    {
        foreach (var e in entries)
        {
            if (e.Rect == null)
                continue;
            e.Rect.AnchorMin = Restore(e.Rect.AnchorMin, e.AnchorMin, e.Driven, DrivenTransformProperties.AnchorMinX, DrivenTransformProperties.AnchorMinY);
            e.Rect.AnchorMax = Restore(e.Rect.AnchorMax, e.AnchorMax, e.Driven, DrivenTransformProperties.AnchorMaxX, DrivenTransformProperties.AnchorMaxY);
            e.Rect.SizeDelta = Restore(e.Rect.SizeDelta, e.SizeDelta, e.Driven, DrivenTransformProperties.SizeDeltaX, DrivenTransformProperties.SizeDeltaY);
            e.Rect.AnchoredPosition = Restore(e.Rect.AnchoredPosition, e.AnchoredPosition, e.Driven,
                DrivenTransformProperties.AnchoredPositionX, DrivenTransformProperties.AnchoredPositionY);
        }
        entries.Clear();
    }

    private static Vector2 Restore(Vector2 current, Vector2 authored, DrivenTransformProperties driven, DrivenTransformProperties x, DrivenTransformProperties y) =>
        new((driven & x) != 0 ? authored.X : current.X, (driven & y) != 0 ? authored.Y : current.Y);

    private readonly record struct Entry(
        RectTransform Rect, DrivenTransformProperties Driven, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 AnchoredPosition, Vector2 SizeDelta);
}
