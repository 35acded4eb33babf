/*
 * Builds text in a standard StringBuilder while avoiding the temporary strings that numbers and
 * repeated results would cost. Integers are written as reversed digits and flipped in place;
 * fixed-point numbers are split into two integers written the same way; inserted numbers are
 * appended and then rotated to their position. ToString searches the stored strings for one equal
 * to the requested range before it makes a new one. The local buffer lives with the builder, while
 * the static one is shared until Cleanup drops it. Methods that change the text return the builder
 * itself, so calls can be chained.
 */
using System.Globalization;
using System.Text;

namespace Host.Common;

/// <summary>
/// A text builder that writes numbers digit by digit without making strings, and whose <see cref="ToString()"/>
/// hands out an already stored string equal to the text, from a buffer of its own, one shared by all builders,
/// or both. Not locked: a builder and the shared buffer belong to one thread at a time.
/// </summary>
public sealed class BetterStringBuilder
{
    /// <summary>
    /// Caps the stored strings in each buffer. Once a buffer is full, new texts are still returned
    /// but no longer stored there, and the ones it holds stay findable.
    /// </summary>
    public const int POOL_SIZE_LIMIT = 1000;
    private const string pattern0 = "{0}";
    private const string pattern1 = "{1}";
    private const string pattern2 = "{2}";

    // Above this a double no longer has exact fractional digits to write, nor fits the integer arithmetic below.
    private const double FixedPointLimit = 1e15;
    /// <summary>
    /// Keeps the arithmetic in range: a fraction below 1 times 10^15, times 10 for the rounding
    /// digit, stays below 10^16 and fits a ulong.
    /// </summary>
    private const int MaxFixedPrecision = 15;

    private static List<string>? mGlobalBuffer;

    private readonly StringBuilder mStringBuilder;
    private readonly BetterStringBuilderBufferType mBufferType;
    /// <summary>
    /// Null unless the buffer type asks for a local buffer; code that reads it must allow for that.
    /// </summary>
    private readonly List<string>? mLocalBuffer;

    public BetterStringBuilder(int stringCapacity, int localBufferCapacity, BetterStringBuilderBufferType bufferType)
    {
        mStringBuilder = new StringBuilder(stringCapacity);
        // Must be set before the two tests below, which read it.
        mBufferType = bufferType;
        if (UsesLocal)
            mLocalBuffer = new List<string>(localBufferCapacity > 0 ? localBufferCapacity : 32);
        if (UsesGlobal)
            mGlobalBuffer ??= new List<string>(1024);
    }

    public char this[int index]
    {
        get => mStringBuilder[index];
        set => mStringBuilder[index] = value;
    }

    public int Capacity
    {
        get => mStringBuilder.Capacity;
        set => mStringBuilder.Capacity = value;
    }

    public int Length
    {
        get => mStringBuilder.Length;
        // A shorter length cuts the text off; a longer one pads it with null characters.
        set => mStringBuilder.Length = value;
    }

    public int MaxCapacity => mStringBuilder.MaxCapacity;

    /// <summary>
    /// Counts the local buffer only, and is 0 for a builder without one.
    /// </summary>
    public int BufferSize => mLocalBuffer?.Count ?? 0;

    private bool UsesLocal => mBufferType is BetterStringBuilderBufferType.LocalOnly or BetterStringBuilderBufferType.Both;

    private bool UsesGlobal => mBufferType is BetterStringBuilderBufferType.GlobalOnly or BetterStringBuilderBufferType.Both;

    /// <summary>Empties and drops the shared buffer; the next builder that needs it makes it again.</summary>
    public static void Cleanup()
    {
        // Strings already handed out stay valid; only later reuse is lost. Builders still alive
        // cope with the missing buffer in ToString.
        mGlobalBuffer?.Clear();
        mGlobalBuffer = null;
    }

    /// <summary>
    /// Forgets the stored strings, not the text being built, which Clear empties.
    /// </summary>
    public void ClearBuffer() => mLocalBuffer?.Clear();

    public int EnsureCapacity(int capacity) => mStringBuilder.EnsureCapacity(capacity);

    public void CopyTo(int sourceIndex, char[] destination, int destinationIndex, int count) =>
        mStringBuilder.CopyTo(sourceIndex, destination, destinationIndex, count);

    public BetterStringBuilder Append(bool value) => Pass(mStringBuilder.Append(value));

    public BetterStringBuilder Append(string? value) => Pass(mStringBuilder.Append(value));

