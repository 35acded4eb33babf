using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// A view of the world: it looks along its transform's forward axis (+Z), orthographic or in perspective,
/// and draws into the screen or into a render texture. World y points up, as screen y does (origin lower left).
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Active = [];

    public bool Orthographic = true;

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize = 5;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView = 60;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth;

    public Color32 BackgroundColor = new(49, 77, 121, 255);

    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The first enabled camera, or null.</summary>
    public static Camera? Main => Active.Count == 0 ? null : Active[0];

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Active;

    /// <summary>Pixel size of what the camera draws into.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>World units per pixel at the given distance in front of the camera.</summary>
    public float WorldPerPixel(float distance)
    {
        var height = PixelSize.Y;
        if (height <= 0) return 1;
        var view = Orthographic ? 2 * OrthographicSize : 2 * distance * MathF.Tan(FieldOfView * MathF.PI / 360);
        return view / height;
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin lower left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var offset = screenPoint - PixelSize / 2;
        if (Orthographic)
        {
            var k = WorldPerPixel(0);
            return (Transform.Position + right * offset.X * k + up * offset.Y * k, forward);
        }
        var unit = WorldPerPixel(1);
        return (Transform.Position, Vector3.Normalize(forward + right * offset.X * unit + up * offset.Y * unit));
    }

    /// <summary>Where a world point shows on the screen (pixels, origin lower left); z is the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var k = Orthographic ? WorldPerPixel(0) : WorldPerPixel(local.Z);
        var centre = PixelSize / 2;
        return new Vector3(centre.X + local.X / k, centre.Y + local.Y / k, local.Z);
    }

    /// <summary>The world point shown at a screen point (pixels, origin lower left) whose z is the distance in front.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var k = Orthographic ? WorldPerPixel(0) : WorldPerPixel(screen.Z);
        var centre = PixelSize / 2;
        var local = new Vector3((screen.X - centre.X) * k, (screen.Y - centre.Y) * k, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Active.Add(this);
        Active.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <inheritdoc />
    protected override void OnDisable() => Active.Remove(this);
}
