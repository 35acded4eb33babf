using System.Numerics;

namespace Engine.Core;

/// <summary>A critically damped spring: moves a value towards a target smoothly, without overshooting it.</summary>
public static class Spring
{
    /// <summary>One step of <paramref name="dt"/> seconds; <paramref name="speed"/> carries the motion between steps.</summary>
    public static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = (output - target) / dt;
        }
        return output;
    }

    /// <summary>The same step for each axis of a point.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 speed, float smoothTime, float dt)
    {
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref speed.X, smoothTime, dt),
            SmoothDamp(current.Y, target.Y, ref speed.Y, smoothTime, dt),
            SmoothDamp(current.Z, target.Z, ref speed.Z, smoothTime, dt));
        return result;
    }
}
