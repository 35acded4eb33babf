/*
 * Pins the text that BetterStringBuilder produces and the way its ToString reuses strings it has
 * handed out before. The first class works through Local, whose builders keep their strings to
 * themselves, and covers numbers, inserts, formats, replacement, comparison and the limit of the
 * local buffer. The second class covers the buffer shared between builders, which is static state
 * emptied by Cleanup.
 */
using System.Text;
using Host.Common;

namespace Host.Tests.Common;

public class BetterStringBuilderTests
{
    /// <summary>
    /// The LocalOnly buffer keeps these tests apart from the shared one, so the BufferSize and
    /// same-string checks do not depend on what other builders stored.
    /// </summary>
    private static BetterStringBuilder Local(string text = "") =>
        new BetterStringBuilder(16, 0, BetterStringBuilderBufferType.LocalOnly).Append(text);

    /// <summary>
    /// The smallest signed values are here because they have no positive counterpart in their own
    /// type: negating int.MinValue overflows. The last row appends 1200 and then 34, which shows
    /// that trailing zeros survive.
    /// </summary>
    public static TheoryData<Func<BetterStringBuilder, BetterStringBuilder>, string> Integers => new()
    {
        { b => b.Append(0), "0" },
        { b => b.Append(-7), "-7" },
        { b => b.Append(int.MinValue), "-2147483648" },
        { b => b.Append(long.MinValue), "-9223372036854775808" },
        { b => b.Append(short.MinValue), "-32768" },
        { b => b.Append(ulong.MaxValue), "18446744073709551615" },
        { b => b.Append((byte)255), "255" },
        { b => b.Append((ushort)65535), "65535" },
        { b => b.Append(uint.MaxValue), "4294967295" },
        { b => b.Append(1200).Append(34L), "120034" },
    };

    [Theory]
    [MemberData(nameof(Integers))]
    public void IntegersAreWrittenDigitByDigit(Func<BetterStringBuilder, BetterStringBuilder> append, string expected) =>
        Assert.Equal(expected, append(Local("")).ToString());

    /// <summary>
    /// Halves round away from zero: 0.005 gives 0.01 and -1.25 gives -1.3. A carry may lengthen the
    /// whole part, as 9.9999 at three places becomes 10.000. A value that rounds to zero loses its
    /// minus sign, a negative precision counts as 0, and 1e20 checks a whole part too large for a
    /// long.
    /// </summary>
    [Theory]
    [InlineData(1.05, 2, "1.05")]
    [InlineData(1.5, 1, "1.5")]
    [InlineData(1.996, 2, "2.00")]
    [InlineData(9.9999, 3, "10.000")]
    [InlineData(3.14159, 4, "3.1416")]
    [InlineData(2.0, 3, "2.000")]
    [InlineData(0.001, 2, "0.00")]
    [InlineData(0.005, 2, "0.01")]
    [InlineData(-0.5, 1, "-0.5")]
    [InlineData(-1.25, 1, "-1.3")]
    [InlineData(-0.001, 2, "0.00")]
    [InlineData(1.5, 0, "2")]
    [InlineData(1.4, -3, "1")]
    [InlineData(123456789.125, 2, "123456789.13")]
    [InlineData(double.NaN, 2, "NaN")]
    [InlineData(1e20, 1, "100000000000000000000.0")]
    public void FixedPointPadsTheFractionAndCarries(double value, int precision, string expected) =>
        Assert.Equal(expected, Local().Append(value, precision).ToString());

    /// <summary>
    /// 1.05f becomes roughly 1.04999995 as a double, which still rounds to 1.05 at two places.
    /// </summary>
    [Fact]
    public void FloatFixedPointWidensToDouble() =>
        Assert.Equal("1.05", Local().Append(1.05f, 2).ToString());

    /// <summary>
    /// The index may equal the length, which appends: 7 at index 2 of xy gives xy7. The sign moves
    /// together with the digits, so -42 at index 1 gives x-42y.
    /// </summary>
    [Theory]
    [InlineData("xy", 0, 42, "42xy")]
    [InlineData("xy", 1, -42, "x-42y")]
    [InlineData("xy", 2, 7, "xy7")]
    [InlineData("", 0, 0, "0")]
    public void IntegersAreInsertedByRotation(string text, int index, int value, string expected) =>
        Assert.Equal(expected, Local(text).Insert(index, value).ToString());

    [Fact]
    public void OtherInsertsAndABadIndex()
    {
        Assert.Equal("a1.50b", Local("ab").Insert(1, 1.5, 2).ToString());
        Assert.Equal("a18446744073709551615b", Local("ab").Insert(1, ulong.MaxValue).ToString());
        Assert.Equal("aTrueb", Local("ab").Insert(1, true).ToString());
        var builder = Local("ab");
        // Index 3 lies one past the last allowed position of a two-character text. Both refusals
        // must leave the text untouched, as the check after them shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Insert(3, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Insert(-1, 5L));
        Assert.Equal("ab", builder.ToString());
    }

