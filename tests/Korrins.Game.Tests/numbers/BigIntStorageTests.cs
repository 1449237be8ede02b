/*
 * Runs the same operations on BigInt and on ListBigInt, the plain list version used as the
 * reference, and requires equal groups, text and refusals, and in the parsing test equal log
 * entries. Pair builds one value in both types from base-1000 groups, least significant first, and
 * AssertSame compares the two after each step. Random tests use fixed seeds so a failure repeats,
 * while the others use values picked around the storage limits. The last tests look at BigInt
 * alone: a refused subtraction leaves its operand unchanged, and the in-place forms allocate
 * nothing.
 */
using System.Globalization;
using Korrins.Game.Numbers;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Numbers;

/// <summary>
/// The number keeps its groups inside the object (and in an array past 16 groups); every operation must give
/// exactly what the first list-based version gave, including the logged warnings, for small values, values
/// around the inline limit and values far beyond it.
/// </summary>
public class BigIntStorageTests
{
    /// <summary>
    /// Both lists stay within 0 to 1,000,000. A factor outside that range is logged, and the tests
    /// using these lists require an empty log.
    /// </summary>
    private static readonly float[] Factors = [0f, 0.37f, 0.5f, 1f, 1.175f, 1.5f, 2.25f, 3.0001f, 7.5f, 999.999f, 1000000f];
    private static readonly int[] IntFactors = [0, 1, 2, 7, 999, 1000, 1234, 65536, 999999, 1000000];

    /// <summary>A value of 0..<paramref name="maxGroups"/> groups, often with runs of 0 and 999 to make borrows and carries travel.</summary>
    private static int[] RandomGroups(Random random, int maxGroups)
    {
        // The upper bound of Next is exclusive, so + 1 lets the full group count occur; a length
        // of zero stands for the number zero.
        var groups = new int[random.Next(maxGroups + 1)];
        for (var i = 0; i < groups.Length; i++)
        {
            // About a quarter of the groups are 0 and a quarter 999, far more than even chance
            // would give, so carries and borrows often cross several groups.
            groups[i] = random.Next(4) switch
            {
                0 => 0,
                1 => 999,
                _ => random.Next(1000),
            };
        }

        // A zero on top would be a leading zero and the number would have fewer groups than asked
        // for, so it is replaced by 1 to 999.
        if (groups.Length > 0 && groups[^1] == 0)
        {
            groups[^1] = 1 + random.Next(999);
        }

        return groups;
    }

    /// <summary>
    /// Builds from the top group down, multiplying by 1,000 and adding the next: [7, 0, 1] goes 1,
    /// then 1,000, then 1,000,007. Each type uses its own Multiply and Add, so building is already
    /// a comparison, and callers check it before relying on the pair.
    /// </summary>
    private static (BigInt Value, ListBigInt Reference) Pair(int[] groups)
    {
        var value = new BigInt(0);
        var reference = new ListBigInt(0);
        for (var i = groups.Length - 1; i >= 0; i--)
        {
            value.Multiply(1000);
            value.Add(new BigInt(groups[i]));
            reference.Multiply(1000);
            reference.Add(new ListBigInt(groups[i]));
        }

        return (value, reference);
    }

    /// <summary>
    /// Groups are compared first because the text shows only the two highest ones, so a wrong lower
    /// group would go unnoticed in it.
    /// </summary>
    private static void AssertSame(ListBigInt expected, BigInt actual, string step)
    {
        Assert.True(expected.Value.SequenceEqual(actual.Value),
            step + ": expected [" + string.Join(",", expected.Value) + "], got [" + string.Join(",", actual.Value) + "]");
        Assert.Equal(expected.ToString(), actual.ToString());
    }

