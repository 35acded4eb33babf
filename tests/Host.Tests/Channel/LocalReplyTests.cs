/*
 * Fixes the exact JSON text of the replies that LocalReply makes without the native SDK. Whole
 * strings are compared, so member order, spacing and escaping are part of what the scripts can
 * rely on. LocalReply is called directly and needs no engine or facade, which is why the class has
 * no base.
 */
using GameChannel;

namespace Host.Tests.Channel;

public class LocalReplyTests
{
    [Fact]
    public void FixedRepliesAreCompactWithMembersInOrder()
    {
        Assert.Equal("{\"accType\":1,\"token\":\"zentrik-x\",\"code\":0}", LocalReply.VisitorLogin("zentrik-x"));
        Assert.Equal("{\"code\":0}", LocalReply.LocalLogout());
        Assert.Equal("{\"code\":1}", LocalReply.RewardAdUnavailable());
        Assert.Equal("{\"code\":2}", LocalReply.ShareUnavailable());
        Assert.Equal("{\"code\":1}", LocalReply.LogoutUnavailable());
    }

    /// <summary>
    /// The order id keeps its JSON kind in orderId: 42 stays a number and null stays null. In
    /// transactionId it is always text, with null adding nothing after the colon. verifyData
    /// repeats the id only when verify is true and is otherwise empty; other members, such as
    /// price, are dropped.
    /// </summary>
    public static TheoryData<string, bool, string> Payments => new()
    {
        { "{\"orderId\":\"A1\"}", true, "{\"code\":0,\"orderId\":\"A1\",\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:A1\",\"token\":\"\",\"verifyData\":\"A1\"}" },
        { "{\"orderId\":\"A1\"}", false, "{\"code\":0,\"orderId\":\"A1\",\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:A1\",\"token\":\"\",\"verifyData\":\"\"}" },
        { "{\"orderId\":42,\"price\":6}", true, "{\"code\":0,\"orderId\":42,\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:42\",\"token\":\"\",\"verifyData\":42}" },
        { "{\"orderId\":null}", false, "{\"code\":0,\"orderId\":null,\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:\",\"token\":\"\",\"verifyData\":\"\"}" },
        { "{\"orderId\":4.5}", false, "{\"code\":0,\"orderId\":4.5,\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:4.5\",\"token\":\"\",\"verifyData\":\"\"}" },
        { "{\"orderId\":\"\\u8ba2\\\"1\"}", false, "{\"code\":0,\"orderId\":\"\\u8ba2\\\"1\",\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:\\u8ba2\\\"1\",\"token\":\"\",\"verifyData\":\"\"}" },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void ASimulatedPaymentCopiesTheOrderIdWithItsKind(string request, bool verify, string expected) =>
        Assert.Equal(expected, LocalReply.SimulatedPayment(request, verify));

    /// <summary>
    /// Covers no text, broken JSON, valid JSON that is not an object, and an object without the
    /// key. An orderId that is present but null is accepted, as the payments above show.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"orderId\"")]
    [InlineData("{\"order\":1}")]
    public void APaymentRequestWithoutAnOrderIdObjectIsAnErrorForTheScript(string? request) =>
        Assert.Throws<ChannelRequestException>(() => LocalReply.SimulatedPayment(request, false));
}
