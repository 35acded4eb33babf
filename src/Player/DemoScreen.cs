/*
 * Puts together a sample UI tree in code, all in one call to Build. Build makes the event system,
 * then a canvas under a root object, then hangs the elements below that canvas, parents before
 * children because a child needs its parent's transform. Rect makes a named object with a placed
 * RectTransform, and Add puts one component on such an object. Gradient computes the picture's
 * pixels, so no image asset is loaded. No field keeps the tree; the only state that changes
 * through this code afterwards is the click counter held by the button's listener.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Player;

/// <summary>
/// What the player shows until the launcher takes over: a canvas at the launcher's design size with an image,
/// a paragraph in Chinese and English with a coloured tag, a button that changes a text, a slider and a scroll view.
/// </summary>
internal static class DemoScreen
{
    /// <summary>Background colour, also what the end-to-end test looks for.</summary>
    public static readonly Color Background = Color.FromBytes(24, 40, 72);

    public static void Build()
    {
        var system = new GameObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<MouseInputModule>();

        // BootScene uses the same object names and the same 640 by 1136 reference resolution for
        // its own layer, so a change to one of them leaves the two layouts different.
        var root = new GameObject("UIRoot");
        var layer = new GameObject("LuanchLayer");
        layer.AddComponent<RectTransform>();
        layer.Transform.SetParent(root.Transform, false);
        var canvas = layer.AddComponent<Canvas>();
        layer.AddComponent<GraphicRaycaster>();
        var scaler = layer.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);

        var background = Add<RawImage>("BgRoot", canvas.Transform, Vector2.Zero, Vector2.Zero, stretch: true);
        background.Color = Background;
        // The background covers the whole canvas, so it is kept out of raycasts and does not
        // become a pointer target itself.
        background.RaycastTarget = false;

        var picture = Add<RawImage>("Image", canvas.Transform, new Vector2(0, 420), new Vector2(240, 160));
        picture.Texture = Gradient(64, 64);

        var paragraph = Add<Text>("Paragraph", canvas.Transform, new Vector2(0, 200), new Vector2(560, 200));
        paragraph.FontSize = 30;
        paragraph.Alignment = TextAnchor.MiddleCenter;
        paragraph.Value = "你好，世界！Hello, <color=#ffd54a>world</color>.\n这是一段中文和 English 混排的文字。";

        var button = Add<RawImage>("Button", canvas.Transform, new Vector2(0, 20), new Vector2(240, 70));
        button.Color = Color.FromBytes(60, 140, 90);
        var caption = Add<Text>("text", button.Transform, Vector2.Zero, Vector2.Zero, stretch: true);
        caption.FontSize = 28;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Value = "点我 Click";
        // The caption is stretched over the whole button; with its raycasts off, the button's own
        // image is what the pointer hits.
        caption.RaycastTarget = false;
        // The listener captures this local, so the count lives as long as the listener does and
        // starts again at zero with each Build. The increment comes first, so the first click
        // shows 1.
        var clicks = 0;
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() => caption.Value = $"已点击 {++clicks}");

        var track = Add<RawImage>("Slider", canvas.Transform, new Vector2(0, -90), new Vector2(400, 24));
        track.Color = Color.Gray;
        var fillArea = Rect("Fill Area", track.Transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var fill = Add<RawImage>("Fill", fillArea, Vector2.Zero, Vector2.Zero, stretch: true);
        fill.Color = Color.FromBytes(90, 170, 255);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.4f;

        var view = Add<RawImage>("Scroll View", canvas.Transform, new Vector2(0, -330), new Vector2(460, 360));
        view.Color = Color.FromBytes(40, 60, 100);
        var viewport = Rect("Viewport", view.Transform, Vector2.Zero, Vector2.Zero, stretch: true);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The height is 20 rows times a pitch of 60, or 1200, against a view 360 high. The loop
        // below uses the same count and pitch, so all of them must change together.
        var content = Rect("Content", viewport, Vector2.Zero, new Vector2(460, 20 * 60));
        // Anchors and pivot sit at the top centre, so the content hangs down from the viewport's
        // top edge and the first rows show at the start.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < 20; i++)
        {
            var row = Add<Text>($"Row{i}", content, Vector2.Zero, new Vector2(420, 56));
            row.RectTransform!.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            // Offsets run down from the content's top edge: row 0 is at -30 and row 19 at -1170,
            // 30 short of the bottom at -1200. A row height of 56 leaves a gap of 4 between
            // neighbours.
            row.RectTransform.AnchoredPosition = new Vector2(0, -30 - 60 * i);
            row.FontSize = 26;
            row.Alignment = TextAnchor.MiddleLeft;
            row.Value = $"第 {i + 1} 行 row {i + 1}";
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
    }

    /// <summary>
    /// Rect runs first, so the object already has its RectTransform and parent when the component
    /// is added.
    /// </summary>
    private static T Add<T>(string name, Transform parent, Vector2 position, Vector2 size, bool stretch = false) where T : Component, new() =>
        Rect(name, parent, position, size, stretch).GameObject.AddComponent<T>();

    /// <summary>
    /// With stretch set, size is ignored: the anchors span the parent and a zero SizeDelta makes
    /// the rectangle match it. Without it, the anchors keep their defaults and size is used.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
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

    /// <summary>
    /// Red grows with x and green with y, over fixed blue and full alpha. Both sides must be at
    /// least 2, because the integer divisions use width - 1 and height - 1.
    /// </summary>
    private static Texture2D Gradient(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four bytes per pixel, row after row: at width 64, x = 1 and y = 2 give (2 * 64 +
                // 1) * 4 = 516.
                var o = (y * width + x) * 4;
                // Multiplying before dividing keeps the integer steps fine: at width 64, x = 32
                // gives 8160 / 63 = 129 and x = 63 gives 255.
                rgba[o] = (byte)(255 * x / (width - 1));
                rgba[o + 1] = (byte)(255 * y / (height - 1));
                rgba[o + 2] = 160;
                rgba[o + 3] = 255;
            }
        }
        return new Texture2D("gradient", width, height, rgba);
    }
}
