using System.Globalization;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Numbers;

/// <summary>
/// The number type as it was first written, over a list of groups: the reference the inline-storage version is
/// checked against, operation by operation.
/// A non-negative integer of any size in base-1000 groups, least significant group first. Money, prices, income
/// and rewards all use it. It is mutable: <see cref="Add"/> and the multiplications change the object in place,
/// while <see cref="TrySubstract"/> returns a new object, so an owner that spends replaces its reference and a
/// listener that wants to keep a value clones it.
/// Canonical form after every change: each group in 0..999, the top group non-zero, zero = no groups at all.
/// </summary>
internal sealed class ListBigInt : IComparable<ListBigInt>, IEquatable<ListBigInt>
{
    private static readonly string[] Abbreviations = ["", "K", "M", "B", "T"];
    private const int FirstLetterCode = 'a';
    private const int LettersCount = 26;
    private const int DigitsToShow = 2;
    private const int GroupBase = 1000;
    private const int MaxSupportedFactor = 1000000;

    private readonly List<int> _value = [];

    // Counts every change of the value, so a cache built from it (the tournament keeps the bots' rates as plain
    // integers) can tell that it is stale without comparing groups.
    private int _version;

    // The last display text and the groups it was made from.
    private string? _display;
    private int _displayCount;
    private int _displayTop;
    private int _displaySecond;

    public ListBigInt(int number)
    {
        SetupFromInt(number);
    }

    /// <summary>Reads the display form ("1,234K", "1,000aa", "12"); text that cannot be read gives zero.</summary>
    public ListBigInt(string? number)
    {
        Parse(number);
    }

    /// <summary>The groups, least significant first.</summary>
    public IReadOnlyList<int> Value => _value;

    /// <summary>Changes whenever the value may have changed.</summary>
    internal int Version => _version;

