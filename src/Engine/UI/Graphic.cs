using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: it builds a mesh in its local space when marked dirty, lets the mesh modifiers on
/// its object change it, and can be hit by the graphic raycaster.
/// </summary>
public abstract class Graphic : UIBehaviour, ICanvasElement
{
    private static readonly VertexHelper SharedHelper = new();
    private static readonly List<IMeshModifier> Modifiers = [];

    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;
    private Color tint = Color.White;
    private bool verticesDirty = true;
    private Action? dirtyVertices;
    private Action? dirtyLayout;

    /// <summary>The colour the graphic is drawn with (multiplied into its vertices).</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the graphic raycaster can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The texture the mesh samples; null draws with plain white.</summary>
    public virtual ITexture? MainTexture => null;

    /// <summary>The mesh of the last rebuild.</summary>
    public UIMesh Mesh { get; } = new();

    /// <summary>The canvas that draws this graphic, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether the vertices are out of date and will be rebuilt before the next draw.</summary>
    public bool IsVerticesDirty => verticesDirty;

    /// <summary>Clipping in world space set by an enclosing mask; null when nothing clips.</summary>
    public Rect? ClipRect { get; private set; }

    /// <summary>Whether a mask hides this graphic completely.</summary>
    public bool Culled { get; private set; }

    /// <summary>Colour multiplied over <see cref="Color"/> by a control's transition.</summary>
    public Color TintColor => tint;

    /// <summary>The colour written into the vertices: the colour times the tint.</summary>
    protected Color32 VertexColor => Color32.FromColor(Color * tint);

    Transform ICanvasElement.Transform => Transform;

    /// <summary>Marks layout and vertices out of date.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Marks the mesh out of date: it is rebuilt before the next draw and the listeners are told now.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActiveAndEnabled) return;
        verticesDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
        dirtyVertices?.Invoke();
    }

    /// <summary>Marks the layout out of date for the layout controllers above the graphic.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        if (RectTransform is { } rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
        dirtyLayout?.Invoke();
    }

    public void RegisterDirtyVerticesCallback(Action action) => dirtyVertices += action;

    public void UnregisterDirtyVerticesCallback(Action action) => dirtyVertices -= action;

    public void RegisterDirtyLayoutCallback(Action action) => dirtyLayout += action;

    public void UnregisterDirtyLayoutCallback(Action action) => dirtyLayout -= action;

    /// <summary>Sets the transition tint (controls call this as their state changes).</summary>
    public void CrossFadeColor(Color target)
    {
        if (tint == target) return;
        tint = target;
        SetVerticesDirty();
    }

    /// <inheritdoc />
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.PreRender && verticesDirty)
        {
            // Cleared first: a rebuild that dirties the graphic again (a font atlas that grew) is not lost.
            verticesDirty = false;
            UpdateGeometry();
        }
    }

    /// <inheritdoc />
    public virtual void LayoutComplete()
    {
    }

    /// <inheritdoc />
    public virtual void GraphicUpdateComplete()
    {
    }

    /// <summary>Rebuilds the mesh now: populate, then every enabled mesh modifier of the object in component order.</summary>
    public void UpdateGeometry()
    {
        var vh = SharedHelper;
        vh.Clear();
        var rect = RectTransform?.Rect;
        if (rect is { Width: >= 0, Height: >= 0 }) OnPopulateMesh(vh);
        Modifiers.Clear();
        GameObject.GetComponents(Modifiers);
        foreach (var modifier in Modifiers)
        {
            if (modifier is Behaviour b && !b.IsActiveAndEnabled) continue;
            try
            {
                modifier.ModifyMesh(vh);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        Modifiers.Clear();
        vh.FillMesh(Mesh);
    }

    /// <summary>
    /// Whether a screen point hits this graphic beyond its rectangle: every raycast filter on the object and its
    /// parents, up to the canvas, must accept the point.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        using var lease = ListPool<ICanvasRaycastFilter>.Rent(out var filters);
        for (var t = Transform; t is not null; t = t.Parent)
        {
            t.GameObject.GetComponents(filters);
            foreach (var filter in filters)
            {
                if (filter is Behaviour { IsActiveAndEnabled: false }) continue;
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return true;
    }

    /// <summary>Called by masks: the clipping rectangle in world space (null for none) and whether nothing shows.</summary>
    internal void SetClip(Rect? clip, bool culled)
    {
        ClipRect = clip;
        Culled = culled;
    }

    /// <summary>Builds the mesh; the default is the rectangle filled with the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is { } rt) AddQuad(vh, rt.Rect, VertexColor, new Rect(0, 0, 1, 1));
    }

    /// <summary>Adds a rectangle as one quad, with texture coordinates from a rectangle whose origin is the top-left pixel.</summary>
    protected static void AddQuad(VertexHelper vh, Rect r, Color32 c, Rect uv)
    {
        var start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(uv.XMin, uv.YMin));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uv.XMax, uv.YMin));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(uv.XMax, uv.YMax));
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(uv.XMin, uv.YMax));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        verticesDirty = false;
        SetAllDirty();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        if (RectTransform is { } rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
        ClipRect = null;
        Culled = false;
    }

    /// <inheritdoc />
    protected override void OnRectTransformDimensionsChange() => SetAllDirty();
}
