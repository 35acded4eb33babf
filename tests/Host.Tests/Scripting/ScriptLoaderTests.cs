/*
 * Checks how LuaManager's loaders find, unpack and refuse Lua modules. The bundle tests write
 * scripts, build bundles from them, load those and then call require or the loader itself; the
 * developer loaders read plain files instead. Scripts must be written before BuildBundles, and
 * some tests change a static key in AppConst after the build to provoke a refusal. Failures are
 * read from the log, because SafeDoString logs a Lua error instead of throwing it.
 */
using System.Text;
using BundleBuilder;
using Engine.IO;
using Host.Config;
using AssetBundles;
using Host.Scripting;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class ScriptLoaderTests : LuaHostTestBase
{
    [Fact]
    public void AModuleIsLookedUpInGameThenExtraThenLuaFrameworkAndTheEarliestFolderWins()
    {
        // The same path in two folders shows which one wins: UI/Main in Game beats Lua-Framework,
        // and so does Tools/Pick in Extra. Only/Here exists in Lua-Framework alone and is still
        // found.
        Script("Game", "UI/Main.lua", "return 'game'");
        Script("Lua-Framework", "UI/Main.lua", "return 'framework'");
        Script("Extra", "Tools/Pick.lua", "return 'extra'");
        Script("Lua-Framework", "Tools/Pick.lua", "return 'framework'");
        Script("Lua-Framework", "Only/Here.lua", "return 'framework'");
        BuildBundles();
        LoadBundles();

        Assert.Equal("game", Lua("require('UI.Main')"));
        Assert.Equal("extra", Lua("require('Tools.Pick')"));
        Assert.Equal("framework", Lua("require('Only.Here')"));
    }

    [Fact]
    public void TheLoaderRewritesTheModuleNameIntoTheChunkName()
    {
        Script("Game", "UI/Broken.lua", "error('broken on load')");
        BuildBundles();
        LoadBundles();
        var name = "UI.Broken";

        // The name is passed by ref: the loader turns 'UI.Broken' into 'UI/Broken.lua', which then
        // names the chunk in the error text checked below.
        Assert.NotNull(LuaManager.CustomLoader(ref name));
        Assert.Equal("UI/Broken.lua", name);
        Host.SafeDoString("require('UI.Broken')");
        Assert.Contains(Log.Errors, e => e.StartsWith("Lua exception : ", StringComparison.Ordinal) && e.Contains("UI/Broken.lua") && e.Contains("broken on load"));
    }

    [Fact]
    public void AModuleInNoFolderLogsTheLastPathTriedAndTheEnvironmentError()
    {
        BuildBundles();
        LoadBundles();

        Host.SafeDoString("require('No.Such')");

        var errors = Log.Errors.ToList();
        // The order counts: first the loader's own error, naming Lua-Framework as the last folder
        // tried, then the failed require.
        Assert.Equal("MapAssetPath failed : Lua/Lua-Framework/No/Such.lua.bytes", errors[0]);
        Assert.StartsWith("Lua exception : ", errors[1]);
        Assert.Contains("No.Such", errors[1]);
    }

    [Fact]
    public void AMappedModuleWhoseBundleIsNotLoadedGivesThePreloadMessageAndLoadsNothing()
    {
        Script("Lua-Framework", "Late.lua", "return 'late'");
        BuildBundles();
        // Only the Game bundle is loaded. The path map still knows Late.lua, so it is the missing
        // bundle that stops the loader, which must not load it on demand.
        LoadBundles(Host.LuaGameAssetbundleName);
        var name = "Late";

        Assert.Null(LuaManager.CustomLoader(ref name));

        Assert.Contains("Load lua script failed : Lua/Lua-Framework/Late.lua.bytes, You should preload lua assetbundle first!!!", Log.Errors);
        Assert.False(AssetBundleManager.Instance.IsAssetBundleLoaded(Host.LuaFrameworkAssetbundleName));
    }

    [Theory]
    [InlineData(LuaMode.Plain)]
    [InlineData(LuaMode.Xxtea)]
    [InlineData(LuaMode.Signed)]
    public void EachProtectionModeLoadsItsScripts(LuaMode mode)
    {
        const string source = "return 'protected ' .. 'script'";
        Script("Game", "Guarded.lua", source);
        BuildBundles(mode);
        LoadBundles();
        var name = "Guarded";

        var bytes = LuaManager.CustomLoader(ref name)!;

        // Only encrypted scripts are changed by the loader; a signature is checked and cut by the wrapper around it.
        var script = Encoding.UTF8.GetBytes(source);
        // A signed script comes back with 128 bytes still in front of the source, while the Plain
        // and Xxtea results must equal the source byte for byte.
        if (mode == LuaMode.Signed)
            Assert.Equal(script, bytes[128..]);
        else
            Assert.Equal(script, bytes);
        Assert.Equal("protected script", Lua("require('Guarded')"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void AnEncryptedScriptThatDoesNotDecryptLogsAndGivesNothing()
    {
        Script("Game", "Secret.lua", "return 'secret'");
        BuildBundles(LuaMode.Xxtea);
        LoadBundles();
        // Changed after the build, so the script in the bundle is already encrypted with a
        // different key.
        AppConst.xxteakey = "not the key of this build";
        var name = "Secret";

        Assert.Null(LuaManager.CustomLoader(ref name));

        Assert.Contains("Decrypt lua script failed : Lua/Game/Secret.lua.bytes", Log.Errors);
    }

    [Fact]
    public void SignedScriptsCheckedWithAnotherKeyAreRefused()
    {
        Script("Game", "Signed.lua", "return 'signed'");
        BuildBundles(LuaMode.Signed);
        // The scripts are already signed by now, so this public key from a second key pair cannot
        // match their signatures.
        AppConst.publickey = ScriptKeys.LoadOrCreate(Folder["other-keys"], _ => { }).PublicKey;
        LoadBundles();

        // The assignment happens only if require returns, so a refused script leaves the global
        // nil.
        Host.SafeDoString("signed = require('Signed')");

        Assert.Null(Lua("signed"));
        Assert.Contains(Log.Errors, e => e.StartsWith("Lua exception : ", StringComparison.Ordinal) && e.Contains("Signed.lua has invalid signature!"));
    }

    [Fact]
    public void AnUnusablePublicKeyLoadsNoScriptAtAll()
    {
        Script("Game", "Signed.lua", "return 'signed'");
        BuildBundles(LuaMode.Signed);
        AppConst.publickey = "not base64 at all";
        LoadBundles();

        Host.SafeDoString("signed = require('Signed')");

        Assert.Null(Lua("signed"));
        Assert.Contains(Log.Errors, e => e.StartsWith("signed scripts cannot be checked", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDeveloperLoadersReadPlainFilesOfTheirFolders()
    {
        Folder.Write("package/LuaExtra/Dev/Tool.lua", "return 'extra file'");
        Folder.Write("package/LuaScripts/Dev/Tool.lua", "return 'framework file'");
        Paths.PackageDataPath = Folder["package"];
        // Each successful call gets its own variable because the loader rewrites the name through
        // ref. The same module exists in both folders, so the text returned tells which one was
        // read.
        string extra = "Dev.Tool", framework = "Dev.Tool", missing = "Dev.Missing";

        Assert.Equal("return 'extra file'", Encoding.UTF8.GetString(LuaManager.ExtraLoader(ref extra)!));
        Assert.Equal("return 'framework file'", Encoding.UTF8.GetString(LuaManager.FrameworkLoader(ref framework)!));
        Assert.Null(LuaManager.ExtraLoader(ref missing));
        Assert.Equal("Dev/Tool.lua", extra);
    }

    [Fact]
    public void TheDeveloperLoadersRefuseARootedName()
    {
        var outside = Folder.Write("outside.lua", "return 'outside'");
        Paths.PackageDataPath = Folder["package"];
        // Without its extension, the absolute path is a module name that points at an existing
        // file, so null comes from the refusal and not from a missing file.
        var name = outside[..^".lua".Length];

        Assert.Null(LuaManager.ExtraLoader(ref name));
        Assert.Contains(Log.Errors, e => e.StartsWith("script path outside LuaExtra refused", StringComparison.Ordinal));
    }
}