    public BetterStringBuilder Append(string? value, int startIndex, int count) => Pass(mStringBuilder.Append(value, startIndex, count));

    /// <summary>
    /// Converted to a string first, culture-independently; null adds nothing.
    /// </summary>
    public BetterStringBuilder Append(object? value) => Pass(mStringBuilder.Append(Text(value)));

    public BetterStringBuilder Append(char value) => Pass(mStringBuilder.Append(value));

    public BetterStringBuilder Append(char value, int repeatCount) => Pass(mStringBuilder.Append(value, repeatCount));

    public BetterStringBuilder Append(char[]? value) => Pass(mStringBuilder.Append(value));

    public BetterStringBuilder Append(char[]? value, int startIndex, int charCount) => Pass(mStringBuilder.Append(value, startIndex, charCount));

    public BetterStringBuilder Append(byte value) => AppendDigits(value);

    public BetterStringBuilder Append(short value) => Append((long)value);

    public BetterStringBuilder Append(ushort value) => AppendDigits(value);

    public BetterStringBuilder Append(int value) => Append((long)value);

    public BetterStringBuilder Append(uint value) => AppendDigits(value);

    /// <summary>
    /// Writes the sign separately because AppendDigits handles magnitudes only: -42 becomes '-'
    /// followed by the digits of 42.
    /// </summary>
    public BetterStringBuilder Append(long value)
    {
        if (value < 0)
        {
            mStringBuilder.Append('-');
            // The magnitude of long.MinValue only fits unsigned.
            return AppendDigits(unchecked((ulong)-value));
        }
        return AppendDigits((ulong)value);
    }

    public BetterStringBuilder Append(ulong value) => AppendDigits(value);

    public BetterStringBuilder Append(float value, int precision) => Append((double)value, precision);

    /// <summary>
    /// Fixed-point text with <paramref name="precision"/> fraction digits (a negative precision counts as 0), rounded
    /// half up on the next digit: the fraction is padded with zeros, and a rounding that fills it carries into the
    /// integer part (1.05 at 2 is "1.05", 1.996 at 2 is "2.00").
    /// </summary>
    public BetterStringBuilder Append(double value, int precision)
    {
        precision = Math.Max(precision, 0);
        // Values outside the range of the integer arithmetic, NaN and the infinities take the
        // standard formatter, at the price of a temporary string.
        if (!double.IsFinite(value) || Math.Abs(value) >= FixedPointLimit || precision > MaxFixedPrecision)
            return Pass(mStringBuilder.Append(value.ToString("F" + precision, CultureInfo.InvariantCulture)));

        var magnitude = Math.Abs(value);
        var integer = (ulong)magnitude;
        var scale = Pow10(precision);
        // Keeps one digit more than asked for, to round on. For 2.75 at 1, integer is 2, scale 10
        // and scaled 75; fraction becomes 7, and the spare digit 5 lifts it to 8, giving "2.8".
        var scaled = (ulong)((magnitude - integer) * scale * 10);
        var fraction = scaled / 10;
        if (scaled % 10 >= 5)
            fraction++;
        // Happens when rounding overflows the fraction: 1.75 at 0 has scale 1, so fraction goes
        // from 0 to 1, is reset to 0, and integer becomes 2.
        if (fraction >= scale)
        {
            fraction -= scale;
            integer++;
        }

        // Decided after rounding, so a negative value that rounds to nothing gets no sign: -0.25
        // at 0 is "0", not "-0".
        if (value < 0 && (integer != 0 || fraction != 0))
            mStringBuilder.Append('-');
        AppendDigits(integer);
        if (precision > 0)
        {
            mStringBuilder.Append('.');
            var start = mStringBuilder.Length;
            AppendDigits(fraction);
            // AppendDigits drops leading zeros, which matter after the point. 3.0625 at 3 gives
            // fraction 63, two digits, so one zero is put in front for "3.063".
            var digits = mStringBuilder.Length - start;
            if (digits < precision)
                mStringBuilder.Insert(start, "0", precision - digits);
        }
        return this;
    }

    /// <summary>
    /// Arguments become text up front, whether or not the format mentions them.
    /// </summary>
    public BetterStringBuilder AppendFormat(string format, object? arg0) =>
        AppendFormatArgs(format, 1, Text(arg0), null, null, default, default, default, false);

    public BetterStringBuilder AppendFormat(string format, object? arg0, object? arg1) =>
        AppendFormatArgs(format, 2, Text(arg0), Text(arg1), null, default, default, default, false);

