/*
 * Checks how an opened bundle hands out its assets, when textures decode, and how the list of open
 * bundles and the path lookups follow loads and unloads. Most tests open TestBundles.Sample() from
 * memory; only the file test writes to the temporary folder. The list of open bundles is static
 * and shared, so the tests that compare it whole rely on starting with none open. Refused input is
 * expected to give null or an empty texture rather than an exception, and several tests also look
 * for the failure in the log.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public sealed class AssetBundleTests : EngineProbeTest
{
    private readonly TempFolder folder = new("bundle-tests-");

    protected override void OnDispose() => folder.Dispose();

    [Fact]
    public void AssetsLoadByNameTypedOrUntypedAndOnceEach()
    {
        var bundle = AssetBundle.LoadFromMemory(TestBundles.Sample())!;

        var text = bundle.LoadAsset<TextAsset>(TestBundles.Text)!;
        // The text starts with "p", yet the first byte is 0xEF, which opens a UTF-8 byte order
        // mark: Bytes keeps the mark and Text leaves it out.
        Assert.Equal("print('hé')", text.Text);
        Assert.Equal(0xEF, text.Bytes[0]);
        Assert.Same(text, bundle.LoadAsset(TestBundles.Text));

        // One name holds both a sprite and a texture. Without a type the sprite is returned; with
        // a type the matching one is, and the sprite points at the very texture object that a
        // direct load gives.
        Assert.IsType<Sprite>(bundle.LoadAsset(TestBundles.Image));
        var texture = bundle.LoadAsset<Texture2D>(TestBundles.Image)!;
        Assert.Same(texture, bundle.LoadAsset<Sprite>(TestBundles.Image)!.Texture);
        Assert.Equal([9, 8, 7], bundle.LoadAsset<BinaryAsset>("Assets/AssetsPackage/Data/blob.dat")!.Bytes);
        // A name that exists under another type gives null, as does a name that differs only in
        // letter case.
        Assert.Null(bundle.LoadAsset<TextAsset>(TestBundles.Image));
        Assert.Null(bundle.LoadAsset("Assets/AssetsPackage/UI/Dot.png"));
        Assert.Equal("ui/sample.assetbundle", bundle.Name);
        Assert.Contains(TestBundles.Atlas, bundle.GetAllAssetNames());
    }

    [Fact]
    public void TexturesKnowTheirSizeAtOnceAndDecodeOnFirstUse()
    {
        var texture = AssetBundle.LoadFromMemory(TestBundles.Sample())!.LoadAsset<Texture2D>(TestBundles.Image)!;

        // Asking for the size must not trigger decoding, which is why IsDecoded is still false
        // afterwards.
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.False(texture.IsDecoded);
        // Four bytes per pixel in the order red, green, blue, alpha: 2 x 2 pixels make 16 bytes,
        // the last pixel being white at alpha 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 }, texture.GetPixels());
        Assert.True(texture.IsDecoded);

        // Releasing drops only the decoded pixels; the next GetPixels decodes them again from the
        // stored image.
        texture.ReleaseDecoded();
        Assert.False(texture.IsDecoded);
        Assert.Equal(16, texture.GetPixels().Length);
    }

    [Fact]
    public void ATextureThatIsNoPngIsEmptyAndLogged()
    {
        var texture = AssetBundle.LoadFromMemory(TestBundles.Sample())!.LoadAsset<Texture2D>("Assets/AssetsPackage/UI/broken.png")!;

        Assert.Equal((0, 0), (texture.Width, texture.Height));
        Assert.Empty(texture.GetPixels());
        Assert.Contains(Log.Failures, e => e.Contains("broken.png"));
    }

    [Fact]
    public void AnImageLargerThanTheLimitIsRefusedBeforeDecoding()
    {
        // Works on a copy because TestBundles.Png is shared with other tests.
        var png = (byte[])TestBundles.Png.Clone();
        // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte type, so
        // the width is at 16 and the height at 20, both big-endian. At four bytes a pixel, 100,000
        // by 100,000 would need 40 billion bytes.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);

        var texture = new Texture2D("huge", png);

        Assert.Equal((0, 0), (texture.Width, texture.Height));
        Assert.Empty(texture.GetPixels());
        // Single, not Contains: reading the size and then the pixels must not log the refusal
        // twice.
        Assert.Single(Log.Failures, e => e.Contains("larger than"));
    }

    [Fact]
    public void AnAtlasCutsItsSpritesFromItsTextures()
    {
        var atlas = AssetBundle.LoadFromMemory(TestBundles.Sample())!.LoadAsset<SpriteAtlas>(TestBundles.Atlas)!;

        Assert.Equal(("Common", 2), (atlas.Tag, atlas.SpriteCount));
        var right = atlas.GetSprite("right")!;
        Assert.Equal(new Rect(1, 0, 1, 2), right.Rect);
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0, 0.25f, 0), right.Border);
        Assert.Equal(default, atlas.GetSprite("left")!.Border);
        // Sprites cut from the same image share one texture object instead of holding a copy each.
        Assert.Same(atlas.GetSprite("left")!.Texture, right.Texture);
        Assert.Null(atlas.GetSprite("middle"));
    }

    [Fact]
    public void BundlesOpenFromFilesAndFileUrlsAndJoinTheRegistry()
    {
        var path = folder.Combine("sample.assetbundle");
        File.WriteAllBytes(path, TestBundles.Sample());

        // A path and a file URL to the same file open two separate bundles, listed in the order
        // they were opened.
        var fromPath = AssetBundle.LoadFromFile(path);
        var fromUrl = AssetBundle.LoadFromFile(new Uri(path).AbsoluteUri);

        Assert.NotNull(fromPath);
        Assert.NotNull(fromUrl);
        Assert.Equal([fromPath, fromUrl], AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(AssetBundle.LoadFromFile(folder.Combine("missing.assetbundle")));
        Assert.Contains(Log.Failures, e => e.Contains("missing.assetbundle"));
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Null(AssetBundle.LoadFromMemory(null));
        // The three failed opens before this must not have joined the list.
        Assert.Equal(2, AssetBundle.GetAllLoadedAssetBundles().Count);
    }

    [Fact]
    public void UnloadsInAnyOrderLeaveTheRestOldestFirst()
    {
        var bundles = Enumerable.Range(0, 5).Select(_ => AssetBundle.LoadFromMemory(TestBundles.Sample())!).ToArray();

        // Starting from 0, 1, 2, 3, 4, these calls leave 1, 2, 4, the second unload of 0 changing
        // nothing. The new bundle goes to the end, and unloading 4 leaves 1, 2, later.
        bundles[3].Unload(false);
        bundles[0].Unload(false);
        bundles[0].Unload(false);
        var later = AssetBundle.LoadFromMemory(TestBundles.Sample())!;
        bundles[4].Unload(false);

        Assert.Equal([bundles[1], bundles[2], later], AssetBundle.GetAllLoadedAssetBundles());
        // Paths resolve from the oldest bundle still open.
        Assert.Same(bundles[1].LoadAsset<TextAsset>(TestBundles.Text), AssetReferences.Resolve(TestBundles.Text[AssetReferences.AssetPathPrefix.Length..], typeof(TextAsset)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadingKeepsOrDestroysTheLoadedObjects(bool unloadAllLoadedObjects)
    {
        var bundle = AssetBundle.LoadFromMemory(TestBundles.Sample())!;
        var text = bundle.LoadAsset<TextAsset>(TestBundles.Text);

        bundle.Unload(unloadAllLoadedObjects);

        // The engine's == treats an unloaded object as null although the reference still exists,
        // so Assert.Null would not do here. The last line calls a method on that same reference
        // and gets null instead of an exception.
        Assert.True(bundle == null);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // With false the text outlives its bundle; with true it is destroyed with it and compares
        // equal to null.
        Assert.Equal(unloadAllLoadedObjects, text == null);
        Assert.Null(bundle!.LoadAsset(TestBundles.Text));
    }

    [Fact]
    public void TheSameBytesOpenTwiceAsTwoBundles()
    {
        var bytes = TestBundles.Sample();

        var first = AssetBundle.LoadFromMemory(bytes)!;
        var second = AssetBundle.LoadFromMemory(bytes)!;

        Assert.NotSame(first, second);
        Assert.NotSame(first.LoadAsset(TestBundles.Text), second.LoadAsset(TestBundles.Text));
    }

    [Fact]
    public void BuiltInResourcesAnswerByPathWithOrWithoutExtension()
    {
        var bundle = AssetBundle.LoadFromMemory(TestBundles.Sample())!;
        Resources.Mount(bundle);
        var registered = new TextAsset("x", "y");
        Resources.Register("Fonts/Default", registered);

        Assert.Same(registered, Resources.Load<TextAsset>("Fonts/Default"));
        // The path has no extension, and the requested type picks the sprite over the texture of
        // the same name.
        Assert.Same(bundle.LoadAsset<Sprite>(TestBundles.Image), Resources.Load<Sprite>("Assets/AssetsPackage/UI/dot"));
        Assert.IsType<Texture2D>(Resources.Load<Texture2D>(TestBundles.Image));
        // The path is registered, but as a text asset, so asking for a sprite finds nothing.
        Assert.Null(Resources.Load<Sprite>("Fonts/Default"));

        bundle.Unload(false);
        Resources.UnloadUnusedAssets();
        // Once its bundle is unloaded, a mounted path must stop answering.
        Assert.Null(Resources.Load<Sprite>(TestBundles.Image));
    }
}
