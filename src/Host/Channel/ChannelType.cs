namespace GameChannel;

/// <summary>The store channel of a build; it leaves the host as its decimal number.</summary>
public enum ChannelType
{
    UNKNOWN = 0,
    DEV = 1,
    APPSTORE = 2,
    GP = 3,
    TAPTAPCN = 4,
    KUAIBAO = 5,
    BANSHU = 100,
}
