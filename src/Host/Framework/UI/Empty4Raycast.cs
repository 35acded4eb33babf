using Engine.UI;

namespace Host.Framework.UI;

/// <summary>An invisible graphic that only catches raycasts, as a hit area.</summary>
public class Empty4Raycast : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
