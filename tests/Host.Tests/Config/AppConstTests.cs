using GameChannel;
using Host.Config;

namespace Host.Tests.Config;

public class AppConstTests
{
    [Fact]
    public void The_statics_hold_the_defaults_until_the_launcher_copies_a_document()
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
    public void A_document_sets_the_members_it_names_and_leaves_the_rest_at_their_defaults()
    {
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

    [Theory]
    [InlineData("[]")]
    [InlineData("""{"encryptMode":"AES"}""")]
    [InlineData("""{"encryptMode":7}""")]
    [InlineData("""{"channelType":"dev"}""")]
    [InlineData("""{"useLuaByteCode":"yes"}""")]
    [InlineData("""{"xxtea_Key":"x"}""")]
    [InlineData("""{"xxtea_key":"secret-key-1234",""")]
    public void A_malformed_document_is_refused_with_a_log_line_that_never_shows_the_key(string json)
    {
        using var temp = new TempFolder();
        var path = temp.Write(AppConst.ConfigFileName, json);
        using var log = new LogCapture();

        Assert.Null(AppConst.Load(path));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"configuration {path} unreadable: ", error);
        Assert.DoesNotContain("secret-key", error);
    }

    [Fact]
    public void A_missing_document_is_null_without_a_log_line()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();

        Assert.Null(AppConst.Load(temp[AppConst.ConfigFileName]));
        Assert.Empty(log.Records);
    }

    [Fact]
    public void A_document_on_disk_is_read()
    {
        using var temp = new TempFolder();
        var path = temp.Write(AppConst.ConfigFileName, """{"AssetBundleEncryptKey":"0123456789abcdef","encryptMode":0}""");

        var config = AppConst.Load(path)!;

        Assert.Equal("0123456789abcdef", config.AssetBundleEncryptKey);
        Assert.Equal(EncryptMode.NONE, config.encryptMode);
    }
}
