/*
 * Checks how the application's configuration is read from JSON and what applies when it is absent.
 * Parse and Load return an AppConst in which members missing from the document keep their
 * defaults, which agree with the class's statics. Load answers null both for a missing file and
 * for an unusable one, but only the latter is logged.
 */
using GameChannel;
using Host.Config;

namespace Host.Tests.Config;

public class AppConstTests
{
    [Fact]
    public void TheStaticsHoldTheDefaultsUntilTheLauncherCopiesADocument()
    {
        Assert.Equal(EncryptMode.XXTEA, AppConst.LuaEncrypt);
        Assert.True(AppConst.LuaByteCode);
        Assert.Equal("", AppConst.ABEncryptKey);
        Assert.Equal("Assets/AssetsPackage/Config/AppConst.asset", AppConst.AppConstAssetFileName);
        var fresh = new AppConst();
        Assert.Equal(AppConst.xxteakey, fresh.xxtea_key);
        Assert.Equal(AppConst.publickey, fresh.public_key);
        Assert.Equal(ChannelType.DEV, fresh.channelType);
    }

    [Fact]
    public void ADocumentSetsTheMembersItNamesAndLeavesTheRestAtTheirDefaults()
    {
        // Gives one enum by name and the other by number, as both forms are accepted; the two
        // members left out are checked for their defaults below.
        var config = AppConst.Parse("""
            {"xxtea_key":"p7wzqe2mrvxd8ucny5tgbj","encryptMode":"SIGNATURE","useLuaByteCode":false,"channelType":100}
            """);

        Assert.Equal("p7wzqe2mrvxd8ucny5tgbj", config.xxtea_key);
        Assert.Equal(EncryptMode.SIGNATURE, config.encryptMode);
        Assert.False(config.useLuaByteCode);
        Assert.Equal(ChannelType.BANSHU, config.channelType);
        Assert.Equal(new AppConst().public_key, config.public_key);
        Assert.Equal("", config.AssetBundleEncryptKey);
    }

    /// <summary>
    /// The rows are a wrong root type, an unknown enum name, an undefined enum number, a channel
    /// name in the wrong case, text for a boolean, a member name in the wrong case and a document
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{"encryptMode":"AES"}""")]
    [InlineData("""{"encryptMode":7}""")]
    [InlineData("""{"channelType":"dev"}""")]
    [InlineData("""{"useLuaByteCode":"yes"}""")]
    [InlineData("""{"xxtea_Key":"x"}""")]
    [InlineData("""{"xxtea_key":"secret-key-1234",""")]
    public void AMalformedDocumentIsRefusedWithALogLineThatNeverShowsTheKey(string json)
    {
        using var temp = new TempFolder();
        var path = temp.Write(AppConst.ConfigFileName, json);
        using var log = new LogCapture();

        Assert.Null(AppConst.Load(path));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"configuration {path} unreadable: ", error);
        // Matters for the row that breaks off after its key value: the parser's complaint goes
        // into the log and must not quote the input.
        Assert.DoesNotContain("secret-key", error);
    }

    [Fact]
    public void AMissingDocumentIsNullWithoutALogLine()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();

        Assert.Null(AppConst.Load(temp[AppConst.ConfigFileName]));
        Assert.Empty(log.Records);
    }

    [Fact]
    public void ADocumentOnDiskIsRead()
    {
        using var temp = new TempFolder();
        var path = temp.Write(AppConst.ConfigFileName, """{"AssetBundleEncryptKey":"0123456789abcdef","encryptMode":0}""");

        var config = AppConst.Load(path)!;

        Assert.Equal("0123456789abcdef", config.AssetBundleEncryptKey);
        // The number 0 is a defined mode, unlike the 7 refused above.
        Assert.Equal(EncryptMode.NONE, config.encryptMode);
    }
}
