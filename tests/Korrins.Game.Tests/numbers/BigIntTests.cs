/*
 * Tests BigInt, a number held as base-1000 groups with the least significant first, through fixed
 * cases and through random comparison with System.Numerics.BigInteger. FromDecimal builds test
 * values, ToBigInteger turns groups back into an independent number, and AssertCanonical checks
 * the form that a numeric comparison cannot see. FromDecimal itself relies on Multiply and Add, so
 * a fault in either can fail tests that are about something else. Tests that expect messages or
 * silence open a LogCapture before the call under test and compare its full list of entries.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Numbers;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Numbers;

public class BigIntTests
{
    /// <summary>
    /// Compared character for character, spelling included, with the trimmed input and a full stop
    /// appended. It has to change together with the message that the parser logs.
    /// </summary>
    private const string WrongFormat = "Wrong format. Tryinig to parse a BigInt from ";

    /// <summary>A BigInt from a decimal text of any length, built with Multiply and Add only.</summary>
    internal static BigInt FromDecimal(string digits)
    {
        var result = new BigInt(0);
        // The first chunk takes the one to three digits left over, so that the remaining length
        // divides by three. "1234567" has 7 digits, so head is 1 and the chunks are 1, 234 and
        // 567. Empty text skips the loop and gives zero.
        var head = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        for (var start = 0; start < digits.Length; start += start == 0 ? head : 3)
        {
            var length = start == 0 ? head : 3;
            // Multiplying by 1000 moves the value up one group and frees the lowest for the next
            // chunk: 1, then 1000 + 234, then 1234000 + 567. The integer overload keeps this
            // exact.
            result.Multiply(1000);
            result.Add(new BigInt(int.Parse(digits.AsSpan(start, length), CultureInfo.InvariantCulture)));
        }

        return result;
    }

    internal static BigInteger ToBigInteger(BigInt value)
    {
        var result = BigInteger.Zero;
        // Starts from the top group, so [567, 234, 1] goes 1, 1234, 1234567, and an empty list
        // gives zero. Group ranges are not checked here: [1500] and [500, 1] both give 1500, which
        // is why AssertCanonical is a separate check.
        for (var i = value.Value.Count - 1; i >= 0; i--)
        {
            result = result * 1000 + value.Value[i];
        }

        return result;
    }

    private static void AssertCanonical(BigInt value)
    {
        Assert.All(value.Value, g => Assert.InRange(g, 0, 999));
        // Zero has no groups at all, so there is no top group to index.
        if (value.Value.Count > 0)
        {
            Assert.NotEqual(0, value.Value[^1]);
        }
    }

    /// <summary>
    /// Groups below the two shown are cut off, not rounded: 12345678901 is [901, 678, 345, 12] and
    /// shows as 12,345 with the M of group index 2. 10^18 is the first case to reach index 5, where
    /// letter pairs begin, and 1005000 pins the zero padding of the second group.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1500", "1,500")]
    [InlineData("999999", "999,999")]
    [InlineData("1000000", "1,000K")]
    [InlineData("1234567", "1,234K")]
    [InlineData("12345678901", "12,345M")]
    [InlineData("1000000000000000", "1,000T")]
    [InlineData("999999000000000000", "999,999T")]
    [InlineData("1000000000000000000", "1,000aa")]
    [InlineData("1234000000000000000000", "1,234ab")]
    [InlineData("1005000", "1,005K")]
    public void DisplayFormShowsTwoGroupsAndTheLowerOnesAbbreviation(string digits, string expected)
    {
        Assert.Equal(expected, FromDecimal(digits).ToString());
    }

    /// <summary>
    /// The digits are joined into one integer and the suffix shifts it up by whole groups, so
    /// "1,234K" is 1234 moved up by one. With the formula shown in ListBigInt, "bA" gives 26 - 32 +
    /// 5 = -1, a magnitude that adds nothing.
    /// </summary>
    [Theory]
    [InlineData("12", "12")]
    [InlineData("  7 ", "7")]
    [InlineData("+7", "7")]
    [InlineData("1,234K", "1234000")]
    [InlineData("1,000aa", "1000000000000000000")]
    [InlineData("1,234ab", "1234000000000000000000")]
    [InlineData("5M", "5000000")]
    [InlineData("5B", "5000000000")]
    [InlineData("5T", "5000000000000")]
    [InlineData("1,500", "1500")]
    [InlineData("0", "0")]
    [InlineData("0K", "0")]
    [InlineData("1.5K", "15000")] // a decimal point is not recognised: every digit is joined
    [InlineData("5AA", "5")] // no lowercase letter: no magnitude
    [InlineData("5Ab", "5")] // meaningless negative magnitude adds no groups
    [InlineData("5bA", "5")]
    [InlineData("5aB", "5000000000")] // a last letter of the table wins over the pair
    [InlineData("1,000ba", "1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000")]
    public void ParsingReadsTheDisplayFormWithoutWarnings(string text, string expectedDigits)
    {
        // Opened before the constructor runs, because parsing, and so any warning, happens inside
        // it.
        using var log = LogCapture.Begin();
        var value = new BigInt(text);
        Assert.Equal(BigInteger.Parse(expectedDigits, CultureInfo.InvariantCulture), ToBigInteger(value));
        AssertCanonical(value);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Missing text and bad text both give zero; the log alone tells them apart, so silence is part
    /// of the contract here.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void MissingTextIsZeroWithoutWarning(string? text)
    {
        using var log = LogCapture.Begin();
        Assert.Empty(new BigInt(text).Value);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The inputs fail for different reasons: no digits at all ("abc", "K", "aa"), a negative
    /// number, or joined digits beyond the int maximum of 2147483647, as in "3,000,000,000K". The
    /// second argument is the text as the warning quotes it, without outer spaces.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("K", "K")]
    [InlineData(" x ", "x")] // one character that is neither a number nor K, M, B or T
    [InlineData("-7", "-7")]
    [InlineData("1234567890123456789012345678901234567890", "1234567890123456789012345678901234567890")]
    [InlineData("3,000,000,000K", "3,000,000,000K")]
    [InlineData("aa", "aa")]
    public void UnreadableTextWarnsAndIsZero(string text, string trimmed)
    {
        using var log = LogCapture.Begin();
        var value = new BigInt(text);
        Assert.Empty(value.Value);
        Assert.Equal([new LogEntry(LogLevel.Warning, WrongFormat + trimmed + ".")], log.Entries);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("999999")]
    [InlineData("1234567")]
    [InlineData("98765432101234")]
    [InlineData("1000000000000000000")]
    [InlineData("4560000000000000000000000000000000000000000")]
    public void DisplayFormParsesBackToItsTwoShownGroups(string digits)
    {
        var value = FromDecimal(digits);
        var parsed = new BigInt(value.ToString());
        // Dividing and multiplying by this power clears the groups that the display drops: 1234567
        // has three groups, so shift is 1000 and 1234000 is expected. Max keeps the exponent from
        // going negative for zero or one group, which BigInteger.Pow rejects.
        var shift = BigInteger.Pow(1000, Math.Max(0, value.Value.Count - 2));
        Assert.Equal(ToBigInteger(value) / shift * shift, ToBigInteger(parsed));
    }

    [Fact]
    public void ZeroIsTheEmptyListWhicheverWayItIsMade()
    {
        // Covers integer, empty text, plain text, text with a magnitude, and a subtraction that
        // cancels out. A leftover zero group from one of these routes would break equality and
        // ordering between zeros.
        var zeros = new[] { new BigInt(0), new BigInt(""), new BigInt("0"), new BigInt("0K"), FromDecimal("5").TrySubstract(new BigInt(5))! };
        foreach (var zero in zeros)
        {
            Assert.Empty(zero.Value);
            Assert.Equal("0", zero.ToString());
            Assert.True(zero.Equals(zeros[0]));
            Assert.Equal(0, zero.CompareTo(zeros[0]));
        }
    }

    [Fact]
    public void SetupNormalisesAndMagnitudeShifts()
    {
        Assert.Equal([0, 500, 1], new BigInt(1500000).Value);
        // One object is set up repeatedly on purpose: each call must discard the earlier groups. A
        // negative magnitude adds no zero groups, and a zero number must shed the four placed
        // below it.
        var value = new BigInt(0);
        value.SetupFromIntWithMagnitude(12, 3);
        Assert.Equal([0, 0, 0, 12], value.Value);
        value.SetupFromIntWithMagnitude(12, -2);
        Assert.Equal([12], value.Value);
        value.SetupFromIntWithMagnitude(0, 4);
        Assert.Empty(value.Value);
    }

    [Fact]
    public void AdditionCarriesAndDoublesWhenAddedToItself()
    {
        var value = new BigInt(999);
        value.Add(new BigInt(1));
        Assert.Equal([0, 1], value.Value);
        Assert.Equal("1,000", value.ToString());

        var big = FromDecimal("999999999");
        // Both operands are the same list, so each group must be read before it is overwritten.
        // Every group becomes 1998 and the carries give [998, 999, 999, 1].
        big.Add(big);
        Assert.Equal(1999999998, (long)ToBigInteger(big));

        // The left operand is the shorter one here and has to grow to three groups.
        var small = new BigInt(3);
        small.Add(FromDecimal("5000000"));
        Assert.Equal(5000003, (long)ToBigInteger(small));
    }

    [Fact]
    public void SubtractionBorrowsAcrossZeroGroups()
    {
        // 1000000 is [0, 0, 1]: the borrow passes through the middle zero, turns it into 999 and
        // empties the top group, which must then be dropped.
        Assert.Equal([999, 999], new BigInt(1000000).TrySubstract(new BigInt(1))!.Value);
        Assert.Equal([999, 999, 999], FromDecimal("1000000000").TrySubstract(new BigInt(1))!.Value);
        Assert.Equal([1], FromDecimal("1000000001").TrySubstract(FromDecimal("1000000000"))!.Value);
        var x = FromDecimal("123456789");
        Assert.Empty(x.TrySubstract(x)!.Value);
    }

    [Fact]
    public void SubtractingALargerValueIsNullAndChangesNothing()
    {
        var small = new BigInt(999);
        var large = new BigInt(1000);
        Assert.Null(small.TrySubstract(large));
        Assert.Equal([999], small.Value);
        Assert.Equal([0, 1], large.Value);
    }

    [Fact]
    public void SubtractionNeverChangesItsOperands()
    {
        var a = FromDecimal("5000000");
        var b = new BigInt(1);
        var difference = a.TrySubstract(b);
        Assert.Equal("5,000K", a.ToString());
        Assert.Equal(4999999, (long)ToBigInteger(difference!));
        // Even subtracting zero must give a separate object, or changing the difference later
        // would change the original too.
        Assert.NotSame(a, a.TrySubstract(new BigInt(0)));
    }

    [Fact]
    public void ComparisonOrdersByGroupCountThenFromTheTop()
    {
        var thousand = new BigInt(1000);
        var nines = new BigInt(999);
        Assert.Equal(1, thousand.CompareTo(nines));
        Assert.Equal(-1, nines.CompareTo(thousand));
        Assert.Equal(1, nines.CompareTo(null));
        Assert.Equal(0, nines.CompareTo(nines));
        // These are [999, 1] and [1, 2]. The lowest groups alone would order them the other way,
        // so the top group has to decide.
        Assert.Equal(-1, new BigInt(1999).CompareTo(new BigInt(2001)));
        Assert.True(thousand > nines && nines < thousand && thousand >= new BigInt(1000) && nines <= new BigInt(999));
        Assert.False(nines > thousand || thousand <= nines);
        Assert.False(new BigInt(5).Equals(null));
        Assert.False(new BigInt(1000).Equals(new BigInt(1)));
    }

    /// <summary>
    /// The float parameter selects the float overload of Multiply, not the integer one. For 1000 ×
    /// 0.5 the upper group becomes 0 and hands 500 thousandths down, leaving [500].
    /// </summary>
    [Theory]
    [InlineData(1500, 1.175f, 1762)] // 587.5 → 587 plus the 175 thousandths handed down from the upper group
    [InlineData(1, 0.5f, 0)] // the fraction of the lowest group is dropped
    [InlineData(123456, 1f, 123456)]
    [InlineData(123456, 0f, 0)]
    [InlineData(1000, 0.5f, 500)]
    [InlineData(2000, 2.5f, 5000)]
    public void MultiplyByFactorKeepsThreeDecimalsPerGroup(int value, float factor, int expected)
    {
        var number = new BigInt(value);
        number.Multiply(factor);
        Assert.Equal(new BigInt(expected).Value, number.Value);
    }

    [Fact]
    public void MultiplyByIntegerCarries()
    {
        var value = new BigInt(999);
        // The single group becomes 999000000, which still fits an int, and then carries twice.
        value.Multiply(1000000);
        Assert.Equal([0, 0, 999], value.Value);
        value.Multiply(0);
        Assert.Empty(value.Value);
    }

    [Fact]
    public void UnsupportedFactorsAreLoggedButApplied()
    {
        using var log = LogCapture.Begin();
        var value = new BigInt(2);
        value.Multiply(2000000);
        Assert.Equal(4000000, (long)ToBigInteger(value));
        // The float overload is expected to log the same text as the integer one, and entries must
        // appear in call order. For the negative factors below only the messages are checked, not
        // the products.
        value.Multiply(2000000f);
        new BigInt(2).Multiply(-3);
        new BigInt(2).Multiply(-1.5f);
        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "Trying to multiply BigInt on a number bigger than 1000000: 2000000. This is not supported, it will probably work, but no guarantees"),
                new LogEntry(LogLevel.Error, "Trying to multiply BigInt on a number bigger than 1000000: 2000000. This is not supported, it will probably work, but no guarantees"),
                new LogEntry(LogLevel.Error, "Trying to multiply BigInt on a negative number: -3. This is not supported."),
                new LogEntry(LogLevel.Error, "Trying to multiply BigInt on a negative number: -1.5. This is not supported."),
            ],
            log.Entries);
    }

    [Fact]
    public void DivisionWarnsAndMultipliesByTheReciprocal()
    {
        using var log = LogCapture.Begin();
        var value = new BigInt(1000);
        // The reciprocal 0.25 is exact in binary, so no rounding enters the expected 250.
        value.Devide(4);
        Assert.Equal([250], value.Value);
        Assert.Equal([new LogEntry(LogLevel.Warning, "Division of BigInt is not tested, can produce wrong results.")], log.Entries);
    }

    [Fact]
    public void MultiplyBigIntLeavesTheInputAlone()
    {
        var input = new BigInt(1000);
        var result = BigInt.MultiplyBigInt(input, 1.5f);
        Assert.Equal([0, 1], input.Value);
        Assert.Equal([500, 1], result.Value);
    }

    [Fact]
    public void LerpClampsAndRefusesAReversedRange()
    {
        var a = new BigInt(1000);
        var b = FromDecimal("3000000");
        Assert.Equal(a.Value, BigInt.Lerp(a, b, 0).Value);
        Assert.Equal(b.Value, BigInt.Lerp(a, b, 1).Value);
        Assert.Equal(b.Value, BigInt.Lerp(a, b, 2).Value);
        Assert.Equal(a.Value, BigInt.Lerp(a, b, -1).Value);
        // The difference 2999000 is [0, 999, 2]. Halving gives 499 with 500 handed down, and 1 on
        // top, so 1499500; adding a gives 1500500.
        Assert.Equal(1500500, (long)ToBigInteger(BigInt.Lerp(a, b, 0.5f)));
        Assert.Equal("1,000", a.ToString());

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => BigInt.Lerp(b, a, 0.5f));
        // Exact equality works only while the exception carries no parameter name, since .NET
        // appends one to Message.
        Assert.Equal("b < a while trying to interpolate", failure.Message);
    }

    [Fact]
    public void SubtractingFromANegativeGroupRaisesAfterLogging()
    {
        using var log = LogCapture.Begin();
        // Only negative input can produce this: a top group of 1 over a group of −1500.
        var broken = new BigInt(0);
        broken.SetupFromIntWithMagnitude(1, 1);
        // The groups are now [-1500, 1]. Subtracting 1 and borrowing 1000 leaves -501, still below
        // zero, which triggers the log entry and the exception.
        broken.Add(new BigInt(-1500));
        var failure = Assert.Throws<ArgumentException>(() => broken.TrySubstract(new BigInt(1)));
        // Only the start is compared because ArgumentException adds the parameter name to Message;
        // the log entry holds the bare text.
        Assert.StartsWith("magnitude [0] < 0 while substracting.", failure.Message, StringComparison.Ordinal);
        Assert.Equal([new LogEntry(LogLevel.Error, "magnitude [0] < 0 while substracting.")], log.Entries);
    }

    [Fact]
    public void BorrowFailsWithNothingAbove()
    {
        var value = new BigInt(5);
        Assert.False(BigInt.TrySubstractOneFromHigherMagnitude(value, 0));
        Assert.Equal([5], value.Value);
    }

    /// <summary>
    /// Indexes 0 to 4 belong to the single-letter table, so pairs count from 5: 31 - 5 = 26 gives
    /// "ba", and 680 - 5 = 25 × 26 + 25 gives "zz", the last pair of lowercase letters.
    /// </summary>
    [Theory]
    [InlineData(5, "aa")]
    [InlineData(6, "ab")]
    [InlineData(30, "az")]
    [InlineData(31, "ba")]
    [InlineData(680, "zz")]
    public void TwoLetterAbbreviationsRoundTrip(int index, string letters)
    {
        Assert.Equal(letters, BigInt.GetAbbreviationFromMagnituteIndex(index));
        Assert.Equal(index, BigInt.GetMagnituteIndexFromAbbreviation(letters));
    }

    [Theory]
    [InlineData("a", 0)]
    [InlineData("abc", 0)]
    [InlineData("12", 0)]
    [InlineData("AA", 0)]
    public void AbbreviationReadingNeedsTwoCharactersWithALowercaseLetter(string text, int expected)
    {
        Assert.Equal(expected, BigInt.GetMagnituteIndexFromAbbreviation(text));
    }

    [Fact]
    public void ArithmeticAgreesWithSystemBigInteger()
    {
        // The fixed seed gives the same inputs on each run, so a failing round can be reproduced.
        var random = new Random(1234);
        for (var round = 0; round < 500; round++)
        {
            var a = RandomDigits(random);
            var b = RandomDigits(random);
            var x = FromDecimal(a);
            var y = FromDecimal(b);
            var bx = BigInteger.Parse(a, CultureInfo.InvariantCulture);
            var by = BigInteger.Parse(b, CultureInfo.InvariantCulture);

            Assert.Equal(bx.CompareTo(by), x.CompareTo(y));
            var difference = x.TrySubstract(y);
            if (bx >= by)
            {
                Assert.Equal(bx - by, ToBigInteger(difference!));
                AssertCanonical(difference!);
            }
            else
            {
                Assert.Null(difference);
            }

            // The upper bound is exclusive, so factors run from 0 to 1000000, the largest that is
            // not reported as unsupported.
            var factor = random.Next(0, 1000001);
            var product = x.Clone();
            product.Multiply(factor);
            Assert.Equal(bx * factor, ToBigInteger(product));
            AssertCanonical(product);

            // Add changes x in place, so it has to come after the comparison, subtraction and
            // product, which need the original value.
            x.Add(y);
            Assert.Equal(bx + by, ToBigInteger(x));
            AssertCanonical(x);
        }
    }

    private static string RandomDigits(Random random)
    {
        var length = random.Next(1, 40);
        var chars = new char[length];
        // A first digit of 1 to 9 rules out leading zeros, so zero itself is never drawn; lengths
        // run from 1 to 39 digits.
        chars[0] = (char)('1' + random.Next(9));
        for (var i = 1; i < length; i++)
        {
            // Runs of zeros and nines exercise carries and borrows.
            chars[i] = random.Next(3) switch { 0 => '0', 1 => '9', _ => (char)('0' + random.Next(10)) };
        }

        return new string(chars);
    }
}
