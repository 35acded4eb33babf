using System.Numerics;
using Engine.Core;
using Engine.IO;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Config;
using Host.GameLaunch;

namespace Player;

/// <summary>
/// The first scene the player loads: the event system, the launcher's canvas layer "UIRoot/LuanchLayer" at the
/// launcher's design size, and the "Boot" object whose launcher component drives everything that follows.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<MouseInputModule>();

        var root = new GameObject("UIRoot");
        var layer = new GameObject("LuanchLayer");
        layer.AddComponent<RectTransform>();
        layer.Transform.SetParent(root.Transform, false);
        layer.AddComponent<Canvas>();
        layer.AddComponent<GraphicRaycaster>();
        var scaler = layer.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);

        var launch = new GameObject("Boot").AddComponent<GameLaunch>();
        // The package's configuration document stands in for the configuration asset bound in the boot scene.
        launch.appConst = AppConst.Load(Path.Combine(Paths.PackageDataPath, AppConst.ConfigFileName));
    }
}
