using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Scripting;
using LuaBinding;
using NLua;

namespace Host.Tests.Framework.UI;

/// <summary>
/// A headless engine with an 800 x 600 screen, an overlay canvas whose units are screen pixels, an event system
/// driven by the synthetic mouse, and on demand the Lua host's environment with a journal for scripts to note in.
/// </summary>
public abstract class WidgetTest : EngineTest
{
    protected WidgetTest()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<MouseInputModule>();
        EngineLoop.Step();
    }

    protected Canvas Canvas { get; }

    private LuaManager? manager;

    protected LuaEnv Env
    {
        get
        {
            manager ??= LuaManager.Instance;
            if (manager.GetLuaEnv() is not { IsDisposed: false })
                manager.InitLuaEnv();
            return manager.GetLuaEnv()!;
        }
    }

    /// <summary>A table made by a script that may call <c>note(s)</c>.</summary>
    protected LuaTable Table(string source) =>
        (LuaTable)Env.DoString("journal = journal or {} function note(s) journal[#journal + 1] = s end return " + source)[0]!;

    protected string Journal() => (string?)Env.DoString("return table.concat(journal or {}, ',')")[0] ?? "";

    protected void ClearJournal() => Env.DoString("journal = {}");

    /// <summary>A rectangle of the given size under the parent (the canvas by default), centred at the parent's centre plus the offset.</summary>
    protected RectTransform NewRect(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle with an image, so that it catches raycasts.</summary>
    protected Image NewImage(string name, Vector2 size, Vector2 position = default, Transform? parent = null) =>
        NewRect(name, size, position, parent).GameObject.AddComponent<Image>();

    protected static void MoveTo(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        EngineLoop.Step();
    }

    protected static void Press(float x, float y, int button = 0)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(button, true);
        EngineLoop.Step();
    }

    protected static void Release(int button = 0)
    {
        Input.SetMouseButton(button, false);
        EngineLoop.Step();
    }

    protected static void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Presses at the start, moves in steps to the end (past the drag threshold) and releases there.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            MoveTo(p.X, p.Y);
        }
        Release();
    }

    protected static PointerEventData PointerAt(Vector2 position, int pointerId = -1) =>
        new(EventSystem.Current!) { PointerId = pointerId, Position = position, PressPosition = position };

    // The engine reset destroyed every holder of script functions, so the environment now closes.
    protected override void OnDispose() => manager?.GetLuaEnv()?.Dispose();
}
