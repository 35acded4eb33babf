using System.Numerics;
using Engine.Core;

namespace Engine.UI.EventSystems;

/// <summary>One object hit by a raycaster at a screen point.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;

    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster? Module;

    /// <summary>Distance from the camera (0 for overlays).</summary>
    public float Distance;

    /// <summary>Position of the hit in the raycaster's own result list.</summary>
    public int Index;

    /// <summary>Draw order within the canvas: higher is drawn later, so on top.</summary>
    public int Depth;

    /// <summary>Sorting order of the canvas.</summary>
    public int SortingOrder;

    public Vector3 WorldPosition;

    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module != null && GameObject != null;

    public void Clear() => this = default;
}
