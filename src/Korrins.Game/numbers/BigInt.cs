using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Numbers;

/// <summary>
/// A non-negative integer of any size in base-1000 groups, least significant group first. Money, prices, income
/// and rewards all use it. It is mutable: <see cref="Add(BigInt)"/> and the multiplications change the object in
/// place, while <see cref="TrySubstract(BigInt)"/> returns a new object, so an owner that spends replaces its
/// reference and a listener that wants to keep a value clones it.
/// Canonical form after every change: each group in 0..999, the top group non-zero, zero = no groups at all.
/// The groups live inside the object itself up to <see cref="InlineGroups"/> of them (10^48), so a value is one
/// heap object; a larger value moves its groups to an array that only grows. A value below 10^18 is kept as one
/// integer besides, so the arithmetic on two of them is one integer operation, and its groups are written out
/// only when something reads them. The <c>…Into</c> forms write a result into a number the caller keeps, so hot
/// paths (a lap payment, a price check, the tournament score) make no garbage.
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

    // A canonical value below 10^18 is also kept as one integer, and the arithmetic on two such values is one
    // integer operation. While _groupsStale is set only that integer holds the value: the groups are written out
    // when something reads them.
    private ulong _small;
    private bool _packed;
    private bool _groupsStale;

    // Set when a group may lie outside 0..999 (a negative or oversized factor leaves such groups); the passes
    // that rely on groups within 0..999 are taken only when neither operand has it.
    private bool _odd;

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
    public bool IsZero => _packed ? _small == 0 : _count == 0;

    /// <summary>Changes whenever the value may have changed.</summary>
    internal int Version => _version;

    /// <summary>The groups without a copy, least significant first.</summary>
    internal ReadOnlySpan<int> Groups
    {
        get
        {
            EnsureGroups();
            return Storage[.._count];
        }
    }

    /// <summary>The number of groups, written out first if only the packed integer holds the value.</summary>
    private int Count
    {
        get
        {
            EnsureGroups();
            return _count;
        }
    }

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

    /// <summary>The values the packed integer holds: below 10^18, six groups at most.</summary>
    private const ulong PackedLimit = 1_000_000_000_000_000_000;

    private const int PackedGroups = 6;

    /// <summary>Writes the groups out of the packed integer if only it holds the value; the value stays as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureGroups()
    {
        // Reading writes the groups out, so a number read on two threads at once (a shared configuration value
        // read by the main thread and a background tournament) is written on both: each writes the same groups,
        // and the flag is cleared only after them (a release store, matched by this acquire read), so no reader
        // sees it cleared before the groups it guards. Free on x64; on ARM it keeps the order.
        if (Volatile.Read(ref _groupsStale))
        {
            WriteGroups();
        }
    }

    private void WriteGroups()
    {
        // Six groups at most: they fit whatever storage the number has.
        var groups = Storage;
        var value = _small;
        var count = 0;
        while (value > 0)
        {
            var quotient = value / GroupBase;
            groups[count++] = (int)(value - (quotient * GroupBase));
            value = quotient;
        }

        _count = count;
        Volatile.Write(ref _groupsStale, false);
    }

    /// <summary>Sets the value to <paramref name="value"/> (below 10^18) as the packed integer alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetPacked(ulong value)
    {
        _small = value;
        _packed = true;
        _groupsStale = true;
        _odd = false;
        _version++;
    }

    /// <summary>Before groups are written directly: from here on they, not the packed integer, hold the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BeginGroupWrite()
    {
        _groupsStale = false;
        _packed = false;
    }

    /// <summary>After groups were written (and <see cref="_odd"/> set): a short canonical value is packed as well.</summary>
    private void FinishGroups()
    {
        var count = _count;
        if (_odd || count > PackedGroups)
        {
            _packed = false;
            return;
        }

        var groups = Storage;
        ulong value = 0;
        for (var i = count - 1; i >= 0; i--)
        {
            value = (value * GroupBase) + (uint)groups[i];
        }

        _small = value;
        _packed = true;
    }

    /// <summary>Replaces the value with <paramref name="groups"/> (least significant first, each 0..999) in place.</summary>
    internal void SetGroups(ReadOnlySpan<int> groups)
    {
        BeginGroupWrite();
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

        _small = source._small;
        _packed = source._packed;
        _odd = source._odd;
        _version++;
        if (source._groupsStale)
        {
            _groupsStale = true;
            return;
        }

        _groupsStale = false;
        EnsureCapacity(source._count);
        source.Storage[..source._count].CopyTo(Storage);
        _count = source._count;
    }

    /// <summary>The value as a 64-bit integer when it is below 2^63.</summary>
    internal bool TryGetInt64(out long value)
    {
        if (_packed)
        {
            value = (long)_small;
            return true;
        }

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
        if (number >= 0)
        {
            SetPacked((uint)number);
            return;
        }

        BeginGroupWrite();
        Storage[0] = number;
        _count = 1;
        RecalculateValue();
    }

    /// <summary>Sets the value to <paramref name="number"/> × 1000^<paramref name="magnitude"/>.</summary>
    public void SetupFromIntWithMagnitude(int number, int magnitude)
    {
        magnitude = Math.Max(magnitude, 0);
        BeginGroupWrite();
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
        if (left._packed & right._packed)
        {
            // Both below 10^18: the sum fits 64 bits.
            result.SetSmall(left._small + right._small);
            return;
        }

        left.EnsureGroups();
        right.EnsureGroups();
        if (!(left._odd | right._odd))
        {
            AddCanonical(left, right, result);
            return;
        }

        var leftCount = left._count;
        var rightCount = right._count;
        var longer = Math.Max(leftCount, rightCount);

        // Room first: growing the result moves its groups, and it may be one of the operands.
        result.BeginGroupWrite();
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

        result._odd = true;
        result.EndCarryPass(longer, carry);
    }

    /// <summary>
    /// The addition of two numbers whose groups all lie in 0..999, in one pass with a carry of 0 or 1 and no
    /// branch on the carry; it gives the groups of the general pass.
    /// </summary>
    private static void AddCanonical(BigInt left, BigInt right, BigInt result)
    {
        var (longer, shorter) = left._count >= right._count ? (left, right) : (right, left);
        var longCount = longer._count;
        var shortCount = shorter._count;

        // Room first: growing the result moves its groups, and it may be one of the operands. Each group is read
        // before the same group of the result is written.
        result.BeginGroupWrite();
        result.EnsureCapacity(longCount);
        ref var a = ref MemoryMarshal.GetReference(longer.Storage);
        ref var b = ref MemoryMarshal.GetReference(shorter.Storage);
        ref var r = ref MemoryMarshal.GetReference(result.Storage);
        var carry = 0;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            i = AddCanonicalVectors(ref a, ref b, ref r, shortCount, ref carry);
        }

        for (; i < shortCount; i++)
        {
            var sum = Unsafe.Add(ref a, i) + Unsafe.Add(ref b, i) + carry;
            carry = (int)((uint)(GroupBase - 1 - sum) >> 31);
            Unsafe.Add(ref r, i) = sum - (GroupBase & -carry);
        }

        // Past the shorter operand only a carry changes anything, and it stops at the first group below 999.
        for (; carry != 0 && i < longCount; i++)
        {
            var sum = Unsafe.Add(ref a, i) + 1;
            carry = sum == GroupBase ? 1 : 0;
            Unsafe.Add(ref r, i) = sum - (GroupBase & -carry);
        }

        if (i < longCount && !ReferenceEquals(result, longer))
        {
            longer.Storage[i..longCount].CopyTo(result.Storage[i..]);
        }

        result._odd = false;
        result.EndCarryPass(longCount, carry);
    }

    /// <summary>Each lane's own bit of a group of eight carry or borrow bits.</summary>
    private static readonly Vector256<int> LaneBits = Vector256.Create(1, 2, 4, 8, 16, 32, 64, 128);

    /// <summary>
    /// The sums of whole runs of eight groups, 64 groups at a time. A lane's sum above 999 makes a carry, a sum of
    /// exactly 999 passes on the carry that comes in: with one bit a lane for each, one 64-bit addition tells every
    /// lane its incoming carry at once, which is what the group-by-group pass gives. The carry into the first
    /// group comes in, the one out of the last group goes out; the count of groups done is returned.
    /// </summary>
    private static int AddCanonicalVectors(ref int a, ref int b, ref int r, int count, ref int carry)
    {
        var top = Vector256.Create(GroupBase - 1);
        var groupBase = Vector256.Create(GroupBase);
        var done = count & ~7;
        var carryIn = (ulong)carry;
        for (var start = 0; start < done; start += 64)
        {
            var end = Math.Min(start + 64, done);
            ulong makes = 0;
            ulong passes = 0;
            for (var i = start; i < end; i += 8)
            {
                var sum = Vector256.LoadUnsafe(ref a, (nuint)i) + Vector256.LoadUnsafe(ref b, (nuint)i);
                var shift = i - start;
                makes |= (ulong)Vector256.GreaterThan(sum, top).ExtractMostSignificantBits() << shift;
                passes |= (ulong)Vector256.Equals(sum, top).ExtractMostSignificantBits() << shift;
            }

            var carries = (((makes << 1) | carryIn) + passes) ^ passes;
            var last = end - start - 1;
            carryIn = ((makes | (passes & carries)) >> last) & 1;
            for (var i = start; i < end; i += 8)
            {
                var sum = Vector256.LoadUnsafe(ref a, (nuint)i) + Vector256.LoadUnsafe(ref b, (nuint)i);
                var bits = Vector256.Create((int)(uint)(carries >> (i - start)) & 0xFF) & LaneBits;
                sum -= Vector256.Equals(bits, LaneBits);
                sum -= Vector256.GreaterThan(sum, top) & groupBase;
                sum.StoreUnsafe(ref r, (nuint)i);
            }
        }

        carry = (int)carryIn;
        return done;
    }

    /// <summary>
    /// The differences of whole runs of eight groups, 64 groups at a time, as <see cref="AddCanonicalVectors"/>
    /// does the sums: a lane below zero makes a borrow, a lane of exactly zero passes on the borrow that comes in.
    /// </summary>
    private static int SubtractCanonicalVectors(ref int a, ref int b, ref int r, int count, ref int borrow)
    {
        var zero = Vector256<int>.Zero;
        var groupBase = Vector256.Create(GroupBase);
        var done = count & ~7;
        var borrowIn = (ulong)borrow;
        for (var start = 0; start < done; start += 64)
        {
            var end = Math.Min(start + 64, done);
            ulong makes = 0;
            ulong passes = 0;
            for (var i = start; i < end; i += 8)
            {
                var difference = Vector256.LoadUnsafe(ref a, (nuint)i) - Vector256.LoadUnsafe(ref b, (nuint)i);
                var shift = i - start;
                makes |= (ulong)difference.ExtractMostSignificantBits() << shift;
                passes |= (ulong)Vector256.Equals(difference, zero).ExtractMostSignificantBits() << shift;
            }

            var borrows = (((makes << 1) | borrowIn) + passes) ^ passes;
            var last = end - start - 1;
            borrowIn = ((makes | (passes & borrows)) >> last) & 1;
            for (var i = start; i < end; i += 8)
            {
                var difference = Vector256.LoadUnsafe(ref a, (nuint)i) - Vector256.LoadUnsafe(ref b, (nuint)i);
                var bits = Vector256.Create((int)(uint)(borrows >> (i - start)) & 0xFF) & LaneBits;
                difference += Vector256.Equals(bits, LaneBits);
                difference += Vector256.LessThan(difference, zero) & groupBase;
                difference.StoreUnsafe(ref r, (nuint)i);
            }
        }

        borrow = (int)borrowIn;
        return done;
    }

    /// <summary>Sets the value to <paramref name="value"/> in canonical groups (13 groups at most, inside the object).</summary>
    internal void SetUInt128(UInt128 value)
    {
        if (value <= ulong.MaxValue)
        {
            SetSmall((ulong)value);
            return;
        }

        BeginGroupWrite();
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
        _odd = false;
    }

    /// <summary>Sets the value to <paramref name="value"/>: packed below 10^18, else in canonical groups (7 at most).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetSmall(ulong value)
    {
        if (value < PackedLimit)
        {
            SetPacked(value);
            return;
        }

        SetLargeSmall(value);
    }

    private void SetLargeSmall(ulong value)
    {
        BeginGroupWrite();
        _version++;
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
        _odd = false;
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
        FinishGroups();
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

        if ((uint)input <= MaxSupportedFactor && value._packed)
        {
            // Below 10^18 times at most 10^6: exact in 128 bits.
            var high = Math.BigMul(value._small, (uint)input, out var low);
            if (high == 0 && low < PackedLimit)
            {
                result.SetPacked(low);
            }
            else
            {
                result.SetUInt128(new UInt128(high, low));
            }

            return;
        }

        value.EnsureGroups();
        if (!value._odd && (uint)input <= MaxSupportedFactor)
        {
            MultiplyCanonical(value, (uint)input, result);
            return;
        }

        var count = value._count;

        // Groups within 0..999 times at most 10^6 stay within 32 bits and give groups within 0..999 again.
        var odd = value._odd || (uint)input > MaxSupportedFactor;
        result.BeginGroupWrite();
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

        result._odd = odd;
        result.EndCarryPass(count, carry);
    }

    /// <summary>
    /// Groups within 0..999 times a factor of at most 10^6, two groups (below 10^6) at a time in 64 bits: the
    /// canonical groups of the product, as the group-by-group pass gives them, with half the carry steps. Both
    /// groups of a pair are read before either is written, so the result may be the value itself.
    /// </summary>
    private static void MultiplyCanonical(BigInt value, uint input, BigInt result)
    {
        const ulong PairBase = GroupBase * GroupBase;
        var count = value._count;
        result.BeginGroupWrite();
        result.EnsureCapacity(count);
        ref var source = ref MemoryMarshal.GetReference(value.Storage);
        ref var groups = ref MemoryMarshal.GetReference(result.Storage);
        ulong carry = 0;
        var i = 0;
        for (; i + 1 < count; i += 2)
        {
            var pair = (uint)Unsafe.Add(ref source, i) + ((uint)Unsafe.Add(ref source, i + 1) * (uint)GroupBase);
            var product = ((ulong)pair * input) + carry;
            carry = product / PairBase;
            var rest = (uint)(product - (carry * PairBase));
            var high = rest / GroupBase;
            Unsafe.Add(ref groups, i) = (int)(rest - (high * GroupBase));
            Unsafe.Add(ref groups, i + 1) = (int)high;
        }

        if (i < count)
        {
            var product = ((ulong)(uint)Unsafe.Add(ref source, i) * input) + carry;
            carry = product / GroupBase;
            Unsafe.Add(ref groups, i) = (int)(product - (carry * GroupBase));
        }

        result._odd = false;
        result.EndCarryPass(count, (int)carry);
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

        if (input >= 0 && input <= MaxSupportedFactor)
        {
            if (value._packed)
            {
                MultiplyPacked(value._small, input, result);
                return;
            }

            value.EnsureGroups();
            if (!value._odd)
            {
                MultiplyCanonical(value, input, result);
                return;
            }
        }

        value.EnsureGroups();
        var count = value._count;
        result.BeginGroupWrite();
        result.EnsureCapacity(count);
        var source = value.Storage;
        var groups = result.Storage;
        for (var i = 0; i < count; i++)
        {
            var whole = MultiplyGroup(source[i], input, out var thousandths);
            groups[i] = whole;
            if (i > 0)
            {
                // The lower group is already multiplied: its share of thousandths is added as it stands.
                groups[i - 1] += thousandths;
            }
        }

        result._count = count;
        result.RecalculateValue();
    }

    /// <summary>
    /// <see cref="MultiplyGroup"/> for a group and a factor of zero or more, in fewer steps that give the same
    /// numbers: the product is then not below zero, so rounding half away from zero is truncating it plus the
    /// largest double below one half; the whole part and the thousandths are within the range of an int, so the
    /// plain truncating conversion gives what the checked one gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int MultiplyGroupNonNegative(int group, float input, out int thousandths)
    {
        const double BelowHalf = 0.49999999999999994;
        double product = (float)group * input;
        var rounded = Math.Truncate((product * 1000.0) + BelowHalf) / 1000.0;
        var whole = Math.Truncate(rounded);
        thousandths = double.ConvertToIntegerNative<int>((rounded - whole) * 1000.0);
        return double.ConvertToIntegerNative<int>(whole);
    }

    /// <summary>One group times the factor in single precision: the whole part, and the thousandths of the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int MultiplyGroup(int group, float input, out int thousandths)
    {
        double product = (float)group * input;
        var rounded = Math.Round(product * 1000.0, MidpointRounding.AwayFromZero) / 1000.0;
        var whole = Math.Truncate(rounded);
        thousandths = (int)Math.Truncate((rounded - whole) * 1000.0);
        return (int)whole;
    }

    /// <summary>
    /// The float rule on groups within 0..999 and a factor in 0..10^6, with the carries taken along in the same
    /// pass: every result group is at least zero, so this gives the canonical form restoring would give. The
    /// group above is read before the group below is written, so the result may be the value itself.
    /// </summary>
    private static void MultiplyCanonical(BigInt value, float input, BigInt result)
    {
        var count = value._count;
        result.BeginGroupWrite();
        result.EnsureCapacity(count);
        if (count == 0)
        {
            result._odd = false;
            result.EndCarryPass(0, 0);
            return;
        }

        ref var source = ref MemoryMarshal.GetReference(value.Storage);
        ref var groups = ref MemoryMarshal.GetReference(result.Storage);

        // The lowest group's thousandths are dropped.
        var lower = MultiplyGroupNonNegative(source, input, out _);
        var carry = 0;
        for (var i = 1; i < count; i++)
        {
            var whole = MultiplyGroupNonNegative(Unsafe.Add(ref source, i), input, out var thousandths);
            var group = lower + thousandths + carry;
            if (group >= 2 * GroupBase)
            {
                carry = group / GroupBase;
                group -= carry * GroupBase;
            }
            else
            {
                carry = (int)((uint)(GroupBase - 1 - group) >> 31);
                group -= GroupBase & -carry;
            }

            Unsafe.Add(ref groups, i - 1) = group;
            lower = whole;
        }

        var top = lower + carry;
        Unsafe.Add(ref groups, count - 1) = top % GroupBase;
        result._odd = false;
        result.EndCarryPass(count, top / GroupBase);
    }

    /// <summary>
    /// The float rule on a packed value with a factor in 0..10^6: every result group is at least zero, so the
    /// canonical result is simply the sum of each group's whole part and its thousandths one group lower.
    /// </summary>
    private static void MultiplyPacked(ulong value, float input, BigInt result)
    {
        UInt128 total = 0;
        ulong scale = 1;
        ulong lowerScale = 0;
        while (value != 0)
        {
            var quotient = value / GroupBase;
            var group = (int)(value - (quotient * GroupBase));
            value = quotient;
            var whole = MultiplyGroupNonNegative(group, input, out var thousandths);
            var high = Math.BigMul((ulong)(uint)whole, scale, out var low);
            total += new UInt128(high, low);
            if (lowerScale != 0)
            {
                total += (ulong)(uint)thousandths * lowerScale;
            }

            lowerScale = scale;
            scale *= GroupBase;
        }

        result.SetUInt128(total);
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
        if (left._packed & right._packed)
        {
            if (right._small > left._small)
            {
                return false;
            }

            result.SetPacked(left._small - right._small);
            return true;
        }

        if (right > left)
        {
            return false;
        }

        left.EnsureGroups();
        right.EnsureGroups();
        var leftCount = left._count;
        var rightCount = right._count;
        if (!(left._odd | right._odd))
        {
            SubtractCanonical(left, right, result);
            return true;
        }

        // When the result is the subtrahend, its groups are read from a copy: the result is overwritten first.
        ReadOnlySpan<int> subtrahend = ReferenceEquals(result, right) && !ReferenceEquals(result, left)
            ? right.Groups.ToArray()
            : right.Groups;
        result.CopyFrom(left);
        result.BeginGroupWrite();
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

    /// <summary>
    /// Left − right for groups within 0..999 and left not below right: the plain borrow from the next group gives
    /// the same groups as borrowing from the nearest non-zero one, in one pass with no branch on the borrow. Each
    /// group is read before the same group of the result is written, so the result may be either operand.
    /// </summary>
    private static void SubtractCanonical(BigInt left, BigInt right, BigInt result)
    {
        var leftCount = left._count;
        var rightCount = right._count;
        result.BeginGroupWrite();
        result.EnsureCapacity(leftCount);
        ref var a = ref MemoryMarshal.GetReference(left.Storage);
        ref var b = ref MemoryMarshal.GetReference(right.Storage);
        ref var r = ref MemoryMarshal.GetReference(result.Storage);
        var borrow = 0;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            i = SubtractCanonicalVectors(ref a, ref b, ref r, rightCount, ref borrow);
        }

        for (; i < rightCount; i++)
        {
            var difference = Unsafe.Add(ref a, i) - Unsafe.Add(ref b, i) - borrow;
            borrow = (int)((uint)difference >> 31);
            Unsafe.Add(ref r, i) = difference + (GroupBase & -borrow);
        }

        // Past the subtrahend only a borrow changes anything, and it stops at the first non-zero group.
        for (; borrow != 0 && i < leftCount; i++)
        {
            var difference = Unsafe.Add(ref a, i) - 1;
            borrow = (int)((uint)difference >> 31);
            Unsafe.Add(ref r, i) = difference + (GroupBase & -borrow);
        }

        if (i < leftCount && !ReferenceEquals(result, left))
        {
            left.Storage[i..leftCount].CopyTo(result.Storage[i..]);
        }

        result._odd = false;
        result.EndCarryPass(leftCount, 0);
    }

    /// <summary>
    /// Borrows one unit from the nearest non-zero group above <paramref name="startingMagnitutde"/>; the zero groups
    /// on the way become 999 and the starting group gains 1000. False when there is nothing above to borrow from.
    /// </summary>
    public static bool TrySubstractOneFromHigherMagnitude(BigInt inputBigInt, int startingMagnitutde)
    {
        inputBigInt.EnsureGroups();
        inputBigInt.BeginGroupWrite();
        inputBigInt._odd = true;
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
        EnsureGroups();
        BeginGroupWrite();
        _version++;
        var groups = Storage;

        // Groups of 1000 or more end within 0..999, so only a group below zero, seen as it ends, leaves the value
        // outside the range.
        var signs = 0;
        for (var i = 0; i < _count; i++)
        {
            var group = groups[i];
            signs |= group;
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
        _odd = signs < 0;
        FinishGroups();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CompareTo(BigInt? y)
    {
        if (y is null)
        {
            return 1;
        }

        if (_packed & y._packed)
        {
            return _small.CompareTo(y._small);
        }

        return CompareGroups(y);
    }

    private int CompareGroups(BigInt y)
    {
        if (ReferenceEquals(this, y))
        {
            return 0;
        }

        EnsureGroups();
        y.EnsureGroups();
        var count = _count;
        if (count != y._count)
        {
            return count > y._count ? 1 : -1;
        }

        // From the top group down; the first that differs decides.
        ref var mine = ref MemoryMarshal.GetReference(Storage);
        ref var theirs = ref MemoryMarshal.GetReference(y.Storage);
        for (var i = count - 1; i >= 0; i--)
        {
            var group = Unsafe.Add(ref mine, i);
            var other = Unsafe.Add(ref theirs, i);
            if (group != other)
            {
                return group > other ? 1 : -1;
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
        other is not null && (ReferenceEquals(this, other)
            || (_packed & other._packed ? _small == other._small : Groups.SequenceEqual(other.Groups)));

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
        var count = Count;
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
        var count = Count;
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
            SetPacked(0);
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
        SetPacked(0);
        Log.Warning("Wrong format. Tryinig to parse a BigInt from " + text.ToString() + ".");
    }

    /// <summary>The groups seen as a read-only list that follows the value.</summary>
    private sealed class GroupList(BigInt owner) : IReadOnlyList<int>
    {
        public int Count => owner.Count;

        public int this[int index] => (uint)index < (uint)owner.Count
            ? owner.Storage[index]
            : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<int> GetEnumerator()
        {
            for (var i = 0; i < owner.Count; i++)
            {
                yield return owner.Storage[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
