/*
 * Keeps a sideways list filled by comparing the X bounds of the view with those of the content,
 * adding or deleting items at the right end first and then at the left. Each end either adds or
 * deletes in one pass, never both, and the result tells whether Repeat counted a change at either
 * end.
 */
using System.Numerics;
using Engine.UI;

namespace Host.Framework.UI.Virelist;

/// <summary>A recycling list that scrolls sideways, items running from the left.</summary>
public class VirelistHorizontal : Virelist
{
    protected override int Axis => 0;

    protected override GridLayoutGroup.Constraint GridConstraint => GridLayoutGroup.Constraint.FixedRowCount;

    protected override Vector2 GetVector(float value) => new(-value, 0);

    protected override bool UpdateItems(Bounds view, Bounds content)
    {
        var changed = false;
        // With content ending at 500 and a threshold of 100, a view edge at 520 adds and one at
        // 390 deletes; from 400 to 500 neither happens, which stops items flickering at the edge.
        if (view.Max.X > content.Max.X)
            changed |= Repeat(NewItemAtEnd, total => view.Max.X > content.Max.X + total) > 0;
        else if (view.Max.X < content.Max.X - threshold)
            changed |= Repeat(DeleteItemAtEnd, total => view.Max.X < content.Max.X - threshold - total) > 0;
        if (view.Min.X < content.Min.X)
            changed |= Repeat(NewItemAtStart, total => view.Min.X < content.Min.X - total) > 0;
        else if (view.Min.X > content.Min.X + threshold)
            changed |= Repeat(DeleteItemAtStart, total => view.Min.X > content.Min.X + threshold + total) > 0;
        return changed;
    }
}
