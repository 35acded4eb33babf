using Engine.Core;

namespace Engine.UI;

/// <summary>The preferred size of a rectangle as layout sees it.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Along axis 0 (width) or 1 (height): an enabled layout element's preferred value when set, else what an
    /// enabled layout group needs, else a text's preferred size, else the rectangle's current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        foreach (var element in rect.GameObject.GetComponents<LayoutElement>())
        {
            if (!element.IsActiveAndEnabled) continue;
            var value = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (value >= 0) return value;
        }
        foreach (var group in rect.GameObject.GetComponents<LayoutGroup>())
        {
            if (group.IsActiveAndEnabled) return group.GetPreferredSize(axis);
        }
        if (rect.GameObject.GetComponent<TextGraphic>() is { IsActiveAndEnabled: true } text)
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return axis == 0 ? rect.Rect.Width : rect.Rect.Height;
    }

    /// <summary>The active child rectangles that take part in a layout, in child order.</summary>
    internal static List<RectTransform> LayoutChildren(Transform parent)
    {
        var children = new List<RectTransform>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf) children.Add(child);
        }
        return children;
    }

    /// <summary>Places a child so that its rectangle's top-left corner lies at (left, top) below the parent's top-left corner.</summary>
    internal static void Place(RectTransform child, float left, float top, float width, float height)
    {
        var topLeft = new System.Numerics.Vector2(0, 1);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = new System.Numerics.Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new System.Numerics.Vector2(left + width * pivot.X, -(top + height * (1 - pivot.Y)));
    }
}
