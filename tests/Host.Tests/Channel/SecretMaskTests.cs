/*
 * Pins the masked form of secrets: the first and last four characters with the length, or only the
 * length for a short one. A message that can be read as a JSON object is masked member by member;
 * other text is masked whole.
 */
using GameChannel;

namespace Host.Tests.Channel;

public class SecretMaskTests
{
    [Theory]
    [InlineData("zentrik-0f0e0d0c-0b0a-4908-8706-050403020100", "zent***0100(44)")]
    [InlineData("short-token", "***(11)")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ASecretKeepsOnlyItsEndsAndLength(string? secret, string expected) =>
        Assert.Equal(expected, SecretMask.Mask(secret));

    /// <summary>
    /// A secret number turns into a masked string, null stays null, and 1.0 keeps its spelling. The
    /// lone surrogate and 1e400 make the whole message fall back to one mask.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"token\":\"abcdefghijklmnop\"}", "{\"code\":0,\"token\":\"abcd***mnop(16)\"}")]
    [InlineData("{\"data\":{\"receipt\":\"r-123456789012\",\"n\":1},\"list\":[{\"verifyData\":12345678901234}]}",
        "{\"data\":{\"receipt\":\"r-12***9012(14)\",\"n\":1},\"list\":[{\"verifyData\":\"1234***1234(14)\"}]}")]
    [InlineData("{\"Token\":null,\"orderId\":\"o1\"}", "{\"Token\":null,\"orderId\":\"o1\"}")]
    [InlineData("plain text token abcdef", "plai***cdef(23)")]
    [InlineData("42", "***(2)")]
    [InlineData("{\"token\":\"\\ud800abcdefghijkl\"}", "{\"to***kl\"}(30)")]
    [InlineData("{\"code\":0,\"amount\":1e400}", "{\"co***400}(25)")]
    [InlineData("{\"price\":1.0,\"token\":\"abcdefghijklmnop\"}", "{\"price\":1.0,\"token\":\"abcd***mnop(16)\"}")]
    public void MessagesMaskTheirSecretMembersOrWholeWhenNotAnObject(string message, string expected) =>
        Assert.Equal(expected, SecretMask.MaskMessage(message));
}
