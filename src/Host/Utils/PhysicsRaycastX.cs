using System.Numerics;
using Engine.Core;
using Engine.Hotfix;
using Engine.Physics;
using Engine.Rendering;

namespace Host.Utils;

/// <summary>3D physics rays from a screen point, for scripts.</summary>
[Hotfix]
public static class PhysicsRaycastX
{
    /// <summary>The transform of the nearest object hit through <paramref name="screenPos"/> (pixels), or nothing.</summary>
    public static Transform? Raycast(Camera camera, Vector3 screenPos, int layerMask)
    {
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(screenPos.X, screenPos.Y));
        return Raycast(new Ray(origin, direction), layerMask);
    }

    public static Transform? Raycast(Ray ray, int layerMask) =>
        Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask) ? hit.Transform : null;
}
