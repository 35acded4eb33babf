using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Fonts;

namespace Engine.UI;

/// <summary>
/// A graphic that shows text laid out by a <see cref="TextGenerator"/>: one quad per character of its string.
/// It lays out again when its text, settings or rectangle change, and when its font's atlas grows.
/// </summary>
public abstract class TextGraphic : Graphic
{
    [SerializeField] private string value = "";
    [SerializeField] private Font? font;
    [SerializeField] private int fontSize = 14;
    [SerializeField] private FontStyle fontStyle;
    [SerializeField] private float lineSpacing = 1;
    [SerializeField] private bool supportRichText = true;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private Font? subscribed;
    private TextGenerator? cachedGenerator;
    private TextGenerator? layoutGenerator;

    /// <summary>The string shown, tags included.</summary>
    public virtual string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; the system font when none is set.</summary>
    public Font Font
    {
        get => font ?? Font.Default;
        set => Set(ref font, value);
    }

    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(1, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => supportRichText;
        set => Set(ref supportRichText, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    /// <inheritdoc />
    public override ITexture? MainTexture => Font.Atlas;

    /// <summary>The generator of the last mesh: its lines and characters are those of the text as displayed.</summary>
    public TextGenerator CachedTextGenerator => cachedGenerator ??= new TextGenerator();

    /// <summary>A second generator for measuring, so that measuring leaves the displayed layout alone.</summary>
    public TextGenerator CachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    /// <summary>Screen pixels per canvas unit of the canvas that draws this text.</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1;

    /// <summary>Width the displayed text needs on one line per paragraph.</summary>
    public float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(DisplayedText, GetGenerationSettings(Vector2.Zero));

    /// <summary>Height the displayed text needs at the rectangle's width.</summary>
    public float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(DisplayedText, GetGenerationSettings(new Vector2(RectTransform?.Rect.Width ?? 0, 0)));

    /// <summary>The settings this component lays out with, for a rectangle of the given size.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = fontSize,
        FontStyle = fontStyle,
        LineSpacing = lineSpacing,
        RichText = supportRichText,
        TextAnchor = alignment,
        GenerationExtents = extents,
        Pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f),
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        ScaleFactor = PixelsPerUnit,
        Color = VertexColor,
    };

    /// <summary>The string the mesh is built from; subclasses may show something other than <see cref="Value"/>.</summary>
    protected virtual string DisplayedText => Value;

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is not { } rt) return;
        var generator = CachedTextGenerator;
        if (!generator.Populate(DisplayedText, GetGenerationSettings(rt.Rect.Size))) return;
        var verts = generator.Verts;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (var i = 0; i + 3 < verts.Count; i += 4)
        {
            for (var k = 0; k < 4; k++) quad[k] = verts[i + k];
            vh.AddUIVertexQuad(quad);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Subscribe(Font);
        base.OnEnable();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Subscribe(null);
        base.OnDisable();
    }

    private void Subscribe(Font? target)
    {
        if (subscribed == target) return;
        if (subscribed != null) subscribed.AtlasRebuilt -= OnAtlasRebuilt;
        subscribed = target;
        if (subscribed != null) subscribed.AtlasRebuilt += OnAtlasRebuilt;
    }

    // The atlas moved every glyph: lay out again, even with the same text and settings.
    private void OnAtlasRebuilt(Font _)
    {
        cachedGenerator?.Invalidate();
        SetVerticesDirty();
    }

    private void Set<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue)) return;
        field = newValue;
        if (IsActiveAndEnabled) Subscribe(Font);
        SetVerticesDirty();
        SetLayoutDirty();
    }
}
