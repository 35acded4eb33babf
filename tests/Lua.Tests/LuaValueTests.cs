using LuaBinding;

namespace Lua.Tests;

public sealed class LuaValueTests
{
    // Under a culture with a decimal comma and a minus sign that is not '-': a script's error must not depend on it.
    [Theory]
    [InlineData(-1.5, typeof(Guid), "cannot convert -1.5 (Double) to Guid")]
    [InlineData(-1.5, typeof(DateTime), "cannot convert -1.5 (Double) to DateTime: ")]
    public void AValueThatDoesNotConvertIsNamedTheSameUnderEveryCulture(object value, Type target, string message)
    {
        using var culture = new CultureScope("sv-SE");

        var error = Assert.Throws<LuaArgumentException>(() => LuaValue.ChangeType(value, target));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
