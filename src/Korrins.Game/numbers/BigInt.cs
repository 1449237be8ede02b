using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Numbers;

/// <summary>
/// A non-negative integer of any size in base-1000 groups, least significant group first. Money, prices, income
/// and rewards all use it. It is mutable: <see cref="Add(BigInt)"/> and the multiplications change the object in
/// place, while <see cref="TrySubstract(BigInt)"/> returns a new object, so an owner that spends replaces its
/// reference and a listener that wants to keep a value clones it.
/// Canonical form after every change: each group in 0..999, the top group non-zero, zero = no groups at all.
/// The groups live inside the object itself up to <see cref="InlineGroups"/> of them (10^48), so a value is one
/// heap object; a larger value moves its groups to an array that only grows. The <c>…Into</c> forms write a
/// result into a number the caller keeps, so hot paths (a lap payment, a price check, the tournament score) make
/// no garbage.
/// </summary>
public sealed class BigInt : IComparable<BigInt>, IEquatable<BigInt>, ISpanFormattable
{
    private static readonly string[] Abbreviations = ["", "K", "M", "B", "T"];
    private const int FirstLetterCode = 'a';
    private const int LettersCount = 26;
    private const int DigitsToShow = 2;
    private const int GroupBase = 1000;
    private const int MaxSupportedFactor = 1000000;

    /// <summary>How many groups fit inside the object before an array is taken.</summary>
    internal const int InlineGroups = 16;

    [InlineArray(InlineGroups)]
    private struct GroupBuffer
    {
        private int _group;
    }

    private GroupBuffer _inline;

    // Taken once the value needs more than the inline groups; from then on the groups live here.
    private int[]? _heap;

    private int _count;

    // Counts every change of the value, so a cache built from it (the tournament keeps the bots' rates as plain
    // integers) can tell that it is stale without comparing groups.
    private int _version;

    // The last display text and the groups it was made from.
    private string? _display;
    private int _displayCount;
    private int _displayTop;
    private int _displaySecond;

    private GroupList? _valueView;

    public BigInt(int number)
    {
        SetupFromInt(number);
    }

    /// <summary>Reads the display form ("1,234K", "1,000aa", "12"); text that cannot be read gives zero.</summary>
    public BigInt(string? number)
    {
        ParseFrom(number);
    }

    /// <summary>The groups, least significant first (a live view, not a copy).</summary>
    public IReadOnlyList<int> Value => _valueView ??= new GroupList(this);

    /// <summary>True for zero (no groups).</summary>
    public bool IsZero => _count == 0;

    /// <summary>Changes whenever the value may have changed.</summary>
    internal int Version => _version;

    /// <summary>The groups without a copy, least significant first.</summary>
    internal ReadOnlySpan<int> Groups => Storage[.._count];

    private Span<int> Storage => _heap ?? (Span<int>)_inline;

    private int Capacity => _heap?.Length ?? InlineGroups;

    /// <summary>Makes room for <paramref name="count"/> groups, keeping the current ones.</summary>
    private void EnsureCapacity(int count)
    {
        if (count <= Capacity)
        {
            return;
        }

        var grown = new int[Math.Max(count, Capacity * 2)];
        Storage[.._count].CopyTo(grown);
        _heap = grown;
    }

    /// <summary>Replaces the value with <paramref name="groups"/> (least significant first, each 0..999) in place.</summary>
    internal void SetGroups(ReadOnlySpan<int> groups)
    {
        EnsureCapacity(groups.Length);
        groups.CopyTo(Storage);
        _count = groups.Length;
        RecalculateValue();
    }

    /// <summary>Makes this number equal to <paramref name="source"/> without a new object.</summary>
    public void CopyFrom(BigInt source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }

