/*
 * Runs the bundle builder on a content folder inside a temporary folder and checks the result by
 * reading the written bundles, maps and manifests back. xUnit makes a new instance for each test
 * case, so a case starts with no content, output or keys. A test fills the content folder with
 * CopyDemo or temp.Write, calls Build, and only then reads through Bundle, Manifest or Snapshot.
 * The theories on grouping rules, bad rules and server paths build nothing and call BuildSettings
 * or Builder directly.
 */
using System.Security.Cryptography;
using System.Text;
using BundleBuilder;
using Engine.Assets;
using Engine.Crypto;
using Engine.Json;

namespace Tools.Tests.BundleBuilder;

public sealed class BuilderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Only names the folder; it exists once CopyDemo or temp.Write has put a file in it.
    /// </summary>
    private string Content => temp.Combine("content");

    private string Out => temp.Combine("out");

    /// <summary>
    /// The key folder stays the same whatever outDir is, so signed builds into two outputs within
    /// one test share their keys and can be compared byte for byte.
    /// </summary>
    private BuildReport Build(LuaMode? lua = null, string? server = null, string? outDir = null) =>
        Builder.Build(new BuildOptions(Content, outDir ?? Out, temp.Combine("keys")) { Lua = lua, ServerDir = server });

    /// <summary>
    /// The copy does not overwrite: call it once per test, before temp.Write adds or replaces
    /// files, or File.Copy throws on a file already there.
    /// </summary>
    private void CopyDemo() => Repository.CopyGame(Content);

    /// <summary>
    /// The name is the path below AssetBundles, as BuildReport.Bundles lists it. A null from the
    /// reader becomes an exception carrying that name.
    /// </summary>
    private BundleContents Bundle(string name) =>
        BundleReader.Read(File.ReadAllBytes(Path.Combine(Out, "AssetBundles", name)), name) ?? throw new InvalidDataException(name);

    private ManifestDocument Manifest()
    {
        // The bundle that holds the manifest has the same name as the output folder, so this reads
        // AssetBundles/AssetBundles.
        var bundle = Bundle("AssetBundles");
        return ManifestDocument.Parse(bundle.Slice(bundle.Entries.Single(e => e.Name == "AssetBundleManifest")).Span)!;
    }

    /// <summary>
    /// Keys are relative paths, so trees under different roots compare equal when they hold the
    /// same files with the same bytes.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    [Fact]
    public void DemoContentBecomesBundlesMapsAndManifests()
    {
        CopyDemo();

        var report = Build();

        // The order counts too: names run in ordinal order, which puts the capital of AssetBundles
        // before the lower-case names.
        Assert.Equal(
            ["AssetBundles", "assetsmap_bytes.assetbundle", "atlas/common_spriteatlas.assetbundle", "lua/extra.assetbundle",
             "lua/game.assetbundle", "lua/lua-framework.assetbundle", "prefabs/ui/game/uimain_prefab.assetbundle",
             "prefabs/ui/update/uilaunch_prefab.assetbundle",
             "prefabs/ui/update/uimessagebox_prefab.assetbundle", "ui/images.assetbundle"],
            report.Bundles);
        var mapBundle = Bundle("assetsmap_bytes.assetbundle");
        var map = Encoding.UTF8.GetString(mapBundle.Slice(mapBundle.Entries.Single()).Span);
        Assert.Equal("Assets/AssetsPackage/AssetsMap.bytes", mapBundle.Entries.Single().Name);
        // One line per asset, bundle then package path, each ended by a newline, the last
        // included. The comma parts the two fields, which is why a file name with a comma fails
        // the build below. The atlas is a single asset here: its images get no lines of their own.
        Assert.Equal(
            "atlas/common_spriteatlas.assetbundle,Atlas/Common.spriteatlas\n" +
            "lua/extra.assetbundle,Lua/Extra/Extra.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/Game.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/Hotfix/HotfixMain.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/Languages/Chinese_TW.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/Languages/English.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/Languages/Languages.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/Main.lua.bytes\n" +
            "lua/game.assetbundle,Lua/Game/UI/MainScreen.lua.bytes\n" +
            "lua/lua-framework.assetbundle,Lua/Lua-Framework/Common/Common.lua.bytes\n" +
            "lua/lua-framework.assetbundle,Lua/Lua-Framework/Framework/Localization/Localization_Config.lua.bytes\n" +
            "prefabs/ui/game/uimain_prefab.assetbundle,Prefabs/UI/Game/UIMain.prefab\n" +
            "prefabs/ui/update/uilaunch_prefab.assetbundle,Prefabs/UI/Update/UILaunch.prefab\n" +
            "prefabs/ui/update/uimessagebox_prefab.assetbundle,Prefabs/UI/Update/UIMessageBox.prefab\n" +
            "ui/images.assetbundle,UI/Images/logo.png\n",
            map);

        // The template refers to the logo by path, so its bundle depends on the image bundle; the atlas is late-bound.
        var manifest = Manifest();
        Assert.Equal(["ui/images.assetbundle"], manifest.GetAllDependencies("prefabs/ui/update/uilaunch_prefab.assetbundle"));
        Assert.Empty(manifest.GetAllDependencies("lua/game.assetbundle"));
        // AssetBundles is left out because it contains this manifest, and a file cannot carry its
        // own hash.
        foreach (var name in report.Bundles.Where(n => n != "AssetBundles"))
            Assert.Equal(Hash128.FromBytes(MD5.HashData(File.ReadAllBytes(Path.Combine(Out, "AssetBundles", name)))), manifest.GetHash(name));

        // The folder's one image, logo.png, gives two entries, the sprite before its texture. The
        // pivot and border test relies on that order when it parses entry 0.
        var image = Bundle("ui/images.assetbundle");
        Assert.Equal([AssetKind.Sprite, AssetKind.Texture], image.Entries.Select(e => e.Kind));
        var atlas = Bundle("atlas/common_spriteatlas.assetbundle");
        var atlasData = AtlasData.Parse(atlas.Slice(atlas.Entries.Single(e => e.Kind == AssetKind.SpriteAtlas)).Span, "atlas")!;
        Assert.Equal("Common", atlasData.Tag);
        Assert.Equal(["button", "icon"], atlasData.Sprites.Select(s => s.Name));
        // Sprite 0 is the button, by the order of names just checked.
        Assert.Equal((32f, 16f), (atlasData.Sprites[0].Width, atlasData.Sprites[0].Height));

        Assert.Equal("DEV", File.ReadAllText(Path.Combine(Out, "AssetBundles", "channel_name.bytes")));
    }

    [Fact]
    public void ResourceManifestListsEveryBundleWithSizeAndMd5AndTheServerLayoutFollowsIt()
    {
        CopyDemo();

        var report = Build(server: temp.Combine("server"));

        var text = File.ReadAllText(Path.Combine(Out, "AssetBundles", "manifest.bytes"));
        var manifest = JsonReader.ParseObject(text)!;
        Assert.Equal("1", manifest["build"]);
        Assert.Equal("1.0.0", manifest["version"]);
        var assets = (OrderedDictionary<string, object?>)manifest["assets"]!;
        // Unlike the bundle manifest above, this list includes AssetBundles itself, and it keeps
        // the report's order.
        Assert.Equal(report.Bundles, assets.Keys);
        foreach (var (name, value) in assets)
        {
            var entry = (OrderedDictionary<string, object?>)value!;
            var bytes = File.ReadAllBytes(Path.Combine(Out, "AssetBundles", name));
            var md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
            // The cast unboxes, so the size must have been parsed as exactly a long; any other
            // number type would throw.
            Assert.Equal((name, (long)bytes.Length, md5), ((string)entry["name"]!, (long)entry["size"]!, (string)entry["md5"]!));
            // The server copy has the bundle's bytes under a name made from their MD5, so changed
            // content gets a new path.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(temp.Combine("server"), Builder.ServerPath(name, md5))));
        }

        Assert.Equal(text, File.ReadAllText(temp.Combine("server", "manifest.bytes")));
        // Writing the parsed document again must give the same text, which pins spacing and key
        // order to those of JsonWriter.
        Assert.Equal(JsonWriter.Write(manifest), text);
        // The dev server's update-list reply offers exactly the versions in the manifest, from the layout itself.
        Assert.Equal(
            """{"appVer":"1","resVer":"1.0.0","manifest":"{base}manifest.bytes","resUrl":"{base}"}""",
            File.ReadAllText(temp.Combine("server", Builder.UpdateListReplyName)));
    }

    [Theory]
    [InlineData("lua/game.assetbundle", "0123456789abcdef0123456789abcdef", "lua/0123456789abcdef0123456789abcdef")]
    [InlineData("AssetBundles", "0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    public void ServerPathKeepsTheFolderAndNamesTheFileByMd5(string name, string md5, string expected) =>
        Assert.Equal(expected, Builder.ServerPath(name, md5));

    [Fact]
    public void RebuildingTheSameInputGivesTheSameBytesAndWritesNothing()
    {
        CopyDemo();
        Build(LuaMode.Signed, temp.Combine("server"));
        var first = Snapshot(Out);

        // Same output, same server folder and the keys made by the first build: nothing differs,
        // so the count below must be zero.
        var second = Build(LuaMode.Signed, temp.Combine("server"));
        // This output starts empty, so equal bytes here prove that building is repeatable, not
        // just that unchanged files were left alone. Signed scripts can match because PKCS#1 v1.5
        // signatures are deterministic for a given key.
        Build(LuaMode.Signed, outDir: temp.Combine("elsewhere"));

        Assert.Equal(0, second.FilesWritten);
        Assert.Equal(first, Snapshot(Out));
        Assert.Equal(first, Snapshot(temp.Combine("elsewhere")));
    }

    [Fact]
    public void RemovedContentDisappearsFromTheOutput()
    {
        CopyDemo();
        Build(server: temp.Combine("server"));
        // Written after the first build, so the builder did not make it and its clean-up must
        // leave it.
        temp.Write("server/unrelated.txt", "kept");
        // Extra.lua is the only asset in its bundle, so the whole bundle has to go, not just one
        // entry.
        File.Delete(Path.Combine(Content, "AssetsPackage", "Lua", "Extra", "Extra.lua"));

        var report = Build(server: temp.Combine("server"));

        Assert.DoesNotContain("lua/extra.assetbundle", report.Bundles);
        Assert.False(File.Exists(Path.Combine(Out, "AssetBundles", "lua", "extra.assetbundle")));
        Assert.False(Directory.Exists(Path.Combine(Out, "AssetBundles", "lua", "extra")));
        Assert.True(report.FilesRemoved >= 2);
        Assert.True(File.Exists(temp.Combine("server", "unrelated.txt")));
    }

    [Fact]
    public void ScriptsAreStoredPlainEncryptedOrSignedWithKeysFromTheKeyFolder()
    {
        // One script without a final newline, so the stored bytes can be compared exactly with the
        // source below.
        temp.Write("content/AssetsPackage/Lua/Game/Main.lua", "print('hi')");
        var source = "print('hi')"u8.ToArray();
        // Reads the bundle afresh on each call, because every Build here replaces the same output
        // file.
        byte[] Script()
        {
            var bundle = Bundle("lua/game.assetbundle");
            return bundle.Slice(bundle.Entries.Single(e => e.Name == "Assets/AssetsPackage/Lua/Game/Main.lua.bytes")).ToArray();
        }

        Build(LuaMode.Plain);
        Assert.Equal(source, Script());
        // Has to be checked before the next build, since the encrypted and signed modes create the
        // key folder.
        Assert.False(Directory.Exists(temp.Combine("keys")));

        Build(LuaMode.Xxtea);
        var key = File.ReadAllText(temp.Combine("keys", ScriptKeys.XxteaFile));
        // The file's text is itself the key: its UTF-8 bytes go straight to the cipher, without
        // decoding.
        Assert.Matches("^[a-z0-9]{22}$", key);
        Assert.Equal(source, Xxtea.Decrypt(Script(), Encoding.UTF8.GetBytes(key)));

        Build(LuaMode.Signed);
        var signed = Script();
        // The signature comes first and the untouched source follows: 128 + 11 = 139 bytes for
        // this script.
        Assert.Equal(128 + source.Length, signed.Length);
        var publicKey = File.ReadAllText(temp.Combine("keys", ScriptKeys.PublicKeyFile));
        // A 128-byte signature means a 1024-bit key. Its public CSP blob takes 8 + 12 + 128 = 148
        // bytes, which Base64 turns into 200 characters.
        Assert.Equal(200, publicKey.Length);
#pragma warning disable SYSLIB0021
        // The concrete class is needed because ImportCspBlob is not a member of the RSA base
        // class.
        using var rsa = new RSACryptoServiceProvider();
#pragma warning restore SYSLIB0021
        rsa.ImportCspBlob(Convert.FromBase64String(publicKey));
        // Only the source after the first 128 bytes is signed; hash and padding must match the
        // builder's or the check returns false.
        Assert.True(rsa.VerifyData(signed.AsSpan(128), signed.AsSpan(0, 128), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));

        // Existing keys are reused, never replaced.
        Build(LuaMode.Xxtea);
        Assert.Equal(key, File.ReadAllText(temp.Combine("keys", ScriptKeys.XxteaFile)));
        Assert.Equal(publicKey, File.ReadAllText(temp.Combine("keys", ScriptKeys.PublicKeyFile)));
    }

    [Fact]
    public void AnImageMayCarryItsPivotAndBorderBesideIt()
    {
        CopyDemo();
        // The side file is named after the whole image file name plus .sprite. Four different
        // border numbers would show up any swapped sides.
        temp.Write("content/AssetsPackage/UI/Images/logo.png.sprite", "{ \"pivot\": [0, 1], \"border\": [4, 3, 2, 1] }");
        temp.Write("content/AssetsPackage/Atlas/Common.spriteatlas/icon.png.sprite", "{ \"border\": [1, 1, 1, 1] }");

        Build();

        var images = Bundle("ui/images.assetbundle");
        // Still the sprite and its texture: the side file changes the sprite's data and adds no
        // entry.
        Assert.Equal(2, images.Entries.Count);
        var logo = SpriteData.Parse(images.Slice(images.Entries[0]).Span, "logo")!;
        Assert.Equal((0f, 1f, new System.Numerics.Vector4(4, 3, 2, 1)), (logo.PivotX, logo.PivotY, logo.Border));
        var atlas = Bundle("atlas/common_spriteatlas.assetbundle");
        var sprites = AtlasData.Parse(atlas.Slice(atlas.Entries.Single(e => e.Kind == AssetKind.SpriteAtlas)).Span, "atlas")!.Sprites;
        // Sprites come as button, then icon. The button has no side file and keeps a zero border.
        Assert.Equal([default, new System.Numerics.Vector4(1)], sprites.Select(x => x.Border));
    }

    /// <summary>
    /// Too few numbers, a negative border, a pivot that is no array, and text that is not JSON:
    /// each must stop the build with the file named.
    /// </summary>
    [Theory]
    [InlineData("{ \"border\": [1, 2] }")]
    [InlineData("{ \"border\": [-1, 0, 0, 0] }")]
    [InlineData("{ \"pivot\": \"middle\" }")]
    [InlineData("not json")]
    public void ABadSpriteFileFailsTheBuild(string text)
    {
        CopyDemo();
        temp.Write("content/AssetsPackage/UI/Images/logo.png.sprite", text);

        Assert.Contains("logo.png.sprite", Assert.Throws<BuildException>(() => Build()).Message);
    }

    /// <summary>
    /// A folder rule puts all below it in one bundle and matches whole path parts, so Lua/Game does
    /// not catch Lua/GameExtra. A file rule gives each file its own bundle, with the extension's
    /// dot turned into an underscore: A.prefab becomes a_prefab. Names are lower-cased and lose
    /// their spaces. In the two-line cases the deeper rule, given last, decides.
    /// </summary>
    [Theory]
    [InlineData("", "Lua/Game/Main.lua.bytes", "lua/game.assetbundle")]
    [InlineData("", "top.txt", "top_txt.assetbundle")]
    [InlineData("", "UI/My Panel/a.png", "ui/mypanel.assetbundle")]
    [InlineData("folder Lua/Game", "Lua/Game/UI/Main.lua.bytes", "lua/game.assetbundle")]
    [InlineData("folder Lua/Game", "Lua/GameExtra/x.txt", "lua/gameextra.assetbundle")]
    [InlineData("file Prefabs", "Prefabs/UI/A.prefab", "prefabs/ui/a_prefab.assetbundle")]
    [InlineData("file Prefabs\nfolder Prefabs/UI", "Prefabs/UI/A.prefab", "prefabs/ui.assetbundle")]
    [InlineData("folder Prefabs/UI\nfile Prefabs/UI/Big", "Prefabs/UI/Big/B.prefab", "prefabs/ui/big/b_prefab.assetbundle")]
    public void GroupingRules(string rules, string packagePath, string bundle) =>
        Assert.Equal(bundle, BuildSettings.Parse(rules).BundleOf(packagePath));

    [Theory]
    [InlineData("lua rot13")]
    [InlineData("version 1.0")]
    [InlineData("build one")]
    [InlineData("folder ../up")]
    [InlineData("folder a//b")]
    [InlineData("bundle x")]
    [InlineData("folder")]
    public void BadRulesAreRefusedWithTheLine(string rules) =>
        Assert.Contains("bundles.rules:1", Assert.Throws<BuildException>(() => BuildSettings.Parse(rules)).Message);

    /// <summary>
    /// Each case pairs one bad file with a piece of the message it must cause. The Package case
    /// lies outside AssetsPackage and clashes with the resource manifest that the builder writes
    /// under that name.
    /// </summary>
    [Theory]
    [InlineData("AssetsPackage/AssetsMap.bytes", "x", "written by the builder")]
    [InlineData("AssetsPackage/UI/bad.png", "not a png", "not a PNG")]
    [InlineData("AssetsPackage/UI/a.prefab", "{ not json", "not valid JSON")]
    [InlineData("AssetsPackage/UI/b.prefab", "[]", "not a JSON object")]
    [InlineData("AssetsPackage/UI/c.prefab", "{\"x\":{\"$asset\":\"UI/missing.png\"}}", "UI/missing.png")]
    [InlineData("Package/manifest.bytes", "{}", "would replace a built file")]
    [InlineData("AssetsPackage/UI/gone.png.sprite", "{}", "describes an image that is not there")]
    [InlineData("AssetsPackage/UI/a,b.txt", "x", "UI/a,b.txt has a comma")]
    public void BadContentFailsTheBuildNamingTheFile(string file, string text, string message)
    {
        // A valid script goes in first, so the file under test is the only thing wrong with the
        // content.
        temp.Write("content/AssetsPackage/Lua/Game/Main.lua", "print('hi')");
        temp.Write(Path.Combine("content", file), text);

        Assert.Contains(message, Assert.Throws<BuildException>(() => Build()).Message);
    }
}
