using Engine.Core;
using GameChannel;

namespace Host.Tests.Channel;

public class ChannelCreationTests : ChannelTestBase
{
    public static TheoryData<string, Type> Names => new()
    {
        { "APPSTORE", typeof(APPSTOREChannel) },
        { "BANSHU", typeof(BANSHUChannel) },
        { "DEV", typeof(DEVChannel) },
        { "dev", typeof(DEVChannel) },
        { "Gp", typeof(GPChannel) },
        { "KUAIBAO", typeof(KUAIBAOChannel) },
        { "taptapcn", typeof(TAPTAPCNChannel) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_channel_name_selects_its_class_in_any_letter_case(string name, Type expected)
    {
        var channel = Facade.CreateChannel(name);

        Assert.IsType(expected, channel);
        Assert.IsAssignableFrom<ChannelAdaptor>(channel);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("STEAM")]
    [InlineData("")]
    [InlineData("DEV\n")]
    [InlineData(" DEV")]
    [InlineData("GameChannel.DEV")]
    public void A_name_without_a_class_gives_the_adaptor_and_both_errors(string name)
    {
        var channel = Facade.CreateChannel(name);

        Assert.IsType<ChannelAdaptor>(channel);
        Assert.Collection(Log.Errors,
            e => Assert.StartsWith("Create channel failed: ", e),
            e => Assert.Equal("请在游戏目录Assets/CSScripts/Channel下创建[" + name + "Channel]文件实现功能", e));
    }

    [Fact]
    public void White_space_around_the_name_is_kept_and_warned_about()
    {
        Facade.Init("BANSHU\r\n");

        Assert.Equal("BANSHU\r\n", Facade.channelName);
        Assert.IsType<ChannelAdaptor>(Facade.GetChannel());
        Assert.Contains(Log.Records, r => r.Type == LogType.Warning && r.Text.Contains("\"BANSHU\\u000d\\u000a\""));
    }

    [Fact]
    public void A_constructor_that_throws_gives_the_adaptor_with_its_message_and_trace()
    {
        ChannelClasses.Register("GameChannel.BrokenChannel", typeof(BrokenChannel));

        var channel = Facade.CreateChannel("Broken");

        Assert.IsType<ChannelAdaptor>(channel);
        var first = Log.Errors.First();
        Assert.StartsWith("Create channel failed: settings unreadable\n", first);
        Assert.Contains(nameof(BrokenChannel), first);
        Assert.Equal(2, Log.Errors.Count());
    }

    [Fact]
    public void Init_makes_the_listener_object_under_Boot()
    {
        Facade.Init("DEV");

        var listener = GameObject.Find("Boot/ZentrikSDKListener");
        Assert.NotNull(listener);
        Assert.NotNull(listener.GetComponent<ZentrikSDKListener>());
        Assert.Equal("Boot", listener.Transform.Parent?.GameObject.Name);
    }

    public sealed class BrokenChannel : ChannelAdaptor
    {
        public BrokenChannel() => throw new InvalidDataException("settings unreadable");
    }
}