    /// <summary>The groups without a copy, least significant first.</summary>
    internal ReadOnlySpan<int> Groups => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_value);

    /// <summary>Replaces the value with <paramref name="groups"/> (least significant first, each 0..999) in place.</summary>
    internal void SetGroups(ReadOnlySpan<int> groups)
    {
        _value.Clear();
        _value.AddRange(groups);
        RecalculateValue();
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
        _value.Clear();
        _value.Add(number);
        RecalculateValue();
    }

    /// <summary>Sets the value to <paramref name="number"/> × 1000^<paramref name="magnitude"/>.</summary>
    public void SetupFromIntWithMagnitude(int number, int magnitude)
    {
        _value.Clear();
        for (var i = 0; i < magnitude; i++)
        {
            _value.Add(0);
        }

        _value.Add(number);
        RecalculateValue();
    }

    public ListBigInt Clone()
    {
        var clone = new ListBigInt(0);
        clone.Add(this);
        return clone;
    }

    public void Add(ListBigInt input)
    {
        // Reading input[i] before writing makes adding an object to itself double it.
        var inputGroups = input._value;
        var count = inputGroups.Count;
        for (var i = 0; i < count; i++)
        {
            if (i < _value.Count)
            {
                _value[i] += inputGroups[i];
            }
            else
            {
                _value.Add(inputGroups[i]);
            }
        }

        RecalculateValue();
    }

    public void Multiply(int input)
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

        for (var i = 0; i < _value.Count; i++)
        {
            _value[i] = unchecked(_value[i] * input);
        }

        RecalculateValue();
    }

    /// <summary>
    /// Multiplies each group in single precision, keeps three decimals of it and hands those thousandths down to
    /// the group below; the fraction of the lowest group is dropped (1 × 0.5 = 0).
    /// </summary>
    public void Multiply(float input)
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

        for (var i = 0; i < _value.Count; i++)
        {
            double product = (float)_value[i] * input;
            var rounded = Math.Round(product * 1000.0, MidpointRounding.AwayFromZero) / 1000.0;
            var whole = Math.Truncate(rounded);
            _value[i] = (int)whole;
            if (i > 0)
            {
                // The lower group is already multiplied: its share of thousandths is added as it stands.
                _value[i - 1] += (int)Math.Truncate((rounded - whole) * 1000.0);
            }
        }

        RecalculateValue();
    }

    public void Devide(float devider)
    {
        Log.Warning("Division of BigInt is not tested, can produce wrong results.");
        Multiply(1f / devider);
    }

    /// <summary>This − <paramref name="input"/> as a new object, or null when <paramref name="input"/> is larger.</summary>
    public ListBigInt? TrySubstract(ListBigInt input)
    {
        var result = new ListBigInt(0);
        return TrySubstractInto(input, result) ? result : null;
    }

    /// <summary>
    /// This − <paramref name="input"/> written into <paramref name="result"/> (overwritten), for callers that keep a
    /// number for the purpose; false when <paramref name="input"/> is larger, and <paramref name="result"/> is then
    /// not to be used.
    /// </summary>
    internal bool TrySubstractInto(ListBigInt input, ListBigInt result)
    {
        if (input > this)
        {
            return false;
        }

        if (!ReferenceEquals(result, this))
        {
            result.SetGroups(Groups);
        }

        var groups = result._value;
        var inputGroups = input._value;
        for (var i = 0; i < inputGroups.Count; i++)
        {
            groups[i] -= inputGroups[i];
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
                    throw new ArgumentException(message, nameof(input));
                }
            }
        }

        result.RecalculateValue();
        return true;
    }

    /// <summary>
    /// Borrows one unit from the nearest non-zero group above <paramref name="startingMagnitutde"/>; the zero groups
    /// on the way become 999 and the starting group gains 1000. False when there is nothing above to borrow from.
    /// </summary>
    public static bool TrySubstractOneFromHigherMagnitude(ListBigInt inputBigInt, int startingMagnitutde)
    {
        var groups = inputBigInt._value;
        var higher = startingMagnitutde + 1;
        if (higher >= groups.Count)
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

    public static ListBigInt MultiplyBigInt(ListBigInt input1, float input2)
    {
        var result = input1.Clone();
        result.Multiply(input2);
        return result;
    }

    /// <summary>a + (b − a) × t with t clamped to 0..1; b must not be below a.</summary>
    public static ListBigInt Lerp(ListBigInt a, ListBigInt b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (b < a)
        {
            throw new ArgumentOutOfRangeException(null, "b < a while trying to interpolate");
        }

        var result = b.TrySubstract(a)!;
        result.Multiply(t);
        result.Add(a);
        return result;
    }

    /// <summary>Restores canonical form: carries groups of 1000 or more upward, drops leading zero groups.</summary>
    public void RecalculateValue()
    {
        _version++;
        for (var i = 0; i < _value.Count; i++)
        {
            var group = _value[i];
            if (group < GroupBase)
            {
                continue;
            }

            var carry = group / GroupBase;
            _value[i] = group % GroupBase;
            if (i + 1 < _value.Count)
            {
                _value[i + 1] += carry;
            }
            else
            {
                _value.Add(carry);
            }
        }

        var top = _value.Count;
        while (top > 0 && _value[top - 1] == 0)
        {
            top--;
        }

        if (top < _value.Count)
        {
            _value.RemoveRange(top, _value.Count - top);
        }
    }

    public int CompareTo(ListBigInt? y)
    {
        if (y is null)
        {
            return 1;
        }

        if (ReferenceEquals(this, y))
        {
            return 0;
        }

        if (_value.Count != y._value.Count)
        {
            return _value.Count > y._value.Count ? 1 : -1;
        }

        for (var i = _value.Count - 1; i >= 0; i--)
        {
            if (_value[i] != y._value[i])
            {
                return _value[i] > y._value[i] ? 1 : -1;
            }
        }

        return 0;
    }

    private static int Compare(ListBigInt? left, ListBigInt? right) =>
        left is null ? (right is null ? 0 : -1) : left.CompareTo(right);

    public static bool operator <(ListBigInt? left, ListBigInt? right) => Compare(left, right) < 0;

    public static bool operator >(ListBigInt? left, ListBigInt? right) => Compare(left, right) > 0;

    public static bool operator <=(ListBigInt? left, ListBigInt? right) => Compare(left, right) <= 0;

    public static bool operator >=(ListBigInt? left, ListBigInt? right) => Compare(left, right) >= 0;

    /// <summary>Same object or the same groups. A null argument is simply not equal.</summary>
    public bool Equals(ListBigInt? other)
    {
        if (other is null)
        {
            return false;
        }

        if (ReferenceEquals(this, other))
        {
            return true;
        }

        if (_value.Count != other._value.Count)
        {
            return false;
        }

        for (var i = 0; i < _value.Count; i++)
        {
            if (_value[i] != other._value[i])
            {
                return false;
            }
        }

        return true;
    }

    public override bool Equals(object? obj) => obj is ListBigInt other && Equals(other);

    /// <summary>Follows the value, so a ListBigInt used as a key must not change while it is one.</summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var group in _value)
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
        var count = _value.Count;
        if (count == 0)
        {
            return "0";
        }

        // Only the two shown groups and the count decide the text, so the last one is reused while they stay.
        var top = _value[count - 1];
        var second = count >= DigitsToShow ? _value[count - 2] : -1;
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

    private static int FormatDisplay(Span<char> buffer, int count, int top, int second)
    {
        top.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        var shownIndex = count - 1;
        if (count >= DigitsToShow)
        {
            buffer[written++] = ',';
            second.TryFormat(buffer[written..], out var secondWritten, "000", CultureInfo.InvariantCulture);
            written += secondWritten;
            shownIndex = count - 2;
        }

        if (shownIndex < Abbreviations.Length)
        {
            var abbreviation = Abbreviations[shownIndex];
            abbreviation.CopyTo(buffer[written..]);
            return written + abbreviation.Length;
        }

        var index = shownIndex - Abbreviations.Length;
        buffer[written++] = (char)(FirstLetterCode + index / LettersCount);
        buffer[written++] = (char)(FirstLetterCode + index % LettersCount);
        return written;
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

        var index = i - Abbreviations.Length;
        return string.Concat(
            (char)(FirstLetterCode + index / LettersCount),
            (char)(FirstLetterCode + index % LettersCount));
    }

    /// <summary>
    /// The group index of a two-letter abbreviation ("aa" → 5, "ba" → 31); 0 when the text is not two characters
    /// long or holds no lowercase letter. Other characters give a meaningless index, usually negative.
    /// </summary>
    public static int GetMagnituteIndexFromAbbreviation(string? input)
    {
        if (input is not { Length: 2 } || !input.Any(c => c is >= 'a' and <= 'z'))
        {
            return 0;
        }

        return (input[0] - FirstLetterCode) * LettersCount + (input[1] - FirstLetterCode) + Abbreviations.Length;
    }

    private void Parse(string? number)
    {
        _value.Clear();
        _version++;
        if (string.IsNullOrWhiteSpace(number))
        {
            return;
        }

        var text = number.Trim();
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
        var magnitude = Array.IndexOf(Abbreviations, text[^1..]);
        if (magnitude <= 0)
        {
            magnitude = text.Length >= 2 ? GetMagnituteIndexFromAbbreviation(text[^2..]) : 0;
        }

        // Every digit counts wherever it stands, so "1.5K" reads as 15K: the documents never hold a decimal point.
        Span<char> digits = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        var digitCount = 0;
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9')
            {
                digits[digitCount++] = c;
            }
        }

        if (digitCount > 0
            && int.TryParse(digits[..digitCount], NumberStyles.None, CultureInfo.InvariantCulture, out var joined))
        {
            SetupFromIntWithMagnitude(joined, magnitude);
            return;
        }

        WarnWrongFormat(text);
    }

    private void WarnWrongFormat(string text)
    {
        _value.Clear();
        _version++;
        Log.Warning("Wrong format. Tryinig to parse a BigInt from " + text + ".");
    }
}