    public BetterStringBuilder AppendFormat(string format, object? arg0, object? arg1, object? arg2) =>
        AppendFormatArgs(format, 3, Text(arg0), Text(arg1), Text(arg2), default, default, default, false);

    /// <summary>
    /// The int overloads pass their numbers through unconverted, so they are written digit by digit
    /// instead of as boxed objects.
    /// </summary>
    public BetterStringBuilder AppendFormat(string format, int arg0) =>
        AppendFormatArgs(format, 1, null, null, null, arg0, default, default, true);

    public BetterStringBuilder AppendFormat(string format, int arg0, int arg1) =>
        AppendFormatArgs(format, 2, null, null, null, arg0, arg1, default, true);

    public BetterStringBuilder AppendFormat(string format, int arg0, int arg1, int arg2) =>
        AppendFormatArgs(format, 3, null, null, null, arg0, arg1, arg2, true);

    /// <summary>
    /// Ends lines with a bare '\n' on every platform, unlike the standard builder's AppendLine.
    /// </summary>
    public BetterStringBuilder AppendLine() => Pass(mStringBuilder.Append('\n'));

    public BetterStringBuilder AppendLine(string? value) => Pass(mStringBuilder.Append(value).Append('\n'));

    public BetterStringBuilder Insert(int index, bool value) => Pass(mStringBuilder.Insert(index, value));

    public BetterStringBuilder Insert(int index, byte value) => Pass(mStringBuilder.Insert(index, value));

    public BetterStringBuilder Insert(int index, char value) => Pass(mStringBuilder.Insert(index, value));

    public BetterStringBuilder Insert(int index, string? value) => Pass(mStringBuilder.Insert(index, value));

    public BetterStringBuilder Insert(int index, char[]? value) => Pass(mStringBuilder.Insert(index, value));

    public BetterStringBuilder Insert(int index, char[]? value, int startIndex, int charCount) =>
        Pass(mStringBuilder.Insert(index, value, startIndex, charCount));

    public BetterStringBuilder Insert(int index, object? value) => Pass(mStringBuilder.Insert(index, Text(value)));

