using Engine.Core;
using Engine.Rendering;

namespace Host.Game.CustomScripts;

/// <summary>Draws a sprite below its neighbours while it stands above its parent's origin line, above them otherwise.</summary>
public class LayerCtrl : Behaviour
{
    private int layer = 5;
    private int i = 1;
    public SpriteRenderer? spriteRenderer;

    protected override void Update()
    {
        i = Transform.LocalPosition.Y > 0 ? -1 : 1;
        if (spriteRenderer != null)
            spriteRenderer.SortingOrder = layer + i;
    }
}
