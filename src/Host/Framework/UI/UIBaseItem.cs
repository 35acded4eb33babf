using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI;

/// <summary>An object a state group switches, with its image when it has one.</summary>
[Serializable]
public class UIBaseItem
{
    public GameObject? gameObject;
    public Image? image;
}
