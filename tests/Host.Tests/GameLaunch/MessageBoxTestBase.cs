using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Assets;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Framework.UI;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>
/// An 800 x 600 screen with an event system and a canvas, the demo message-box template and a mouse to click its
/// buttons with. Both boxes start unanswered (click index 0), as in a fresh process.
/// </summary>
public abstract class MessageBoxTestBase : LaunchTestBase
{
    // Screen points of the three button slots of the demo template on this screen: left, middle, right.
    protected static readonly Vector2[] SlotPoints = [new(240, 150), new(400, 150), new(560, 150)];


    protected MessageBoxTestBase()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        UIComponents.Register();
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<MouseInputModule>();
        var layer = new GameObject("Layer");
        layer.AddComponent<RectTransform>();
        Canvas = layer.AddComponent<Canvas>();
        layer.AddComponent<GraphicRaycaster>();
        foreach (var type in new[] { typeof(UIMessageBox), typeof(UINoticeTip) })
            type.GetProperty("LastClickIndex", BindingFlags.Public | BindingFlags.Static)!.SetValue(null, 0);
    }

    protected Canvas Canvas { get; }

    /// <summary>A copy of the demo template placed on the canvas; for the scripts' box with its title where that box looks.</summary>
    protected GameObject PlaceUI(bool noticeTipTitle = false)
    {
        var ui = DemoTemplate("UIMessageBox").Instantiate(Canvas.Transform)!;
        Assert.NotNull(ui);
        if (noticeTipTitle)
        {
            var parent = ui.Transform.Find("BgRoot")!;
            foreach (var name in new[] { "BgParent", "WinTitle" })
            {
                var child = new GameObject(name);
                child.AddComponent<RectTransform>().SetParent(parent, false);
                parent = child.Transform;
            }
            parent.GameObject.AddComponent<Text>();
        }
        return ui;
    }

    /// <summary>A template of the demo content's launcher screens, read from the repository.</summary>
    protected static Template DemoTemplate(string name) =>
        new(name, File.ReadAllBytes(Path.Combine(Repository.Root, "game/AssetsPackage/Prefabs/UI/Update", name + ".prefab")));

    protected static void Click(Vector2 point)
    {
        Input.SetMousePosition(point);
        Input.SetMouseButton(0, true);
        EngineLoop.Step();
        Input.SetMouseButton(0, false);
        EngineLoop.Step();
    }

    protected static bool SlotShown(GameObject ui, string slot) => ui.Transform.Find("ContentRoot/" + slot)!.GameObject.ActiveSelf;

    protected static string TextOf(GameObject ui, string path) => ui.Transform.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>Starts a step sequence on a fresh object and answers whether it is still running after each frame.</summary>
    protected static Coroutine Start(IEnumerator sequence)
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        return runner.StartCoroutine(sequence);
    }

    private sealed class Runner : Behaviour;
}