    /// <summary>
    /// Up to 4 groups stays in the small range, 17 just crosses the 16 groups held inside the
    /// object, and 40 goes well into the array.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(17)]
    [InlineData(40)]
    public void EveryOperationMatchesTheListVersion(int maxGroups)
    {
        var random = new Random(1700 + maxGroups);
        using var log = LogCapture.Begin();
        var buffer = new char[32];
        for (var round = 0; round < 400; round++)
        {
            var (a, refA) = Pair(RandomGroups(random, maxGroups));
            var (b, refB) = Pair(RandomGroups(random, maxGroups));
            AssertSame(refA, a, "build");
            Assert.Equal(refA.CompareTo(refB), a.CompareTo(b));
            Assert.Equal(refA.Equals(refB), a.Equals(b));
            // The two types may compute different hash codes; what must match is whether a and b
            // share one.
            Assert.Equal(refA.GetHashCode() == refB.GetHashCode(), a.GetHashCode() == b.GetHashCode());

            // Add changes its target, and a is needed unchanged for the rest of the round, hence
            // the copy.
            var sum = a.Clone();
            sum.Add(b);
            var refSum = refA.Clone();
            refSum.Add(refB);
            AssertSame(refSum, sum, "add");

            // Starts at 5 and is used again for later results, so anything left over from an
            // earlier value would show up.
            var into = new BigInt(5);
            BigInt.AddInto(a, b, into);
            AssertSame(refSum, into, "add into");

            var difference = a.TrySubstract(b);
            var refDifference = refA.TrySubstract(refB);
            // Both versions refuse with null when b is larger than a; the in-place form is tried
            // only when there is a difference to compare.
            Assert.Equal(refDifference is null, difference is null);
            if (refDifference != null)
            {
                AssertSame(refDifference, difference!, "subtract");
                Assert.True(BigInt.TrySubstractInto(a, b, into));
                AssertSame(refDifference, into, "subtract into");
            }

            var factor = Factors[random.Next(Factors.Length)];
            var product = BigInt.MultiplyBigInt(a, factor);
            AssertSame(ListBigInt.MultiplyBigInt(refA, factor), product, "× " + factor.ToString(CultureInfo.InvariantCulture));

            var intFactor = IntFactors[random.Next(IntFactors.Length)];
            var intProduct = a.Clone();
            intProduct.Multiply(intFactor);
            var refIntProduct = refA.Clone();
            refIntProduct.Multiply(intFactor);
            AssertSame(refIntProduct, intProduct, "× " + intFactor.ToString(CultureInfo.InvariantCulture));
            BigInt.MultiplyInto(a, intFactor, into);
            AssertSame(refIntProduct, into, "× into");

            // Lerp gets the smaller value first, and the references are swapped along with the
            // values so each pair stays matched.
            var (low, high, refLow, refHigh) = a <= b ? (a, b, refA, refB) : (b, a, refB, refA);
            var t = (float)random.NextDouble();
            AssertSame(ListBigInt.Lerp(refLow, refHigh, t), BigInt.Lerp(low, high, t), "lerp");

            // The text has lost every group below the top two, so the parsed value is compared
            // with the list version's parse and not with a.
            var text = a.ToString();
            AssertSame(new ListBigInt(text), new BigInt(text), "parse " + text);
            Assert.True(a.TryFormat(buffer, out var written));
            // The buffer is shared by all rounds, so characters past the written count may come
            // from an earlier number.
            Assert.Equal(text, new string(buffer, 0, written));
        }

        // No factor above 1,000,000 or below zero is used, so neither version logs anything.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// A value below 10^18 is also kept as one integer and its groups are written out only when read: results on
    /// either side of that edge, operands of both kinds mixed, and numbers kept for results must all give the list
    /// version's groups, and every change must move the version on.
    /// </summary>
    [Fact]
    public void ValuesAroundTheOneIntegerEdgeMatchTheListVersion()
    {
        // Zero and a small number, then both sides of 10^18: six groups of 999 are 10^18 − 1,
        // followed by 10^18 and 10^18 + 1. Seven groups of 999 no longer fit a long, and the last
        // value is too long for the groups held inside the object.
        int[][] values =
        [
            [],
            [7],
            [999, 999, 999, 999, 999, 999],
            [0, 0, 0, 0, 0, 0, 1],
            [1, 0, 0, 0, 0, 0, 1],
            [999, 999, 999, 999, 999, 999, 999],
            [500, 0, 0, 0, 0, 500],
            [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2],
        ];
        float[] factors = [0.37f, 1.175f, 1000000f];
        int[] intFactors = [7, 1000, 1000000];
        using var log = LogCapture.Begin();
        // One result object serves the whole test, so it keeps passing between the integer form
        // and the group form.
        var into = new BigInt(3);
        void Check(ListBigInt expected, string step)
        {
            AssertSame(expected, into, step);
            var exact = new Amount([.. expected.Value]).Exact;
            // The limit here is long.MaxValue, about 9.22 × 10^18, and not the 10^18 edge: 10^18 +
            // 1 must still be returned, while 10^21 − 1 must give false and leave 0.
            Assert.Equal(exact <= long.MaxValue, into.TryGetInt64(out var compact));
            Assert.Equal(exact <= long.MaxValue ? (long)exact : 0, compact);
        }

        // The version must move even when the value does not: zero × 7 followed by zero × 1,000
        // writes 0 over 0 and still counts as a change.
        void Changes(Action operation, string step)
        {
            var version = into.Version;
            operation();
            Assert.True(version != into.Version, step + ": the version stayed");
        }

        foreach (var x in values)
        {
            foreach (var y in values)
            {
                var (a, refA) = Pair(x);
                var (b, refB) = Pair(y);
                var step = "[" + string.Join(",", x) + "] and [" + string.Join(",", y) + "]";
                Assert.Equal(refA.CompareTo(refB), a.CompareTo(b));
                Assert.Equal(refA.Equals(refB), a.Equals(b));

                var refSum = refA.Clone();
                refSum.Add(refB);
                Changes(() => BigInt.AddInto(a, b, into), step);
                Check(refSum, step + ": sum");

                var refDifference = refA.TrySubstract(refB);
                // When this is refused, the result object must still hold the sum from before; the
                // copy check below relies on that by falling back to refSum.
                Assert.Equal(refDifference != null, BigInt.TrySubstractInto(a, b, into));
                if (refDifference != null)
                {
                    Check(refDifference, step + ": difference");
                }

                // The kept number copied while only its integer holds the value, then changed in place.
                var copy = new BigInt(0);
                copy.CopyFrom(into);
                into.Add(b);
                // The addition above changed only the original. A copy that shared storage with it
                // would now show the larger number.
                Assert.Equal(copy.ToString(), (refDifference ?? refSum).ToString());
            }

            var (value, reference) = Pair(x);
            foreach (var factor in intFactors)
            {
                var refProduct = reference.Clone();
                refProduct.Multiply(factor);
                Changes(() => BigInt.MultiplyInto(value, factor, into), "[" + string.Join(",", x) + "] × " + factor);
                Check(refProduct, "[" + string.Join(",", x) + "] × " + factor);
            }

            foreach (var factor in factors)
            {
                var name = "[" + string.Join(",", x) + "] × " + factor.ToString(CultureInfo.InvariantCulture);
                Changes(() => BigInt.MultiplyInto(value, factor, into), name);
                Check(ListBigInt.MultiplyBigInt(reference, factor), name);
            }
        }

        Assert.Empty(log.Entries);
    }

    /// <summary>A negative factor leaves groups below zero; such values are outside the range but must still behave as before.</summary>
    [Fact]
    public void ValuesWithGroupsBelowZeroMatchTheListVersion()
    {
        var random = new Random(77);
        using var log = LogCapture.Begin();
        for (var round = 0; round < 300; round++)
        {
            var (a, refA) = Pair(RandomGroups(random, 20));
            var (b, refB) = Pair(RandomGroups(random, 20));
            // From −1 down to −5. Only one value of the pair is multiplied, so a negative operand
            // meets an ordinary one.
            var negative = -1 - random.Next(5);
            a.Multiply(negative);
            refA.Multiply(negative);
            // Half the time the operands change places, so the negative one is also tried on the
            // right of the comparison and the subtraction.
            if (random.Next(2) == 0)
            {
                (a, b, refA, refB) = (b, a, refB, refA);
            }

            AssertSame(refA, a, "× " + negative.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(refA.CompareTo(refB), a.CompareTo(b));
            var sum = a.Clone();
            sum.Add(b);
            var refSum = refA.Clone();
            refSum.Add(refB);
            AssertSame(refSum, sum, "add");

            // Subtraction may throw for such values. Record.Exception gives null when nothing was
            // thrown, so this line and the next compare both whether each version throws and with
            // what message.
            var expected = Record.Exception(() => refA.TrySubstract(refB));
            var actual = Record.Exception(() => a.TrySubstract(b));
            Assert.Equal(expected?.Message, actual?.Message);
            if (expected == null)
            {
                // The results were dropped while recording, so the subtraction runs again; it does
                // not change its operands and gives the same answer.
                var refDifference = refA.TrySubstract(refB);
                var difference = a.TrySubstract(b);
                Assert.Equal(refDifference is null, difference is null);
                if (refDifference != null)
                {
                    AssertSame(refDifference, difference!, "subtract");
                }
            }
        }

        // Negative factors are logged, so an empty log would mean they never reached the
        // multiplication.
        Assert.NotEmpty(log.Entries);
    }

    /// <summary>
    /// Blank text, spaces, commas in odd places, abbreviations, and text that is no number. Some
    /// rows sit at int.MaxValue, 2,147,483,647, and one past it, also with commas and a suffix. The
    /// right answer is whatever the list version reads, even for malformed text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("12")]
    [InlineData(" 1,234K ")]
    [InlineData("1,000aa")]
    [InlineData("999,999zz")]
    [InlineData("5M")]
    [InlineData("1.5K")]
    [InlineData("-7")]
    [InlineData("K")]
    [InlineData("abc")]
    [InlineData("2147483647")]
    [InlineData("2147483648")]
    [InlineData("21,474,836,47K")]
    [InlineData("21,474,836,48K")]
    [InlineData("00000000000000000012B")]
    [InlineData("12A%")]
    [InlineData("7Zz")]
    [InlineData("3,0z")]
    public void TextsReadAsTheListVersionReadThem(string text)
    {
        ListBigInt expected;
        List<LogEntry> expectedLog;
        // The first capture ends before the second begins, so the entries of the two versions
        // cannot mix; they are copied out to be compared after it is closed.
        using (var first = LogCapture.Begin())
        {
            expected = new ListBigInt(text);
            expectedLog = [.. first.Entries];
        }

        using var log = LogCapture.Begin();
        var actual = new BigInt(text);
        AssertSame(expected, actual, "parse");
        // The entries must match in number, content and order.
        Assert.Equal(expectedLog, log.Entries);
    }

    [Fact]
    public void OperandsMayBeTheResult()
    {
        var (a, refA) = Pair([999, 999, 999, 999, 999, 999, 999, 999, 999, 999, 999, 999, 999, 999, 999, 999]);
        var refDouble = refA.Clone();
        refDouble.Add(refA);

        // Sixteen groups of 999 doubled need a seventeenth group: the value moves out of the object mid-addition.
        BigInt.AddInto(a, a, a);
        AssertSame(refDouble, a, "a + a into a");

        // Taking 2 from the lowest group, which holds 1, borrows through the whole run of zeros:
        // the lowest group and every zero become 999 and the 7 on top becomes 6.
        var (b, refB) = Pair([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 7]);
        var refLeft = refB.TrySubstract(new ListBigInt(2))!;
        var two = new BigInt(2);
        // The result is also the number being taken away, so each of its groups must be read
        // before it is overwritten.
        Assert.True(BigInt.TrySubstractInto(b, two, two));
        AssertSame(refLeft, two, "b − 2 into the 2");
        // All three arguments are one object; the result must be a true zero, with no groups of 0
        // left behind.
        Assert.True(BigInt.TrySubstractInto(b, b, b));
        Assert.True(b.IsZero);
    }

    [Fact]
    public void RefusedSubtractionLeavesTheOwnerAlone()
    {
        var money = new BigInt("1,500");
        var scratch = new BigInt(3);
        // 1,500 − 2,000 would fall below zero, so one form returns null and the other false, and
        // money keeps its value either way.
        Assert.Null(money.TrySubstract(new BigInt("2K")));
        Assert.False(BigInt.TrySubstractInto(money, new BigInt("2K"), scratch));
        Assert.Equal("1,500", money.ToString());
    }

    [Fact]
    public void InPlaceFormsMakeNoGarbage()
    {
        var (a, _) = Pair(RandomGroups(new Random(3), 20));
        var (b, _) = Pair(RandomGroups(new Random(4), 20));
        var result = new BigInt(0);
        Span<char> text = stackalloc char[32];
        // The span is passed in because a local function cannot capture a stackalloc span from the
        // enclosing method.
        void Work(Span<char> text)
        {
            BigInt.AddInto(a, b, result);
            BigInt.MultiplyInto(a, 1234, result);
            BigInt.MultiplyInto(a, 1.175f, result);
            // Whether this subtraction succeeds does not matter here; only the memory it uses is
            // measured.
            BigInt.TrySubstractInto(result, b, result);
            result.CopyFrom(b);
            result.Add(a);
            _ = a.CompareTo(b);
            a.TryFormat(text, out _);
        }

        // A first run outside the measurement, so that one-time costs, such as room for more than
        // 16 groups in the result, are not counted.
        Work(text);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Work(text);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
