namespace Host.Scripting.Support;

/// <summary>Message names for scripts.</summary>
public static class MessageName
{
    public const string MN_TEST_MSG = "TestMsg";
}
