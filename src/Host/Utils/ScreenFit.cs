using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Host.Utils;

/// <summary>
/// Keeps a canvas scaler following the screen's width on screens narrower than the 640 x 1136 design, and its
/// height otherwise, refitting every frame so rotations and window changes are followed.
/// </summary>
public class ScreenFit : Behaviour
{
    public const int STANDARD_WIDTH = 640;
    public const int STANDARD_HEIGHT = 1136;

    private const float DesignAspect = (float)STANDARD_WIDTH / STANDARD_HEIGHT;

    private CanvasScaler? canvasScaler;

    protected override void Start()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void Update()
    {
        if (canvasScaler == null)
            canvasScaler = GetComponent<CanvasScaler>();
        Fit();
    }

    // An object without a scaler has nothing to fit; it is looked for again next frame.
    private void Fit()
    {
        if (canvasScaler == null)
            return;
        canvasScaler.MatchWidthOrHeight = (float)Screen.Width / Screen.Height < DesignAspect ? 0 : 1;
    }
}
