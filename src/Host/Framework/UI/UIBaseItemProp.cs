/*
 * Stores plain values that StateGroup.Apply copies onto one item, each used only when the group's
 * matching flag is set.
 */
using System.Numerics;
using Engine.Assets;

namespace Host.Framework.UI;

/// <summary>What one state sets on one item.</summary>
[Serializable]
public class UIBaseItemProp
{
    public Sprite? sprite;
    public Vector3 pos = Vector3.Zero;
    public Vector3 scale = Vector3.One;
    public Vector3 anchorsPosition3d = Vector3.One;
    public Quaternion rotation = new(0, 0, 0, 0);
    public bool active;
}
