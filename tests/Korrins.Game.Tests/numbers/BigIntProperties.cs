using System.Globalization;
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Korrins.Game.Numbers;

namespace Korrins.Game.Tests.Numbers;

/// <summary>
/// A generated amount: its base-1000 groups, least significant first, the top one non-zero (zero has none).
/// Printed in plain decimal so a shrunk counterexample reads as a number.
/// </summary>
public sealed record Amount(int[] Groups)
{
    /// <summary>The two-letter abbreviations end at "zz", group index 680: the largest amount the game writes.</summary>
    public const int MostGroups = 681;

    public BigInteger Exact
    {
        get
        {
            var result = BigInteger.Zero;
            for (var i = Groups.Length - 1; i >= 0; i--)
            {
                result = result * 1000 + Groups[i];
            }

            return result;
        }
    }

    public BigInt ToBigInt()
    {
        var value = new BigInt(0);
        value.SetGroups(Groups);
        return value;
    }

    public override string ToString() =>
        Groups.Length + " groups: " + Exact.ToString(CultureInfo.InvariantCulture);

    public static Amount FromExact(BigInteger value)
    {
        var groups = new List<int>();
        while (value > 0)
        {
            groups.Add((int)(value % 1000));
            value /= 1000;
        }

        return new Amount([.. groups]);
    }
}

/// <summary>Amounts over every group count the game can reach, with runs of 0 and 999 for carries and borrows.</summary>
public static class AmountArbitraries
{
    private static readonly Gen<int> Group = Gen.Frequency(
        (2, Gen.Constant(0)),
        (2, Gen.Constant(999)),
        (1, Gen.Constant(1)),
        (5, Gen.Choose(0, 999)));

    // Small values, both sides of the inline storage's edge, and anything up to the largest.
    private static readonly Gen<int> GroupCount = Gen.Frequency(
        (3, Gen.Choose(0, 4)),
        (3, Gen.Choose(14, 18)),
        (4, Gen.Choose(0, Amount.MostGroups)));

    public static Gen<Amount> AmountGen(int minGroups = 0) =>
        GroupCount.Where(count => count >= minGroups).SelectMany(count =>
            Gen.ArrayOf(Group, count).SelectMany(groups =>
                Gen.Choose(1, 999).Select(top =>
                {
                    if (groups.Length > 0)
                    {
                        groups[^1] = top;
                    }

                    return new Amount(groups);
                })));

    /// <summary>Fewer groups first (the top ones dropped), then each group made smaller.</summary>
    public static IEnumerable<Amount> Shrink(Amount amount)
    {
        var groups = amount.Groups;
        if (groups.Length == 0)
        {
            yield break;
        }

        // Every candidate is made canonical again: dropping the top group may leave a zero on top.
        yield return Amount.FromExact(new Amount(groups[..^1]).Exact);
        if (groups.Length > 2)
        {
            yield return Amount.FromExact(amount.Exact / BigInteger.Pow(1000, groups.Length / 2));
        }

        yield return Amount.FromExact(new Amount(groups[1..]).Exact);
        for (var i = 0; i < groups.Length; i++)
        {
            foreach (var smaller in new[] { 0, groups[i] / 2, groups[i] - 1 })
            {
                if (smaller >= 0 && smaller < groups[i])
                {
                    var copy = (int[])groups.Clone();
                    copy[i] = smaller;
                    yield return Amount.FromExact(new Amount(copy).Exact);
                }
            }
        }
    }

    public static Arbitrary<Amount> Amounts() => Arb.From(AmountGen(), Shrink);
}

/// <summary>The number type against System.Numerics.BigInteger on generated values of every size.</summary>
public sealed class BigIntProperties
{
    private static readonly Arbitrary<Amount> Amounts = AmountArbitraries.Amounts();

    private static readonly Arbitrary<int> Factors = Arb.From(
        Gen.Frequency((1, Gen.Elements(0, 1, 999, 1000, 1001, 1_000_000)), (3, Gen.Choose(0, 1_000_000))),
        f => new[] { 0, f / 2, f - 1 }.Where(s => s >= 0 && s < f).Distinct());