    /// <summary>
    /// Like the other number overloads below: BeginInsert checks the index and notes the old
    /// length, Append writes at the end, and EndInsert moves the new characters to the index.
    /// </summary>
    public BetterStringBuilder Insert(int index, short value)
    {
        var before = BeginInsert(index);
        Append(value);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Insert(int index, ushort value)
    {
        var before = BeginInsert(index);
        Append(value);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Insert(int index, int value)
    {
        var before = BeginInsert(index);
        Append(value);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Insert(int index, uint value)
    {
        var before = BeginInsert(index);
        Append(value);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Insert(int index, long value)
    {
        var before = BeginInsert(index);
        Append(value);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Insert(int index, ulong value)
    {
        var before = BeginInsert(index);
        Append(value);
        return EndInsert(index, before);
    }

    /// <summary>
    /// The number of characters added varies with sign, rounding and padding, so it is measured
    /// from the length before the append instead of computed.
    /// </summary>
    public BetterStringBuilder Insert(int index, double value, int precision)
    {
        var before = BeginInsert(index);
        Append(value, precision);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Insert(int index, float value, int precision)
    {
        var before = BeginInsert(index);
        Append(value, precision);
        return EndInsert(index, before);
    }

    public BetterStringBuilder Remove(int startIndex, int length) => Pass(mStringBuilder.Remove(startIndex, length));

    public BetterStringBuilder Clear() => Pass(mStringBuilder.Clear());

    public BetterStringBuilder Replace(char oldChar, char newChar) => Pass(mStringBuilder.Replace(oldChar, newChar));

    public BetterStringBuilder Replace(char oldChar, char newChar, int startIndex, int count) =>
        Pass(mStringBuilder.Replace(oldChar, newChar, startIndex, count));

    /// <summary>
    /// Covers the whole text by passing its current length as the range.
    /// </summary>
    public BetterStringBuilder Replace(string oldValue, string? newValue) => Replace(oldValue, newValue, 0, Length);

    /// <summary>
    /// Replaces every occurrence in the range, as the standard builder does: inserted text is not scanned again, the
    /// range follows the change in length, and an empty <paramref name="oldValue"/> is refused.
    /// </summary>
    public BetterStringBuilder Replace(string oldValue, string? newValue, int startIndex, int count) =>
        Pass(mStringBuilder.Replace(oldValue, newValue, startIndex, count));

    /// <summary>
    /// Changes only A to Z, in place and regardless of culture; accented and other letters stay as
    /// they are.
    /// </summary>
    public BetterStringBuilder ToLower()
    {
        for (var i = 0; i < mStringBuilder.Length; i++)
        {
            var c = mStringBuilder[i];
            if (c is >= 'A' and <= 'Z')
                mStringBuilder[i] = (char)(c + ('a' - 'A'));
        }
        return this;
    }

    public BetterStringBuilder ToUpper()
    {
        for (var i = 0; i < mStringBuilder.Length; i++)
        {
            var c = mStringBuilder[i];
            if (c is >= 'a' and <= 'z')
                mStringBuilder[i] = (char)(c - ('a' - 'A'));
        }
        return this;
    }

    /// <summary>
    /// Null and empty both equal an empty text. They are settled here because the ranged overload
    /// refuses a start index of 0 in an empty string.
    /// </summary>
    public bool Equals(string? str) =>
        string.IsNullOrEmpty(str) ? Length == 0 : Equals(str, 0, str.Length);

    /// <summary>Whether the whole text equals <paramref name="length"/> characters of <paramref name="str"/> from <paramref name="startIndex"/>.</summary>
    public bool Equals(string str, int startIndex, int length)
    {
        // The length is compared with what remains after startIndex, rather than adding the two,
        // so large arguments cannot overflow.
        if (startIndex < 0 || length < 0 || startIndex >= str.Length || length > str.Length - startIndex || Length != length)
            return false;
        for (var i = 0; i < length; i++)
        {
            if (mStringBuilder[i] != str[startIndex + i])
                return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="slefPartLength"/> characters of the text from <paramref name="selfPartStartIndex"/> equal the whole of <paramref name="str"/>.</summary>
    public bool PartEquals(string str, int selfPartStartIndex, int slefPartLength)
    {
        // Here str must be exactly as long as the range; a mere prefix does not count as equal.
        // The subtraction avoids overflow, as above.
        if (selfPartStartIndex < 0 || slefPartLength < 0 || selfPartStartIndex > Length - slefPartLength || str.Length != slefPartLength)
            return false;
        for (var i = 0; i < slefPartLength; i++)
        {
            if (mStringBuilder[selfPartStartIndex + i] != str[i])
                return false;
        }
        return true;
    }

    /// <summary>
    /// Compares identity, not text: two builders with the same content are not equal by this
    /// overload.
    /// </summary>
    public bool Equals(BetterStringBuilder? sb) => ReferenceEquals(this, sb);

    public bool Equals(StringBuilder? sb) => mStringBuilder.Equals(sb);

    public override string ToString() => ToString(0, Length);

    /// <summary>A stored string equal to the range when there is one; otherwise a new one, stored for next time.</summary>
    public string ToString(int startIndex, int length)
    {
        // Tested before the range check, so a zero length gives an empty string whatever the start
        // index.
        if (length == 0)
            return "";
        if (startIndex < 0 || length < 0 || startIndex > Length - length)
            throw new ArgumentOutOfRangeException(nameof(startIndex), "the range lies outside the text");
        // The local buffer is searched first. Both searches are linear and compare characters in
        // place, so a hit makes no string: building "hp 10" twice returns the same instance the
        // second time.
        var stored = Find(mLocalBuffer, startIndex, length) ?? (UsesGlobal ? Find(mGlobalBuffer, startIndex, length) : null);
        if (stored != null)
            return stored;

        var text = mStringBuilder.ToString(startIndex, length);
        if (mLocalBuffer != null && mLocalBuffer.Count < POOL_SIZE_LIMIT)
            mLocalBuffer.Add(text);
        if (UsesGlobal)
        {
            // Cleanup may have dropped the shared buffer since this builder was constructed.
            mGlobalBuffer ??= new List<string>(1024);
            if (mGlobalBuffer.Count < POOL_SIZE_LIMIT)
                mGlobalBuffer.Add(text);
        }
        return text;
    }

    /// <summary>
    /// The length test keeps a cut-off "{0" at the end of the format from matching.
    /// </summary>
    private static bool CheckIsPattern(string format, int index, string pattern) =>
        format[index] == '{' && index + pattern.Length <= format.Length && string.CompareOrdinal(format, index, pattern, 0, pattern.Length) == 0;

    /// <summary>
    /// Gives the argument number of the placeholder starting at index, or -1. Placeholders beyond
    /// the argument count are not recognised: with one argument, "{1}" is copied as plain text.
    /// </summary>
    private static int PatternAt(string format, int index, int count)
    {
        if (CheckIsPattern(format, index, pattern0))
            return 0;
        if (count > 1 && CheckIsPattern(format, index, pattern1))
            return 1;
        if (count > 2 && CheckIsPattern(format, index, pattern2))
            return 2;
        return -1;
    }

    /// <summary>
    /// The caller keeps the exponent between 0 and 15, well within a ulong; exponent 0 gives 1.
    /// </summary>
    private static ulong Pow10(int exponent)
    {
        ulong result = 1;
        for (var i = 0; i < exponent; i++)
            result *= 10;
        return result;
    }

    private string? Find(List<string>? buffer, int startIndex, int length)
    {
        if (buffer == null)
            return null;
        foreach (var text in buffer)
        {
            if (PartEquals(text, startIndex, length))
                return text;
        }
        return null;
    }

    /// <summary>
    /// Takes the result of a StringBuilder call only so that the wrappers can be single
    /// expressions; the call has already changed mStringBuilder in place.
    /// </summary>
    private BetterStringBuilder Pass(StringBuilder _) => this;

    // Digits go in least significant first and the run is then reversed in place: no string is made.
    private BetterStringBuilder AppendDigits(ulong value)
    {
        var start = mStringBuilder.Length;
        // Runs at least once, so 0 is written as "0". For 305 it appends '5', '0', '3', which the
        // reversal turns into "305".
        do
        {
            mStringBuilder.Append((char)('0' + (int)(value % 10)));
            value /= 10;
        }
        while (value != 0);
        Wrap(start, mStringBuilder.Length - 1);
        return this;
    }

    // Numbers in an object read the same whatever the player's culture, like the digits written above.
    private static string? Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture);

    // Copies the format, putting an argument wherever "{0}", "{1}" or "{2}" (up to the argument count) starts.
    private BetterStringBuilder AppendFormatArgs(string format, int count, string? text0, string? text1, string? text2, int int0, int int1, int int2, bool numbers)
    {
        for (var i = 0; i < format.Length; i++)
        {
            // Only the format is scanned, so braces inside an argument are left alone. There is no
            // escaping and no format specifier: "{{0}}" with 5 gives "{5}", and "{0:X}" is copied
            // as it stands.
            var n = PatternAt(format, i, count);
            if (n < 0)
            {
                mStringBuilder.Append(format[i]);
                continue;
            }
            if (numbers)
                Append(n == 0 ? int0 : n == 1 ? int1 : int2);
            else
                mStringBuilder.Append(n == 0 ? text0 : n == 1 ? text1 : text2);
            // Skips the rest of the placeholder, the loop adding the last step; the three patterns
            // share one length.
            i += pattern0.Length - 1;
        }
        return this;
    }

    // Numbers are inserted without a temporary string: appended at the end, then rotated into place.
    private int BeginInsert(int index)
    {
        // Checked before anything is appended, so a bad index leaves the text unchanged. An index
        // equal to Length is allowed and means the end.
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, Length);
        return Length;
    }

    private BetterStringBuilder EndInsert(int index, int lengthBefore)
    {
        // The shift equals the number of characters just appended, which brings them from the end
        // to the index.
        LoopShift(index, Length - 1, Length - lengthBefore);
        return this;
    }

    /// <summary>
    /// Rotates the inclusive range to the right by shift, without a second buffer.
    /// </summary>
    private void LoopShift(int startIndex, int endIndex, int shift)
    {
        var n = endIndex - startIndex + 1;
        if (n < 1)
            return;
        // Inserting at the very end makes shift equal to n, which becomes 0 here and leaves the
        // text alone. A negative shift would turn into the matching right rotation.
        shift %= n;
        if (shift < 0)
            shift += n;
        if (shift == 0)
            return;
        // Reverses both parts, then the whole. Inserting 12 at 1 in "abcd" starts from "abcd12":
        // the range "bcd12" becomes "dcb12", then "dcb21", then "12bcd", giving "a12bcd".
        Wrap(startIndex, endIndex - shift);
        Wrap(endIndex - shift + 1, endIndex);
        Wrap(startIndex, endIndex);
    }

    /// <summary>
    /// Reverses the inclusive range in place; an empty or one-character range is left as it is.
    /// </summary>
    private void Wrap(int startIndex, int endIndex)
    {
        while (startIndex < endIndex)
        {
            (mStringBuilder[startIndex], mStringBuilder[endIndex]) = (mStringBuilder[endIndex], mStringBuilder[startIndex]);
            startIndex++;
            endIndex--;
        }
    }
}