    /// <summary>
    /// A placeholder without a matching argument stays as written, and so do an unclosed one and
    /// one with a format part. Doubled braces are no escape: with -5, the inner {0} of {{0}} is
    /// replaced and the outer pair remains, giving {-5}. A null argument writes nothing.
    /// </summary>
    public static TheoryData<Func<BetterStringBuilder, BetterStringBuilder>, string> Formats => new()
    {
        { b => b.AppendFormat("a{0}b{1}", 7), "a7b{1}" },
        { b => b.AppendFormat("a{0}b{1}", 7, 8), "a7b8" },
        { b => b.AppendFormat("{2}{1}{0}{3}", 1, 2, 3), "321{3}" },
        { b => b.AppendFormat("{0}{0} {{0}} {0", -5), "-5-5 {-5} {0" },
        { b => b.AppendFormat("<{0}>", (object?)null), "<>" },
        { b => b.AppendFormat("{1}:{0}", "k", 2.5), "2.5:k" },
        { b => b.AppendFormat("{0}{1}{2}", "x", 'y', true), "xyTrue" },
        { b => b.AppendFormat("{0:d}", "x"), "{0:d}" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void AppendFormatKnowsOnlyItsOwnPlaceholders(Func<BetterStringBuilder, BetterStringBuilder> format, string expected)
    {
        // Under a culture with decimal commas, so that a number in an object shows whether the culture leaks in.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, format(Local()).ToString());
    }

    [Fact]
    public void NumbersInObjectsReadTheSameUnderEveryCulture()
    {
        using var culture = new CultureScope("de-DE");

        // The 0.5 goes in front of the 2.5 already there, so the result starts with 0.52.5, two
        // numbers side by side.
        var text = Local().Append((object)2.5).Insert(0, (object)0.5f).AppendFormat(" {0} {1} {2}", 1.25, 3.5m, -0.5).ToString();

        Assert.Equal("0.52.5 1.25 3.5 -0.5", text);
    }

    /// <summary>
    /// Inserted text is not searched again, so replacing a with aa in aaa ends at six letters. A
    /// match must lie wholly inside the range: from index 1 of abcabc only the second abc is
    /// replaced, since the first starts before it.
    /// </summary>
    [Theory]
    [InlineData("aaa", "a", "aa", 0, 3, "aaaaaa")]
    [InlineData("aa", "a", "xa", 0, 2, "xaxa")]
    [InlineData("abcabc", "bc", "", 0, 6, "aa")]
    [InlineData("abcabc", "bc", "X", 3, 3, "abcaX")]
    [InlineData("abcabc", "abc", "-", 1, 5, "abc-")]
    [InlineData("abab", "ab", "ab", 0, 4, "abab")]
    [InlineData("abc", "zz", "y", 0, 3, "abc")]
    public void ReplaceActsAsTheStandardBuilderDoes(string text, string oldValue, string newValue, int start, int count, string expected)
    {
        Assert.Equal(expected, Local(text).Replace(oldValue, newValue, start, count).ToString());
        // The same call on System.Text.StringBuilder confirms that the expected value is the
        // standard behaviour.
        Assert.Equal(new StringBuilder(text).Replace(oldValue, newValue, start, count).ToString(), expected);
    }

    [Fact]
    public void ReplaceRefusesAnEmptyOrMissingOldValueAndChangesNothing()
    {
        // Empty and null old values give different exception types, and the text is checked
        // afterwards to show that neither call altered it.
        var builder = Local("abc");
        Assert.Throws<ArgumentException>(() => builder.Replace("", "x"));
        Assert.Throws<ArgumentNullException>(() => builder.Replace(null!, "x"));
        Assert.Equal("abc", builder.ToString());
        Assert.Equal("aXc", builder.Replace("b", "X").ToString());
        Assert.Equal("a_c", builder.Replace('X', '_').ToString());
    }

    [Fact]
    public void CaseChangesTouchAsciiLettersOnly()
    {
        Assert.Equal("abc-ÄÖ-z", Local("AbC-ÄÖ-Z").ToLower().ToString());
        Assert.Equal("ABC-äö-Z", Local("abc-äö-z").ToUpper().ToString());
    }

    [Fact]
    public void ToStringHandsOutTheStoredStringForEqualText()
    {
        // ToString looks for equal text among the strings it has stored and returns that object
        // instead of a new one. Clear empties the text but keeps the stored strings, so hel plus
        // lo finds the first hello again, and so does the range 1 to 5 of xhellox.
        var builder = Local("hello");
        var first = builder.ToString();
        builder.Clear().Append("hel").Append("lo");

        Assert.Same(first, builder.ToString());
        Assert.Equal(1, builder.BufferSize);
        Assert.Same(first, builder.Clear().Append("xhellox").ToString(1, 5));
        Assert.Equal("", builder.Clear().ToString());
        // Empty text takes no place in the buffer, so the count is still 1.
        Assert.Equal(1, builder.BufferSize);

        // Unlike Clear, ClearBuffer forgets the stored strings, so the same text afterwards yields
        // a new object.
        builder.ClearBuffer();
        Assert.Equal(0, builder.BufferSize);
        Assert.NotSame(first, builder.Append("hello").ToString());
    }

    [Fact]
    public void TheLocalBufferStopsStoringAtItsLimit()
    {
        var builder = Local();
        // Each number gives a different text, so the loop offers five more strings than the buffer
        // may hold.
        for (var i = 0; i < BetterStringBuilder.POOL_SIZE_LIMIT + 5; i++)
            builder.Clear().Append(i).ToString();

        Assert.Equal(BetterStringBuilder.POOL_SIZE_LIMIT, builder.BufferSize);
        // This text must be one that the full buffer has not stored. The loop fills the buffer
        // from 0 upwards, so the check holds only while the limit is at most 1002.
        var late = builder.Clear().Append(1002).ToString();
        // Text that is not stored is built anew on each call: equal content, different objects.
        Assert.NotSame(late, builder.ToString());
        Assert.Equal(late, builder.ToString());
    }

    /// <summary>
    /// A null string counts as equal to an empty builder.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "abcd", false)]
    [InlineData("", "", true)]
    [InlineData("", null, true)]
    [InlineData("a", "", false)]
    public void EqualsComparesTheWholeText(string text, string? other, bool expected) =>
        Assert.Equal(expected, Local(text).Equals(other));

    /// <summary>
    /// The whole builder is compared with a range of the other string. A range that leaves that
    /// string gives false instead of an exception, and a start at its very end is refused even for
    /// length 0.
    /// </summary>
    [Theory]
    [InlineData("bc", "abcd", 1, 2, true)]
    [InlineData("bc", "abcd", 1, 3, false)]
    [InlineData("bc", "abcd", 3, 2, false)]
    [InlineData("bc", "abcd", -1, 2, false)]
    [InlineData("", "abcd", 4, 0, false)]
    public void EqualsOfARangeChecksItsBounds(string text, string other, int start, int length, bool expected) =>
        Assert.Equal(expected, Local(text).Equals(other, start, length));

    /// <summary>
    /// Here the range lies in the builder and the other string must match it in full: length 2
    /// against the one-letter b is false, as is a range running past the end.
    /// </summary>
    [Theory]
    [InlineData("abcd", "bc", 1, 2, true)]
    [InlineData("abcd", "bc", 2, 2, false)]
    [InlineData("abcd", "cde", 2, 3, false)]
    [InlineData("abcd", "b", 1, 2, false)]
    public void PartEqualsChecksItsBounds(string text, string other, int start, int length, bool expected) =>
        Assert.Equal(expected, Local(text).PartEquals(other, start, length));

    [Fact]
    public void BuildersEqualOnlyThemselvesAndThePassthroughMembersWork()
    {
        var builder = Local("abc");
        Assert.True(builder.Equals(builder));
        // Two builders with the same text are not equal, whereas a StringBuilder is compared by
        // its content.
        Assert.False(builder.Equals(Local("abc")));
        Assert.True(builder.Equals(new StringBuilder("abc")));

        builder[0] = 'x';
        builder.Length = 2;
        // The text is xb at this point. The two AppendLine calls must end in a bare \n, the array
        // part adds r, and the range of hey adds ey.
        builder.AppendLine("!").AppendLine().Append('-', 2).Append(['q', 'r'], 1, 1).Append("hey", 1, 2);
        Assert.Equal("xb!\n\n--rey", builder.ToString());
        var chars = new char[2];
        builder.CopyTo(1, chars, 0, 2);
        Assert.Equal("b!", new string(chars));
        Assert.Equal("xb", builder.Remove(2, 8).ToString());
    }
}

/// <summary>
/// The shared buffer is static, so this class joins the engine state collection, whose tests xUnit
/// does not run in parallel with one another.
/// </summary>
[Collection(EngineStateCollection.Name)]
public class BetterStringBuilderSharedBufferTests
{
    [Fact]
    public void GlobalBuildersShareStoredStringsUntilCleanupDropsTheBuffer()
    {
        // The three builders reach the same text, shared1, by different calls, so a shared object
        // can come only from the common buffer.
        var one = new BetterStringBuilder(8, 0, BetterStringBuilderBufferType.GlobalOnly).Append("shared").Append(1);
        var two = new BetterStringBuilder(8, 0, BetterStringBuilderBufferType.None).Append("shared1");
        var both = new BetterStringBuilder(8, 4, BetterStringBuilderBufferType.Both).Append("shared1");

        var first = one.ToString();
        Assert.Same(first, two.ToString());
        Assert.Same(first, both.ToString());
        // The text was found in the shared buffer, so nothing was added to the local one.
        Assert.Equal(0, both.BufferSize);

        BetterStringBuilder.Cleanup();

        // The first ToString after the cleanup builds and stores a new string, which the other two
        // then pick up. The None builder therefore writes to the shared buffer as well as reading
        // from it.
        var after = two.ToString();
        Assert.NotSame(first, after);
        Assert.Same(after, one.ToString());
        Assert.Same(after, both.ToString());

        // New text in a Both builder is stored twice: locally, which makes the count 1, and in the
        // shared buffer, where the None builder finds it.
        var local = both.Clear().Append("mine").ToString();
        Assert.Equal(1, both.BufferSize);
        Assert.Same(local, two.Clear().Append("mine").ToString());
    }
}
