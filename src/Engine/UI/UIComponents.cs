/*
 * Hands each listed component type to ComponentRegistry through one generic call per type. The
 * list is written out by hand and nothing is discovered by reflection, so a new component stays
 * out of this registration until a line is added for it. The class holds no state of its own, and
 * a repeated call simply goes through the same list again.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>Makes the UI components known to templates and scene documents by their type names.</summary>
public static class UIComponents
{
    /// <summary>Registers every UI component type (again after the engine was reset).</summary>
    public static void Register()
    {
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<Canvas>();
        ComponentRegistry.Register<CanvasScaler>();
        ComponentRegistry.Register<GraphicRaycaster>();
        ComponentRegistry.Register<EventSystem>();
        ComponentRegistry.Register<MouseInputModule>();
        ComponentRegistry.Register<EventTrigger>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<RawImage>();
        ComponentRegistry.Register<Text>();
        ComponentRegistry.Register<AdvancedText>();
        ComponentRegistry.Register<RectMask2D>();
        ComponentRegistry.Register<Selectable>();
        ComponentRegistry.Register<Button>();
        ComponentRegistry.Register<Slider>();
        ComponentRegistry.Register<ScrollRect>();
        ComponentRegistry.Register<Scrollbar>();
        ComponentRegistry.Register<Toggle>();
        ComponentRegistry.Register<ToggleGroup>();
        ComponentRegistry.Register<LayoutElement>();
        ComponentRegistry.Register<HorizontalLayoutGroup>();
        // The concrete group needs its own entry; its base, HorizontalOrVerticalLayoutGroup, gets
        // none here.
        ComponentRegistry.Register<VerticalLayoutGroup>();
        ComponentRegistry.Register<GridLayoutGroup>();
        ComponentRegistry.Register<ContentSizeFitter>();
        ComponentRegistry.Register<Camera>();
        ComponentRegistry.Register<SpriteRenderer>();
    }
}
