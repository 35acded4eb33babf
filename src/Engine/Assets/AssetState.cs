namespace Engine.Assets;

/// <summary>Forgets every loaded bundle, known atlas, built-in resource and resolver, for the engine's reset.</summary>
internal static class AssetState
{
    public static void Reset()
    {
        AssetBundle.UnloadAll();
        SpriteAtlasManager.Reset();
        Resources.Reset();
        AssetReferences.Resolver = null;
    }
}
