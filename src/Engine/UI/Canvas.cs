using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI hierarchy. A screen-space canvas sizes its rectangle to the screen divided by its scale factor
/// and scales itself by that factor, so that its children are laid out in canvas units.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> Active = [];

    [SerializeField] private float scaleFactor = 1;
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space canvas (without one it draws as an overlay); the event camera of a world canvas.</summary>
    public Camera? WorldCamera;

    /// <summary>Distance in front of the camera for a camera-space canvas.</summary>
    public float PlaneDistance = 100;

    /// <summary>Overlay canvases draw in increasing order, after the cameras.</summary>
    public int SortingOrder;

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => Active;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            value = value > 0 && float.IsFinite(value) ? value : 1;
            if (scaleFactor == value) return;
            scaleFactor = value;
            FitToScreen();
        }
    }

    /// <summary>Whether no canvas above this one owns it.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The topmost canvas of this hierarchy (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>The camera that sees this canvas: none for an overlay (or a camera canvas without a camera).</summary>
    public Camera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay || WorldCamera == null ? null : WorldCamera;

    /// <summary>
    /// The graphics this canvas draws, in drawing order: the hierarchy depth first, parents before children,
    /// siblings in order; inactive objects and disabled graphics are skipped.
    /// </summary>
    public void GetGraphicsInDrawOrder(List<Graphic> graphics)
    {
        graphics.Clear();
        Collect(Transform, graphics);
    }

    private static void Collect(Transform t, List<Graphic> graphics)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic) graphics.Add(graphic);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), graphics);
    }

    /// <summary>Makes the rectangle match the screen (screen-space canvases at the top of their hierarchy).</summary>
    public void FitToScreen()
    {
        if (RectTransform is not { } rect || RenderMode == RenderMode.WorldSpace || !IsRootCanvas) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var camera = RenderMode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        if (camera != null) screen = camera.PixelSize;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = screen / scaleFactor;
        Vector3 position;
        Quaternion rotation;
        float scale;
        if (camera == null)
        {
            position = new Vector3(screen / 2, 0);
            rotation = Quaternion.Identity;
            scale = scaleFactor;
        }
        else
        {
            var ct = camera.Transform;
            rotation = ct.Rotation;
            position = ct.Position + Vector3.Transform(Vector3.UnitZ, rotation) * PlaneDistance;
            scale = scaleFactor * camera.WorldPerPixel(PlaneDistance);
        }
        if (Transform.Position != position) Transform.Position = position;
        if (Transform.Rotation != rotation) Transform.Rotation = rotation;
        var scale3 = new Vector3(scale, scale, scale);
        if (Transform.LocalScale != scale3) Transform.LocalScale = scale3;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Active.Add(this);
        CanvasDrawing.Install();
        CanvasUpdateRegistry.WillRebuild += FitToScreen;
        FitToScreen();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Active.Remove(this);
        CanvasUpdateRegistry.WillRebuild -= FitToScreen;
    }
}
