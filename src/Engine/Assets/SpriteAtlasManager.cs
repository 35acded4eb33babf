using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The late-bound atlas request: a sprite that names an atlas by tag asks here; an atlas already handed over is
/// given at once, otherwise <see cref="AtlasRequested"/> is raised with the tag and a callback through which its
/// handler hands the atlas over (at once or on a later frame). Main thread only.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);

    /// <summary>Raised for a tag whose atlas is not known; the handler calls the callback with the atlas, or with null.</summary>
    public static event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    /// <summary>Answers <paramref name="done"/> with the atlas of <paramref name="tag"/>, or null when nobody supplies it.</summary>
    public static void RequestAtlas(string tag, Action<SpriteAtlas?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Atlases.TryGetValue(tag, out var known) && known != null)
        {
            done(known);
            return;
        }

        var handler = AtlasRequested;
        if (handler == null)
        {
            Debug.LogWarning($"No one answers requests for the sprite atlas {tag}");
            done(null);
            return;
        }

        var answered = false;
        handler(tag, atlas =>
        {
            if (answered)
                return;
            answered = true;
            if (atlas != null)
                Register(atlas);
            done(atlas);
        });
    }

    /// <summary>Makes an atlas known under its tag (an atlas handed to a request is registered this way).</summary>
    public static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Atlases[atlas.Tag] = atlas;
    }

    internal static void Reset()
    {
        Atlases.Clear();
        AtlasRequested = null;
    }
}
