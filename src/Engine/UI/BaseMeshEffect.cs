namespace Engine.UI;

/// <summary>Base of mesh modifiers: the graphic on the same object rebuilds whenever the effect is switched.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, if any.</summary>
    protected Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    /// <inheritdoc />
    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    /// <inheritdoc />
    protected override void OnDisable() => Graphic?.SetVerticesDirty();
}
