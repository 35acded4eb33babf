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
        Transform.Position = SmoothDamp(position, aim with { Z = aim.Z - 3 }, ref v, SmoothTime, Time.DeltaTime);
    }

    // A critically damped spring towards the target that never overshoots it.
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
            return current;
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
