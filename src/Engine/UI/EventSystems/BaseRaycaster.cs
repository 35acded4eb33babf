using Engine.Rendering;

namespace Engine.UI.EventSystems;

/// <summary>Finds what lies under a screen point; the event system asks every enabled raycaster.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> Active = [];

    /// <summary>Every enabled raycaster.</summary>
    public static IReadOnlyList<BaseRaycaster> All => Active;

    /// <summary>The camera the hits are seen through; null for overlays.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Higher priorities sort first among the raycasters' hits.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <inheritdoc />
    protected override void OnEnable() => Active.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Active.Remove(this);
}