        EnsureCapacity(source._count);
        source.Groups.CopyTo(Storage);
        _count = source._count;
        _version++;
    }

    /// <summary>The value as a 64-bit integer when it is below 2^63.</summary>
    internal bool TryGetInt64(out long value)
    {
        value = 0;
        var groups = Groups;
        if (groups.Length > 7)
        {
            return false;
        }

        for (var i = groups.Length - 1; i >= 0; i--)
        {
            var group = groups[i];
            if (group is < 0 or >= GroupBase || value > (long.MaxValue - group) / GroupBase)
            {
                value = 0;
                return false;
            }

            value = (value * GroupBase) + group;
        }

        return true;
    }

    public void SetupFromInt(int number)
    {
        Storage[0] = number;
        _count = 1;
        RecalculateValue();
    }

    /// <summary>Sets the value to <paramref name="number"/> × 1000^<paramref name="magnitude"/>.</summary>
    public void SetupFromIntWithMagnitude(int number, int magnitude)
    {
        magnitude = Math.Max(magnitude, 0);
        EnsureCapacity(magnitude + 1);
        var groups = Storage;
        groups[..magnitude].Clear();
        groups[magnitude] = number;
        _count = magnitude + 1;
        RecalculateValue();
    }

    public BigInt Clone()
    {
        var clone = new BigInt(0);
        clone.CopyFrom(this);
        return clone;
    }

    /// <summary>Adds <paramref name="input"/> to this number; adding a number to itself doubles it.</summary>
    public void Add(BigInt input) => AddInto(this, input, this);

    /// <summary>
    /// <paramref name="result"/> = <paramref name="left"/> + <paramref name="right"/>; the result may be either
    /// operand. Group by group with the carry taken along, which is what adding and then restoring the canonical
    /// form gives.
    /// </summary>
    public static void AddInto(BigInt left, BigInt right, BigInt result)
    {
        var leftCount = left._count;
        var rightCount = right._count;
        if (left.TryGetSmall(out var smallLeft) && right.TryGetSmall(out var smallRight))
        {
            // Below 10^9 each: one integer addition, written back as groups (both below 2^31 together).
            result.SetSmall(smallLeft + smallRight);
            return;
        }

        var longer = Math.Max(leftCount, rightCount);

        // Room first: growing the result moves its groups, and it may be one of the operands.
        result.EnsureCapacity(longer);
        var a = left.Storage;
        var b = right.Storage;
        var r = result.Storage;
        var carry = 0;
        for (var i = 0; i < longer; i++)
        {
            var sum = unchecked((i < leftCount ? a[i] : 0) + (i < rightCount ? b[i] : 0) + carry);
            carry = 0;
            if (sum >= GroupBase)
            {
                if (sum < 2 * GroupBase)
                {
                    sum -= GroupBase;
                    carry = 1;
                }
                else
                {
                    carry = sum / GroupBase;
                    sum %= GroupBase;
                }
            }

            r[i] = sum;
        }

        result.EndCarryPass(longer, carry);
    }

    /// <summary>
    /// The value as one integer when it has at most three groups, all within 0..999 (below 10^9); the small forms
    /// of the arithmetic work on it and give exactly the groups the group-by-group forms give.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryGetSmall(out int value)
    {
        var count = _count;
        if (count > 3 || _heap != null)
        {
            value = 0;
            return false;
        }

        // Groups beyond the count may hold old values: each is taken only when the count reaches it.
        ref var first = ref Unsafe.As<GroupBuffer, int>(ref _inline);
        var g0 = count > 0 ? first : 0;
        var g1 = count > 1 ? Unsafe.Add(ref first, 1) : 0;
        var g2 = count > 2 ? Unsafe.Add(ref first, 2) : 0;
        value = g0 + (g1 * GroupBase) + (g2 * GroupBase * GroupBase);
        return (uint)g0 < GroupBase && (uint)g1 < GroupBase && (uint)g2 < GroupBase;
    }

    /// <summary>Sets the value to <paramref name="value"/> (0 … 2^31 − 1) in canonical groups.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetSmall(int value) => SetSmall((ulong)(uint)value);

    /// <summary>Sets the value to <paramref name="value"/> in canonical groups (13 groups at most, inside the object).</summary>
    internal void SetUInt128(UInt128 value)
    {
        if (value <= ulong.MaxValue)
        {
            SetSmall((ulong)value);
            return;
        }

        _version++;
        var groups = Storage;
        var count = 0;
        while (value > 0)
        {
            var quotient = value / GroupBase;
            groups[count++] = (int)(ulong)(value - (quotient * GroupBase));
            value = quotient;
        }

        _count = count;
    }

    /// <summary>Sets the value to <paramref name="value"/> in canonical groups (7 groups at most).</summary>
    private void SetSmall(ulong value)
    {
        _version++;
        if (value == 0)
        {
            _count = 0;
            return;
        }

        var groups = Storage;
        var count = 0;
        while (value >= GroupBase)
        {
            var quotient = value / GroupBase;
            groups[count++] = (int)(value - (quotient * GroupBase));
            value = quotient;
        }

        groups[count++] = (int)value;
        _count = count;
    }

    /// <summary>
    /// Ends a pass that wrote <paramref name="count"/> groups: the carry out of the top group becomes new groups and
    /// leading zero groups go, as restoring the canonical form would do.
    /// </summary>
    private void EndCarryPass(int count, int carry)
    {
        _count = count;
        AppendCarry(carry);
        TrimTop();
        _version++;
    }

    /// <summary>Appends the groups of a carry that went past the top group (one group unless it is 1000 or more).</summary>
    private void AppendCarry(int carry)
    {
        while (carry > 0)
        {
            EnsureCapacity(_count + 1);
            Storage[_count++] = carry % GroupBase;
            carry /= GroupBase;
        }
    }

    private void TrimTop()
    {
        var groups = Storage;
        while (_count > 0 && groups[_count - 1] == 0)
        {
            _count--;
        }
    }

    public void Multiply(int input) => MultiplyInto(this, input, this);

    /// <summary><paramref name="result"/> = <paramref name="value"/> × <paramref name="input"/>; the result may be the value itself.</summary>
    public static void MultiplyInto(BigInt value, int input, BigInt result)
    {
        if (input > MaxSupportedFactor)
        {
            Log.Error("Trying to multiply BigInt on a number bigger than 1000000: " + input.ToString(CultureInfo.InvariantCulture)
                + ". This is not supported, it will probably work, but no guarantees");
        }
        else if (input < 0)
        {
            Log.Error("Trying to multiply BigInt on a negative number: " + input.ToString(CultureInfo.InvariantCulture)
                + ". This is not supported.");
        }

        if ((uint)input <= MaxSupportedFactor && value.TryGetSmall(out var small))
        {
            // Below 10^9 times at most 10^6: exact in 64 bits.
            result.SetSmall((ulong)small * (uint)input);
            return;
        }

        var count = value._count;
        result.EnsureCapacity(count);
        var source = value.Storage;
        var groups = result.Storage;
        var carry = 0;
        for (var i = 0; i < count; i++)
        {
            // Each group is multiplied in 32 bits as it stands, then the carry of the group below joins it.
            var product = unchecked((source[i] * input) + carry);
            carry = 0;
            if (product >= GroupBase)
            {
                carry = product / GroupBase;
                product %= GroupBase;
            }

            groups[i] = product;
        }

        result.EndCarryPass(count, carry);
    }

    /// <summary>
    /// Multiplies each group in single precision, keeps three decimals of it and hands those thousandths down to
    /// the group below; the fraction of the lowest group is dropped (1 × 0.5 = 0).
    /// </summary>
    public void Multiply(float input) => MultiplyInto(this, input, this);

    /// <summary><paramref name="result"/> = <paramref name="value"/> × <paramref name="input"/> by the rule of <see cref="Multiply(float)"/>.</summary>
    public static void MultiplyInto(BigInt value, float input, BigInt result)
    {
        if (input > MaxSupportedFactor)
        {
            Log.Error("Trying to multiply BigInt on a number bigger than 1000000: " + input.ToString(CultureInfo.InvariantCulture)
                + ". This is not supported, it will probably work, but no guarantees");
        }

        if (input < 0)
        {
            Log.Error("Trying to multiply BigInt on a negative number: " + input.ToString(CultureInfo.InvariantCulture)
                + ". This is not supported.");
        }

        var count = value._count;
        result.EnsureCapacity(count);
        var source = value.Storage;
        var groups = result.Storage;
        for (var i = 0; i < count; i++)
        {
            double product = (float)source[i] * input;
            var rounded = Math.Round(product * 1000.0, MidpointRounding.AwayFromZero) / 1000.0;
            var whole = Math.Truncate(rounded);
            groups[i] = (int)whole;
            if (i > 0)
            {
                // The lower group is already multiplied: its share of thousandths is added as it stands.
                groups[i - 1] += (int)Math.Truncate((rounded - whole) * 1000.0);
            }
        }

        result._count = count;
        result.RecalculateValue();
    }

    public void Devide(float devider)
    {
        Log.Warning("Division of BigInt is not tested, can produce wrong results.");
        Multiply(1f / devider);
    }

    /// <summary>This − <paramref name="input"/> as a new object, or null when <paramref name="input"/> is larger.</summary>
    public BigInt? TrySubstract(BigInt input)
    {
        if (input > this)
        {
            return null;
        }

        var result = new BigInt(0);
        return TrySubstractInto(this, input, result) ? result : null;
    }

    /// <summary>
    /// This − <paramref name="input"/> written into <paramref name="result"/> (overwritten), for callers that keep a
    /// number for the purpose; false when <paramref name="input"/> is larger, and <paramref name="result"/> is then
    /// not to be used.
    /// </summary>
    public bool TrySubstractInto(BigInt input, BigInt result) => TrySubstractInto(this, input, result);

    /// <summary>
    /// <paramref name="result"/> = <paramref name="left"/> − <paramref name="right"/>, borrowing from the groups
    /// above; false (and the result not to be used) when <paramref name="right"/> is larger. The result may be
    /// either operand.
    /// </summary>
    public static bool TrySubstractInto(BigInt left, BigInt right, BigInt result)
    {
        if (left.TryGetSmall(out var smallLeft) && right.TryGetSmall(out var smallRight))
        {
            if (smallRight > smallLeft)
            {
                return false;
            }

            result.SetSmall(smallLeft - smallRight);
            return true;
        }

        if (right > left)
        {
            return false;
        }

        var leftCount = left._count;
        var rightCount = right._count;
        if (IsCanonical(left.Groups) && IsCanonical(right.Groups))
        {
            // Groups within 0..999: the plain borrow from the next group gives the same groups as borrowing from
            // the nearest non-zero one, in one pass. Each group is read before the same group of the result is
            // written, so the result may be either operand.
            result.EnsureCapacity(leftCount);
            var a = left.Storage[..leftCount];
            var b = right.Storage[..rightCount];
            var r = result.Storage[..leftCount];
            var borrow = 0;
            var i = 0;
            for (; i < b.Length; i++)
            {
                var difference = a[i] - b[i] - borrow;
                borrow = difference < 0 ? 1 : 0;
                r[i] = difference + (borrow * GroupBase);
            }

            for (; i < a.Length; i++)
            {
                var difference = a[i] - borrow;
                borrow = difference < 0 ? 1 : 0;
                r[i] = difference + (borrow * GroupBase);
            }

            result.EndCarryPass(leftCount, 0);
            return true;
        }

        // When the result is the subtrahend, its groups are read from a copy: the result is overwritten first.
        ReadOnlySpan<int> subtrahend = ReferenceEquals(result, right) && !ReferenceEquals(result, left)
            ? right.Groups.ToArray()
            : right.Groups;
        result.CopyFrom(left);
        var groups = result.Storage;
        for (var i = 0; i < rightCount; i++)
        {
            groups[i] -= subtrahend[i];
            if (groups[i] < 0)
            {
                if (!TrySubstractOneFromHigherMagnitude(result, i))
                {
                    return false;
                }

                if (groups[i] < 0)
                {
                    var message = string.Format(CultureInfo.InvariantCulture, "magnitude [{0}] < 0 while substracting.", i);
                    Log.Error(message);
                    throw new ArgumentException(message, nameof(right));
                }
            }
        }

        result.RecalculateValue();
        return true;
    }

    private static bool IsCanonical(ReadOnlySpan<int> groups) => groups.IndexOfAnyExceptInRange(0, GroupBase - 1) < 0;

    /// <summary>
    /// Borrows one unit from the nearest non-zero group above <paramref name="startingMagnitutde"/>; the zero groups
    /// on the way become 999 and the starting group gains 1000. False when there is nothing above to borrow from.
    /// </summary>
    public static bool TrySubstractOneFromHigherMagnitude(BigInt inputBigInt, int startingMagnitutde)
    {
        var groups = inputBigInt.Storage;
        var higher = startingMagnitutde + 1;
        if (higher >= inputBigInt._count)
        {
            return false;
        }

        if (groups[higher] <= 0 && !TrySubstractOneFromHigherMagnitude(inputBigInt, higher))
        {
            return false;
        }

        groups[higher] -= 1;
        groups[startingMagnitutde] += GroupBase;
        inputBigInt._version++;
        return true;
    }

    public static BigInt MultiplyBigInt(BigInt input1, float input2)
    {
        var result = new BigInt(0);
        MultiplyInto(input1, input2, result);
        return result;
    }

    /// <summary>a + (b − a) × t with t clamped to 0..1; b must not be below a.</summary>
    public static BigInt Lerp(BigInt a, BigInt b, float t)
    {
        var result = new BigInt(0);
        LerpInto(a, b, t, result);
        return result;
    }

    /// <summary><see cref="Lerp"/> written into <paramref name="result"/>, which must be neither operand.</summary>
    public static void LerpInto(BigInt a, BigInt b, float t, BigInt result)
    {
        ArgumentNullException.ThrowIfNull(result);
        t = Math.Clamp(t, 0f, 1f);
        if (b < a)
        {
            throw new ArgumentOutOfRangeException(null, "b < a while trying to interpolate");
        }

        TrySubstractInto(b, a, result);
        result.Multiply(t);
        result.Add(a);
    }

    /// <summary>Restores canonical form: carries groups of 1000 or more upward, drops leading zero groups.</summary>
    public void RecalculateValue()
    {
        _version++;
        var groups = Storage;
        for (var i = 0; i < _count; i++)
        {
            var group = groups[i];
            if (group < GroupBase)
            {
                continue;
            }

            var carry = group / GroupBase;
            groups[i] = group % GroupBase;
            if (i + 1 < _count)
            {
                groups[i + 1] += carry;
            }
            else
            {
                EnsureCapacity(_count + 1);
                groups = Storage;
                groups[_count++] = carry;
            }
        }

        TrimTop();
    }

    public int CompareTo(BigInt? y)
    {
        if (y is null)
        {
            return 1;
        }

        if (ReferenceEquals(this, y))
        {
            return 0;
        }

        if (_count != y._count)
        {
            return _count > y._count ? 1 : -1;
        }

        var mine = Storage;
        var theirs = y.Storage;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (mine[i] != theirs[i])
            {
                return mine[i] > theirs[i] ? 1 : -1;
            }
        }

        return 0;
    }

    private static int Compare(BigInt? left, BigInt? right) =>
        left is null ? (right is null ? 0 : -1) : left.CompareTo(right);

    public static bool operator <(BigInt? left, BigInt? right) => Compare(left, right) < 0;

    public static bool operator >(BigInt? left, BigInt? right) => Compare(left, right) > 0;

    public static bool operator <=(BigInt? left, BigInt? right) => Compare(left, right) <= 0;

    public static bool operator >=(BigInt? left, BigInt? right) => Compare(left, right) >= 0;

    /// <summary>Same object or the same groups. A null argument is simply not equal.</summary>
    public bool Equals(BigInt? other) =>
        other is not null && (ReferenceEquals(this, other) || Groups.SequenceEqual(other.Groups));

    public override bool Equals(object? obj) => obj is BigInt other && Equals(other);

    /// <summary>Follows the value, so a BigInt used as a key must not change while it is one.</summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var group in Groups)
        {
            hash.Add(group);
        }

        return hash.ToHashCode();
    }

    /// <summary>
    /// The two most significant groups and the abbreviation of the lower one: 1,234K for 1,234,567,
    /// 1,000aa for 10^18. Lower groups are dropped, not rounded.
    /// </summary>
    public override string ToString()
    {
        var count = _count;
        if (count == 0)
        {
            return "0";
        }

        // Only the two shown groups and the count decide the text, so the last one is reused while they stay.
        var groups = Storage;
        var top = groups[count - 1];
        var second = count >= DigitsToShow ? groups[count - 2] : -1;
        if (_display != null && _displayCount == count && _displayTop == top && _displaySecond == second)
        {
            return _display;
        }

        Span<char> buffer = stackalloc char[32];
        var written = FormatDisplay(buffer, count, top, second);
        _display = new string(buffer[..written]);
        _displayCount = count;
        _displayTop = top;
        _displaySecond = second;
        return _display;
    }

    /// <summary>The display form of <see cref="ToString()"/>; there are no formats.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    /// <summary>Writes the display form into <paramref name="destination"/>; false when it does not fit.</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten)
    {
        var count = _count;
        Span<char> buffer = stackalloc char[32];
        var written = count == 0
            ? WriteZero(buffer)
            : FormatDisplay(buffer, count, Storage[count - 1], count >= DigitsToShow ? Storage[count - 2] : -1);
        if (written > destination.Length)
        {
            charsWritten = 0;
            return false;
        }

        buffer[..written].CopyTo(destination);
        charsWritten = written;
        return true;
    }

    bool ISpanFormattable.TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        TryFormat(destination, out charsWritten);

    private static int WriteZero(Span<char> buffer)
    {
        buffer[0] = '0';
        return 1;
    }

    private static int FormatDisplay(Span<char> buffer, int count, int top, int second)
    {
        var written = WriteGroup(buffer, top, padded: false);
        var shownIndex = count - 1;
        if (count >= DigitsToShow)
        {
            buffer[written++] = ',';
            written += WriteGroup(buffer[written..], second, padded: true);
            shownIndex = count - 2;
        }

        return written + WriteAbbreviation(buffer[written..], shownIndex);
    }

    /// <summary>The abbreviation of a group index of 0 or more into <paramref name="buffer"/>; its length.</summary>
    private static int WriteAbbreviation(Span<char> buffer, int index)
    {
        if (index < Abbreviations.Length)
        {
            var abbreviation = Abbreviations[index];
            abbreviation.CopyTo(buffer);
            return abbreviation.Length;
        }

        var letters = index - Abbreviations.Length;
        buffer[0] = (char)(FirstLetterCode + letters / LettersCount);
        buffer[1] = (char)(FirstLetterCode + letters % LettersCount);
        return 2;
    }

    /// <summary>A group in decimal, three digits when <paramref name="padded"/>; groups outside 0..999 only come from negative input.</summary>
    private static int WriteGroup(Span<char> buffer, int group, bool padded)
    {
        if ((uint)group >= GroupBase)
        {
            group.TryFormat(buffer, out var written, padded ? "000" : default, CultureInfo.InvariantCulture);
            return written;
        }

        var hundreds = group / 100;
        var tens = group / 10 % 10;
        var length = 0;
        if (padded || hundreds > 0)
        {
            buffer[length++] = (char)('0' + hundreds);
        }

        if (padded || hundreds > 0 || tens > 0)
        {
            buffer[length++] = (char)('0' + tens);
        }

        buffer[length++] = (char)('0' + (group % 10));
        return length;
    }

    /// <summary>
    /// "" K M B T for the group indexes 0..4, then two lowercase letters from index 5: aa, ab, … az, ba, ….
    /// A negative index has no abbreviation.
    /// </summary>
    public static string GetAbbreviationFromMagnituteIndex(int i)
    {
        if (i < 0)
        {
            return "";
        }

        if (i < Abbreviations.Length)
        {
            return Abbreviations[i];
        }

        Span<char> letters = stackalloc char[2];
        return new string(letters[..WriteAbbreviation(letters, i)]);
    }

    /// <summary>
    /// The group index of a two-letter abbreviation ("aa" → 5, "ba" → 31); 0 when the text is not two characters
    /// long or holds no lowercase letter. Other characters give a meaningless index, usually negative.
    /// </summary>
    public static int GetMagnituteIndexFromAbbreviation(string? input) =>
        input is null ? 0 : MagnitudeFromAbbreviation(input);

    private static int MagnitudeFromAbbreviation(ReadOnlySpan<char> input)
    {
        if (input.Length != 2 || !(char.IsAsciiLetterLower(input[0]) || char.IsAsciiLetterLower(input[1])))
        {
            return 0;
        }

        return (input[0] - FirstLetterCode) * LettersCount + (input[1] - FirstLetterCode) + Abbreviations.Length;
    }

    /// <summary>
    /// Replaces the value with the one read from <paramref name="number"/> (the display form or a plain integer);
    /// text that cannot be read gives zero and a warning.
    /// </summary>
    public void ParseFrom(ReadOnlySpan<char> number)
    {
        var text = number.Trim();
        if (text.IsEmpty)
        {
            _count = 0;
            _version++;
            return;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var plain))
        {
            // The type holds no negative values; "-7" in a document is a fault, read like any other bad text.
            if (plain >= 0)
            {
                SetupFromInt(plain);
                return;
            }

            WarnWrongFormat(text);
            return;
        }

        // A single character has no two-letter suffix to read; without digits it ends as wrong format below.
        var magnitude = AbbreviationIndex(text[^1]);
        if (magnitude <= 0)
        {
            magnitude = text.Length >= 2 ? MagnitudeFromAbbreviation(text[^2..]) : 0;
        }

        // Every digit counts wherever it stands, so "1.5K" reads as 15K: the documents never hold a decimal point.
        // Digits are joined as long as they fit 32 bits; one digit more is already too many.
        long joined = 0;
        var digitCount = 0;
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9')
            {
                digitCount++;
                joined = (joined * 10) + (c - '0');
                if (joined > int.MaxValue)
                {
                    WarnWrongFormat(text);
                    return;
                }
            }
        }

        if (digitCount > 0)
        {
            SetupFromIntWithMagnitude((int)joined, magnitude);
            return;
        }

        WarnWrongFormat(text);
    }

    /// <summary>The table index of a one-letter abbreviation, 0 for none ("" is index 0 as well).</summary>
    private static int AbbreviationIndex(char last) => last switch
    {
        'K' => 1,
        'M' => 2,
        'B' => 3,
        'T' => 4,
        _ => -1,
    };

    private void WarnWrongFormat(ReadOnlySpan<char> text)
    {
        _count = 0;
        _version++;
        Log.Warning("Wrong format. Tryinig to parse a BigInt from " + text.ToString() + ".");
    }

    /// <summary>The groups seen as a read-only list that follows the value.</summary>
    private sealed class GroupList(BigInt owner) : IReadOnlyList<int>
    {
        public int Count => owner._count;

        public int this[int index] => (uint)index < (uint)owner._count
            ? owner.Storage[index]
            : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<int> GetEnumerator()
        {
            for (var i = 0; i < owner._count; i++)
            {
                yield return owner.Storage[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
