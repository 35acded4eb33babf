/*
 * Applies one prepared state to a list of items: SetState picks the state by index, pairs
 * GoList[k] with PropList[k], and Apply writes the properties whose flags are on. Both lists must
 * keep the same order, since position is the only link between them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI;

/// <summary>Switches a set of UI objects between visual states prepared in the editor.</summary>
public class StateGroup : Behaviour
{
    public int m_state;
    public bool m_bSpriteProp;
    public bool m_bPosProp;
    public bool m_bAnchorsPostionProp;
    public bool m_bScaleProp;
    public bool m_bRotationProp;
    public bool m_bActiveProp;
    public List<UIBaseItem> GoList = [];
    public List<UIState> allState = [];

    public void SetState(int id)
    {
        if (allState == null || id < 0 || id >= allState.Count || allState[id] is not { } state)
            return;
        for (var k = 0; k < GoList.Count; k++)
        {
            var item = GoList[k];
            // An item past the end of a shorter PropList, or with a missing object or entry, keeps
            // its current look while the rest are still switched.
            if (item?.gameObject == null || state.PropList == null || k >= state.PropList.Count || state.PropList[k] is not { } p)
                continue;
            Apply(item, item.gameObject, p);
        }
    }

    private void Apply(UIBaseItem item, GameObject go, UIBaseItemProp p)
    {
        if (m_bActiveProp)
        {
            go.SetActive(p.active);
            // A hidden item takes nothing else from the state, so it keeps its earlier sprite and
            // transform until a state shows it.
            if (!p.active)
                return;
        }
        if (m_bSpriteProp && item.image != null)
            item.image.Sprite = p.sprite;
        var transform = go.Transform;
        if (m_bPosProp)
        {
            transform.LocalPosition = p.pos;
        }
        else if (m_bAnchorsPostionProp && transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(p.anchorsPosition3d.X, p.anchorsPosition3d.Y);
            rect.LocalPosition = rect.LocalPosition with { Z = p.anchorsPosition3d.Z };
        }
        if (m_bScaleProp)
            transform.LocalScale = p.scale;
        // A state saved without a rotation holds the zero quaternion, which is no rotation at all: it means none.
        if (m_bRotationProp)
            transform.LocalRotation = p.rotation == new Quaternion(0, 0, 0, 0) ? Quaternion.Identity : p.rotation;
    }
}
