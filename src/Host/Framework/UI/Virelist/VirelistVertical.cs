using System.Numerics;
using Engine.UI;

namespace Host.Framework.UI.Virelist;

/// <summary>A recycling list that scrolls up and down, items running from the top.</summary>
public class VirelistVertical : Virelist
{
    protected override int Axis => 1;

    protected override GridLayoutGroup.Constraint GridConstraint => GridLayoutGroup.Constraint.FixedColumnCount;

    protected override Vector2 GetVector(float value) => new(0, value);

    // The adds are tested with a tolerance of 0.1 units, the removals beyond the threshold.
    protected override bool UpdateItems(Bounds view, Bounds content)
    {
        var changed = false;
        if (view.Min.Y < content.Min.Y + 0.1f)
            changed |= Repeat(NewItemAtEnd, total => view.Min.Y < content.Min.Y - total) > 0;
        else if (view.Min.Y > content.Min.Y + threshold)
            changed |= Repeat(DeleteItemAtEnd, total => view.Min.Y > content.Min.Y + threshold + total) > 0;
        if (view.Max.Y > content.Max.Y - 0.1f)
            changed |= Repeat(NewItemAtStart, total => view.Max.Y > content.Max.Y + total) > 0;
        else if (view.Max.Y < content.Max.Y - threshold)
            changed |= Repeat(DeleteItemAtStart, total => view.Max.Y < content.Max.Y - threshold - total) > 0;
        return changed;
    }
}
