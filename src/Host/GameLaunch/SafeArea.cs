using Engine.Core;
using Engine.Hotfix;
using Engine.Platform;
using GameChannel;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// The part of the screen free of notches and bars (pixels, origin lower left), worked out on first use: the
/// engine's own safe area, or, when the device reports none, an inset per phone maker asked of the native SDK.
/// </summary>
[Hotfix]
public class SafeArea : Singleton<SafeArea>
{
    public Rect rect;

    public SafeArea() => rect = new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>Computes the rectangle again from the current screen.</summary>
    public override void Init()
    {
        var s = Screen.SafeArea;
        int w = Screen.Width, h = Screen.Height;
        rect = s;
        // Only a device that reports no inset at all gets a fallback; any safe area of its own is trusted.
        if (s.X == 0 && s.Y == 0 && s.Width == w && s.Height == h)
        {
            var sdk = ZentrikSDK.instance;
            float? inset = null;
            if (sdk.HasNotchAtHuawei())
                inset = sdk.GetEMUIStatusBarHeight();
            else if (sdk.HasNotchAtVivo())
                inset = 60;
            else if (sdk.HasNotchAtOPPO())
                inset = 80;
            else if (sdk.GetMIUIStatusBarHeight() > 0)
                inset = sdk.GetMIUIStatusBarHeight();
            if (inset is { } c)
                rect = w > h ? new Rect(c, 0, w - 2 * c, h) : new Rect(0, c, w, h - 2 * c);
        }
        Logger.Log("screen = ({0}, {1} | {2}), safe area = ({3}, {4}, {5}, {6})", w, h, Screen.Orientation.ToString(), rect.X, rect.Y, rect.Width, rect.Height);
    }

    public Rect Get() => rect;

    public override void Dispose()
    {
    }
}