    private static void AssertIs(BigInteger expected, BigInt actual)
    {
        Assert.Equal(expected, new Amount([.. actual.Value]).Exact);
        Assert.All(actual.Value, g => Assert.InRange(g, 0, 999));
        if (actual.Value.Count > 0)
        {
            Assert.NotEqual(0, actual.Value[^1]);
        }
    }

    [Property(MaxTest = 200)]
    public Property Adding_agrees_with_exact_arithmetic() =>
        Prop.ForAll(Amounts, Amounts, (a, b) =>
        {
            var sum = a.ToBigInt();
            var addend = b.ToBigInt();
            sum.Add(addend);
            AssertIs(a.Exact + b.Exact, sum);
            AssertIs(b.Exact, addend);

            var doubled = a.ToBigInt();
            doubled.Add(doubled);
            AssertIs(a.Exact * 2, doubled);
        });

    [Property(MaxTest = 200)]
    public Property Subtracting_agrees_with_exact_arithmetic_and_refuses_to_go_below_zero() =>
        Prop.ForAll(Amounts, Amounts, (a, b) =>
        {
            var left = a.ToBigInt();
            var right = b.ToBigInt();
            var difference = left.TrySubstract(right);
            if (a.Exact >= b.Exact)
            {
                Assert.NotNull(difference);
                AssertIs(a.Exact - b.Exact, difference);
            }
            else
            {
                Assert.Null(difference);
            }

            AssertIs(a.Exact, left);
            AssertIs(b.Exact, right);

            // Taking a value from its sum with another gives the other back, borrowing across any run of zeros.
            var sum = a.ToBigInt();
            sum.Add(right);
            AssertIs(a.Exact, sum.TrySubstract(right)!);
        });

    [Property(MaxTest = 200)]
    public Property Multiplying_by_a_whole_factor_agrees_with_exact_arithmetic() =>
        Prop.ForAll(Amounts, Factors, (a, factor) =>
        {
            var product = a.ToBigInt();
            product.Multiply(factor);
            AssertIs(a.Exact * factor, product);
        });

    [Property(MaxTest = 200)]
    public Property Comparison_and_equality_agree_with_exact_arithmetic() =>
        Prop.ForAll(Amounts, Amounts, (a, b) =>
        {
            var x = a.ToBigInt();
            var y = b.ToBigInt();
            var expected = a.Exact.CompareTo(b.Exact);
            Assert.Equal(expected, x.CompareTo(y));
            Assert.Equal(-expected, y.CompareTo(x));
            Assert.Equal(expected < 0, x < y);
            Assert.Equal(expected >= 0, x >= y);
            Assert.Equal(expected == 0, x.Equals(y));
            Assert.Equal(0, x.CompareTo(a.ToBigInt()));
        });

    /// <summary>
    /// The display form keeps the two most significant groups: read back, it is the amount with every lower group
    /// dropped, and its digits are those two groups with a thousands comma.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property The_display_form_reads_back_as_the_amount_without_its_lower_groups() =>
        Prop.ForAll(Amounts, a =>
        {
            var text = a.ToBigInt().ToString();
            var dropped = BigInteger.Pow(1000, Math.Max(0, a.Groups.Length - 2));
            var shown = a.Exact / dropped;
            Assert.StartsWith(shown.ToString("N0", CultureInfo.InvariantCulture), text, StringComparison.Ordinal);
            // Then the lower shown group's abbreviation: none for group 0, one letter for 1..4, two from 5.
            var lowerShown = Math.Max(0, a.Groups.Length - 2);
            var suffix = lowerShown == 0 ? 0 : lowerShown < 5 ? 1 : 2;
            Assert.Equal(shown.ToString("N0", CultureInfo.InvariantCulture).Length + suffix, text.Length);
            AssertIs(shown * dropped, new BigInt(text));
        });
}
