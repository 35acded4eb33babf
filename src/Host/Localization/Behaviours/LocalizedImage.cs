using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Localization;

/// <summary>
/// Shows, in the UI image component on the same object, the sprite that the key's translation names, chosen among
/// the sprites given in the layout. A name none of them has keeps the current sprite.
/// </summary>
public class LocalizedImage : LocalizedBehaviour
{
    private Image? image;
    private string imageName = "";

    [SerializeField]
    private Sprite?[] m_TranslationImage = new Sprite?[2];

    private readonly Dictionary<string, Sprite> m_dicImage = new(StringComparer.Ordinal);

    /// <summary>The sprite name last chosen.</summary>
    public string ImageName => imageName;

    public override void UpdateTranslation(Translation? translation)
    {
        m_dicImage.Clear();
        foreach (var sprite in m_TranslationImage ?? [])
        {
            if (sprite != null)
                m_dicImage.TryAdd(sprite.Name, sprite);
        }
        image ??= GetComponent<Image>();
        imageName = ShownText(translation);
        if (image != null && m_dicImage.TryGetValue(imageName, out var chosen))
            image.Sprite = chosen;
    }

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (string.IsNullOrEmpty(Fallback))
            Fallback = (image != null ? image.GameObject : GameObject).Name;
    }
}
