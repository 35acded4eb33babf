using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Host.Framework.UI;

/// <summary>
/// A text with two more inline tags: an image tag that reserves a square and shows a sprite over it, and a link
/// tag whose text can be clicked (raising its target) and may be underlined in a colour.
/// </summary>
/// <remarks>
/// The layout gives every character of the displayed text a quad, tags and spaces included, so image anchors and
/// link ranges are both counted in characters of the displayed text.
/// </remarks>
public class UIRichText : Text, IPointerClickHandler
{
    private const string Dash = "—";

    private static readonly StringBuilder s_TextBuilder = new();

    /// <summary>Loads the sprite an image tag names; without it the built-in resources are asked.</summary>
    public static Func<string, Sprite?>? funLoadSprite;

    private string m_OutputText = "";
    private readonly List<Image> m_ImagesPool = [];
    private readonly List<int> m_ImagesVertexIndex = [];
    private readonly List<HrefInfo> m_HrefInfos = [];
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    [SerializeField] private HrefClickEvent m_OnHrefClick = new();

    public HrefClickEvent onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value;
    }

    protected override string DisplayedText => m_OutputText;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        UpdateQuadImage();
    }

    public void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(Value);
        m_ImagesVertexIndex.Clear();
        // A list of its own for each update: the sprite loader is a script's, and may set another rich text.
        var quads = new List<RichTextTags.Quad>();
        RichTextTags.ReadQuads(m_OutputText, quads);
        foreach (var quad in quads)
        {
            m_ImagesVertexIndex.Add(4 * quad.Index + 3);
            m_ImagesPool.RemoveAll(i => i == null);
            if (m_ImagesPool.Count == 0)
                m_ImagesPool.AddRange(GetComponentsInChildren<Image>());
            if (m_ImagesVertexIndex.Count > m_ImagesPool.Count)
                m_ImagesPool.Add(NewImage());
            var image = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            var name = quad.Name;
            if (image.Sprite == null || image.Sprite.Name != name)
                image.Sprite = funLoadSprite != null ? funLoadSprite(name) : Resources.Load<Sprite>(name);
            var size = Size(quad.Size);
            if (image.RectTransform is { } rect)
                rect.SizeDelta = new Vector2(size, size);
            image.Enabled = true;
        }
        for (var i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
        {
            if (m_ImagesPool[i] != null)
                m_ImagesPool[i].Enabled = false;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (RectTransform is not { } rect || !rect.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var point))
            return;
        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (point.X >= box.XMin && point.X < box.XMax && point.Y >= box.YMin && point.Y < box.YMax)
                {
                    m_OnHrefClick.Invoke(info.name);
                    return;
                }
            }
        }
    }

    /// <summary>Reads the links of the text and returns it without their tags.</summary>
    protected virtual string GetOutputText(string outputText)
    {
        m_HrefInfos.Clear();
        s_TextBuilder.Clear();
        var links = new List<RichTextTags.Link>();
        RichTextTags.ReadLinks(outputText, s_TextBuilder, links);
        foreach (var link in links)
        {
            var info = new HrefInfo
            {
                startIndex = link.DisplayIndex * 4,
                endIndex = (link.DisplayIndex + link.Shown.Length - 1) * 4 + 3,
                name = link.Target,
                lineColor = link.LineColor,
            };
            if (info.lineColor.Length > 0)
            {
                // The colour rides in the target after one separator character: cut exactly what was matched.
                var at = link.Target.IndexOf("color=", StringComparison.Ordinal);
                if (at >= 0)
                    info.name = link.Target[..Math.Max(0, at - 1)];
            }
            m_HrefInfos.Add(info);
        }
        return s_TextBuilder.ToString();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        var count = vh.CurrentVertCount;
        var vertex = new UIVertex();
        for (var i = 0; i < m_ImagesVertexIndex.Count && i < m_ImagesPool.Count; i++)
        {
            var e = m_ImagesVertexIndex[i];
            if (e >= count || e < 3)
                continue;
            vh.PopulateUIVertex(ref vertex, e);
            if (m_ImagesPool[i] is { RectTransform: { } rect })
            {
                var size = rect.SizeDelta;
                rect.LocalPosition = new Vector3(vertex.Position.X + size.X / 2, vertex.Position.Y + size.Y / 2, 0);
            }
            var corner = new UIVertex();
            vh.PopulateUIVertex(ref corner, e - 3);
            vertex.Position = corner.Position;
            vh.SetUIVertex(vertex, e);
            vh.SetUIVertex(vertex, e - 1);
            vh.SetUIVertex(vertex, e - 2);
        }
        m_ImagesVertexIndex.Clear();
        foreach (var info in m_HrefInfos)
            Measure(vh, info);
        foreach (var info in m_HrefInfos)
        {
            if (info.lineColor.Length > 0)
                Underline(vh, info);
        }
    }

    protected override void CloneFrom(Component original, CloneMap map)
    {
        base.CloneFrom(original, map);
        // The field copy shared the original's click event: the copy gets its own, with the stored listeners only.
        m_OnHrefClick = new HrefClickEvent();
        m_OnHrefClick.CopyPersistentCalls(((UIRichText)original).m_OnHrefClick, map);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_OnHrefClick.RemoveAllListeners();
        s_TextBuilder.Clear();
    }

    // One box per line the link runs over: a vertex left of the running box's left edge starts a new line.
    private static void Measure(VertexHelper vh, HrefInfo info)
    {
        info.boxes.Clear();
        var count = vh.CurrentVertCount;
        if (info.startIndex >= count)
            return;
        var vertex = new UIVertex();
        vh.PopulateUIVertex(ref vertex, info.startIndex);
        var min = new Vector2(vertex.Position.X, vertex.Position.Y);
        var max = min;
        for (var i = info.startIndex; i < info.endIndex && i < count; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            var p = new Vector2(vertex.Position.X, vertex.Position.Y);
            if (p.X < min.X)
            {
                info.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
                min = max = p;
            }
            else
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        info.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    private void Underline(VertexHelper vh, HrefInfo info)
    {
        var generator = new TextGenerator();
        var prefix = "<color=" + info.lineColor + ">";
        var settings = GetGenerationSettings(RectTransform?.Rect.Size ?? Vector2.Zero);
        settings.RichText = true;
        if (!generator.Populate(prefix + Dash + "</color>", settings))
            return;
        // The dash is the character after the colour tag.
        var first = prefix.Length * 4;
        if (generator.VertexCount < first + 4)
            return;
        foreach (var box in info.boxes)
        {
            var top = box.YMin + 0.2f * FontSize - 4;
            var bottom = box.YMin - 4;
            Vector3[] corners = [new(box.XMin, top, 0), new(box.XMax, top, 0), new(box.XMax, bottom, 0), new(box.XMin, bottom, 0)];
            for (var k = 0; k < 4; k++)
            {
                m_TempVerts[k] = generator.Verts[first + k];
                m_TempVerts[k].Position = corners[k];
            }
            vh.AddUIVertexQuad(m_TempVerts);
        }
    }

    private Image NewImage()
    {
        var go = new GameObject("RichTextImage") { Layer = GameObject.Layer };
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(RectTransform, false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        return go.AddComponent<Image>();
    }

    // "40", "40.5" or "40%": the number, read the same way in every culture; anything else is 0.
    private static float Size(string text) =>
        float.TryParse(text.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) ? size : 0;

    /// <summary>A link of the displayed text: its vertex range, target, underline colour and the boxes it covers.</summary>
    public class HrefInfo
    {
        public int startIndex;
        public int endIndex;
        public string name = "";
        public string lineColor = "";
        public readonly List<Rect> boxes = [];
    }

    /// <summary>Raised with the target of the clicked link.</summary>
    [Serializable]
    public class HrefClickEvent : UIEvent<string>;
}
