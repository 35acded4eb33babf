/*
 * Gives UI tests a known screen and short ways to build and click a hierarchy. A test first
 * creates a canvas and an event system, then adds graphics, and finally drives the mouse. Each
 * mouse helper sets the input state and then steps the engine, so the effects of a press or
 * release can be checked as soon as the helper returns.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Engine.Tests.UI;

/// <summary>A headless engine with an 800 x 600 screen and helpers to build UI hierarchies and drive the mouse.</summary>
public abstract class UITest : EngineProbeTest
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so this runs before every one
    /// and clears what an earlier case left in the static registry.
    /// </summary>
    protected UITest()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        CanvasUpdateRegistry.Reset();
    }

    protected static Canvas NewCanvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child with a rect transform of the given size, anchored at the parent's centre (or stretched).</summary>
    protected static RectTransform NewRect(string name, Transform parent, Vector2 size, Vector2 position = default, bool stretch = false)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // When stretching, size is ignored: anchors at the parent's corners with a zero size delta
        // give the child exactly the parent's size.
        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
        else
        {
            rect.SizeDelta = size;
        }
        rect.AnchoredPosition = position;
        return rect;
    }

    protected static T NewGraphic<T>(string name, Transform parent, Vector2 size, Vector2 position = default) where T : Component, new() =>
        NewRect(name, parent, size, position).GameObject.AddComponent<T>();

    protected static EventSystem NewEventSystem()
    {
        var go = new GameObject("EventSystem");
        var system = go.AddComponent<EventSystem>();
        go.AddComponent<MouseInputModule>();
        return system;
    }

    protected static void MoveTo(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        EngineLoop.Step();
    }

    protected static void Press(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(0, true);
        EngineLoop.Step();
    }

    protected static void Release()
    {
        Input.SetMouseButton(0, false);
        EngineLoop.Step();
    }

    /// <summary>
    /// Press and release fall into separate engine steps, so the event system sees the button go
    /// down before it comes up.
    /// </summary>
    protected static void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }
}
