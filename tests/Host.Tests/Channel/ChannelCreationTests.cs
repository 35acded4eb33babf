/*
 * Checks how the facade turns a channel name into a channel object. A name that matches a class
 * gives that class; if none matches, or the constructor throws, the result is a plain
 * ChannelAdaptor and errors in the log. CreateChannel returns the object directly, while Init also
 * keeps the name, serves the channel through GetChannel and creates the listener object.
 */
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
    public void AChannelNameSelectsItsClassInAnyLetterCase(string name, Type expected)
    {
        var channel = Facade.CreateChannel(name);

        Assert.IsType(expected, channel);
        Assert.IsAssignableFrom<ChannelAdaptor>(channel);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The whole name must match apart from letter case: it is not trimmed, and a name with its
    /// namespace is not accepted.
    /// </summary>
    [Theory]
    [InlineData("STEAM")]
    [InlineData("")]
    [InlineData("DEV\n")]
    [InlineData(" DEV")]
    [InlineData("GameChannel.DEV")]
    public void ANameWithoutAClassGivesTheAdaptorAndBothErrors(string name)
    {
        var channel = Facade.CreateChannel(name);

        Assert.IsType<ChannelAdaptor>(channel);
        Assert.Collection(Log.Errors,
            e => Assert.StartsWith("Create channel failed: ", e),
            e => Assert.Equal("请在游戏目录Assets/CSScripts/Channel下创建[" + name + "Channel]文件实现功能", e));
    }

    [Fact]
    public void WhiteSpaceAroundTheNameIsKeptAndWarnedAbout()
    {
        Facade.Init("BANSHU\r\n");

        Assert.Equal("BANSHU\r\n", Facade.channelName);
        Assert.IsType<ChannelAdaptor>(Facade.GetChannel());
        // The warning spells control characters as escape text, so the carriage return and line
        // feed can be seen in the log.
        Assert.Contains(Log.Records, r => r.Type == LogType.Warning && r.Text.Contains("\"BANSHU\\u000d\\u000a\""));
    }

    [Fact]
    public void AConstructorThatThrowsGivesTheAdaptorWithItsMessageAndTrace()
    {
        // The lookup puts "GameChannel." before the name and "Channel" after it, so "Broken" finds
        // this entry.
        ChannelClasses.Register("GameChannel.BrokenChannel", typeof(BrokenChannel));

        var channel = Facade.CreateChannel("Broken");

        Assert.IsType<ChannelAdaptor>(channel);
        var first = Log.Errors.First();
        // The constructor's own message must follow the prefix directly; the message of a
        // reflection wrapper would not pass.
        Assert.StartsWith("Create channel failed: settings unreadable\n", first);
        Assert.Contains(nameof(BrokenChannel), first);
        Assert.Equal(2, Log.Errors.Count());
    }

    [Fact]
    public void InitMakesTheListenerObjectUnderBoot()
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
