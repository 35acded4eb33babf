using System.Numerics;
using Engine.Core;

namespace Host.Game.CustomScripts;

/// <summary>Glides towards a target, three units in front of it, once it is more than a little away in x and y.</summary>
public class CameraFollow : Behaviour
{
    private const float SmoothTime = 0.2f;

    public Transform? target;
    private Vector3 v;
    private float dis = 0.1f;

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        var aim = target.Position;
        if (aim.X == 0 || aim.Y == 0)
            return;
        var position = Transform.Position;
        if (Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(aim.X, aim.Y)) <= dis)
            return;
        Transform.Position = Spring.SmoothDamp(position, aim with { Z = aim.Z - 3 }, ref v, SmoothTime, Time.DeltaTime);
    }
}
