using Korrins.Game.Numbers;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Progression;

// One generated opponent and the money factors all bots share.
internal sealed partial class RankingTableManager
{
    /// <summary>One generated opponent; its money follows from the time since the tournament started.</summary>
    public sealed class RankingBot
    {
        public const string ClockBeforeStartMessage = "nowTime < startingTime when trying to calculate tournament.";

        // Made when first read: a tournament's ten thousand bots need none until somebody looks at them.
        private BigInt? _lastCalculatedMoney;

        // The factors of the last recalculation whose money has not been written out yet: the table is sorted
        // on exact keys, and only the rows somebody reads (the leaderboard, the place lookup) need the amount.
        private long _pendingRateFactor;
        private long _pendingGrowthFactor;
        private bool _moneyPending;

        // The rates as plain integers, remembered with the objects and versions they were read from.
        private BigInt? _rateSource;
        private int _rateVersion;
        private long _rateBits;
        private BigInt? _growthSource;
        private int _growthVersion;
        private long _growthBits;
        private bool _ratesFit;

        // A generated bot keeps its name as the drawn symbols and its rates as plain integers; the string and the
        // numbers are made the first time something asks for them (the leaderboard's visible rows, a loaded file).
        private string? _name;
        private readonly ulong _nameSymbols;
        private readonly bool _hasNameSymbols;
        private BigInt? _earningsPerSecond;
        private BigInt? _earningsGrowthPerDay;
        private readonly long _compactRate = 1;
        private readonly long _compactGrowth = 1;

        public RankingBot()
        {
        }

        /// <summary>A generated bot: its name's drawn symbols and its rates, both below 2^63.</summary>
        internal RankingBot(ulong nameSymbols, long earningsPerSecond, long earningsGrowthPerDay)
        {
            _nameSymbols = nameSymbols;
            _hasNameSymbols = true;
            _compactRate = earningsPerSecond;
            _compactGrowth = earningsGrowthPerDay;
        }

        public string Name
        {
            get => _name ??= _hasNameSymbols ? NameFromDraws(_nameSymbols) : "";
            set => _name = value;
        }

        /// <summary>Writes a generated bot's name into <paramref name="destination"/> without making its string; 0 for a bot whose name is a string of its own.</summary>
        internal int CopyDrawnName(Span<char> destination)
        {
            if (_name != null || !_hasNameSymbols)
            {
                return 0;
            }

            var name = NameFromDraws(_nameSymbols, destination);
            return name;
        }

        /// <summary>The display form of the rate into <paramref name="destination"/>; <paramref name="scratch"/> holds a plain rate on the way.</summary>
        internal int FormatEarningsPerSecond(Span<char> destination, BigInt scratch) =>
            Format(_earningsPerSecond ?? Plain(_compactRate, scratch), destination);

        internal int FormatEarningsGrowthPerDay(Span<char> destination, BigInt scratch) =>
            Format(_earningsGrowthPerDay ?? Plain(_compactGrowth, scratch), destination);

        // A rate not made into a number yet is still its plain integer.
        private static BigInt Plain(long value, BigInt scratch)
        {
            scratch.SetUInt128((ulong)value);
            return scratch;
        }

        private static int Format(BigInt number, Span<char> destination) =>
            number.TryFormat(destination, out var written) ? written : 0;

        // Neither rate has been asked for as a number yet: the plain integers are the rates.
        private bool IsCompact => _earningsPerSecond == null && _earningsGrowthPerDay == null;

        private static BigInt FromInt64(long value)
        {
            var number = new BigInt(0);
            number.SetUInt128((ulong)value);
            return number;
        }

        public BigInt EarningsPerSecond
        {
            get => _earningsPerSecond ??= FromInt64(_compactRate);
            set => _earningsPerSecond = value;
        }

        /// <summary>Added to the money per second once per elapsed day.</summary>
        public BigInt EarningsGrowthPerDay
        {
            get => _earningsGrowthPerDay ??= FromInt64(_compactGrowth);
            set => _earningsGrowthPerDay = value;
        }

        /// <summary>
        /// The money at the last recalculation; not stored. The object is kept and rewritten by later
        /// recalculations, so a reader that wants to keep the amount clones it.
        /// </summary>
        public BigInt LastCalculatedMoney
        {
            get
            {
                if (_moneyPending)
                {
                    _moneyPending = false;
                    WriteMoney(_lastCalculatedMoney ??= new BigInt(0), _pendingRateFactor, _pendingGrowthFactor);
                }

                // Money 1 until the first recalculation.
                return _lastCalculatedMoney ??= new BigInt(1);
            }
            set
            {
                _moneyPending = false;
                _lastCalculatedMoney = value;
            }
        }

        public void RecalculateMoney(DateTimeOffset startingTime, DateTimeOffset nowTime)
        {
            if (nowTime < startingTime)
            {
                // The device clock went back.
                Log.Error(ClockBeforeStartMessage);
                LastCalculatedMoney = new BigInt(0);
                return;
            }

            LastCalculatedMoney = CalculateMoneyForTimeSpan(nowTime - startingTime);
        }

        /// <summary>
        /// Each full day's amount counts once per full day of the span (so the day part grows with the square of
        /// the days); the hours and minutes of the running day use the last full day's rate; seconds are ignored.
        /// </summary>
        public BigInt CalculateMoneyForTimeSpan(TimeSpan span)
        {
            if (MoneyFactors.TryFor(span, out var factors))
            {
                var money = new BigInt(0);
                WriteMoney(money, factors.Rate, factors.Growth);
                return money;
            }

            return CalculateMoneyDayByDay(span);
        }

        public BigInt GetEarningsPerSecondForSpecificDay(int day)
        {
            var rate = EarningsPerSecond.Clone();
            rate.Add(BigInt.MultiplyBigInt(EarningsGrowthPerDay, Math.Max(1, day)));
            return rate;
        }

        /// <summary>The money will be rate × <paramref name="rateFactor"/> + growth × <paramref name="growthFactor"/> when read.</summary>
        internal void SetPendingMoney(long rateFactor, long growthFactor)
        {
            _pendingRateFactor = rateFactor;
            _pendingGrowthFactor = growthFactor;
            _moneyPending = true;
        }

        /// <summary>The rates as 64-bit integers (read again only when a rate changed); false when one is 2^63 or more.</summary>
        internal bool TryGetRates(out long rate, out long growth)
        {
            if (IsCompact)
            {
                rate = _compactRate;
                growth = _compactGrowth;
                return true;
            }

            var rateValue = EarningsPerSecond;
            var growthValue = EarningsGrowthPerDay;
            if (!ReferenceEquals(rateValue, _rateSource) || rateValue.Version != _rateVersion
                || !ReferenceEquals(growthValue, _growthSource) || growthValue.Version != _growthVersion)
            {
                _ratesFit = rateValue.TryGetInt64(out _rateBits) & growthValue.TryGetInt64(out _growthBits);
                _rateSource = rateValue;
                _rateVersion = rateValue.Version;
                _growthSource = growthValue;
                _growthVersion = growthValue.Version;
            }

            rate = _rateBits;
            growth = _growthBits;
            return _ratesFit;
        }

        /// <summary>The day-by-day sum, for spans too long for the factors to stay exact.</summary>
        internal BigInt CalculateMoneyDayByDay(TimeSpan span)
        {
            var days = span.Days;
            var total = new BigInt(0);
            var rate = EarningsPerSecond;
            for (var day = 1; day <= days; day++)
            {
                rate = GetEarningsPerSecondForSpecificDay(day);
                var perDay = BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), 60), 24);
                perDay.Multiply((float)days);
                total.Add(perDay);
            }

            if (span.Minutes > 0)
            {
                total.Add(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), span.Minutes));
            }

            if (span.Hours > 0)
            {
                total.Add(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), 60), span.Hours));
            }

            return total;
        }

        /// <summary>rate × <paramref name="rateFactor"/> + growth × <paramref name="growthFactor"/>, group by group, into <paramref name="target"/>.</summary>
        private void WriteMoney(BigInt target, long rateFactor, long growthFactor)
        {
            if (IsCompact)
            {
                // Both rates below 2^63 and both factors too: the sum stays below 2^127.
                target.SetUInt128(((UInt128)(ulong)_compactRate * (ulong)rateFactor) + ((UInt128)(ulong)_compactGrowth * (ulong)growthFactor));
                return;
            }

            var rate = EarningsPerSecond.Groups;
            var growth = EarningsGrowthPerDay.Groups;
            var length = Math.Max(rate.Length, growth.Length);
            // Each group adds below 2^75; the carry leaves at most 2^66 for the groups above.
            Span<int> groups = length <= 32 ? stackalloc int[length + 8] : new int[length + 8];
            UInt128 carry = 0;
            var count = 0;
            for (var i = 0; i < length || carry != 0; i++)
            {
                var sum = carry;
                if (i < rate.Length)
                {
                    sum += (UInt128)(ulong)rate[i] * (ulong)rateFactor;
                }

                if (i < growth.Length)
                {
                    sum += (UInt128)(ulong)growth[i] * (ulong)growthFactor;
                }

                carry = sum / 1000;
                groups[count++] = (int)(ulong)(sum - (carry * 1000));
            }

            target.SetGroups(groups[..count]);
        }
    }

    /// <summary>
    /// The money of every bot over one span is rate × Rate + growth × Growth with factors all bots share: D full
    /// days at 86400 s, each counted D times, with the growth once on day 1, twice on day 2 …, then the running
    /// day's hours and minutes at the rate of the last full day.
    /// </summary>
    internal readonly record struct MoneyFactors(long Rate, long Growth)
    {
        // Up to here every day's step stays exact in single precision (a group of at most 999 times the day count
        // below 2^24), so the sum has this closed form; beyond it the amounts are added day by day.
        private const int ExactDays = 16000;

        public static bool TryFor(TimeSpan span, out MoneyFactors factors)
        {
            factors = default;
            if (span < TimeSpan.Zero || span.Days >= ExactDays)
            {
                return false;
            }

            long days = span.Days;
            long runningDaySeconds = (span.Minutes * 60L) + (span.Hours * 3600L);
            if (days == 0)
            {
                factors = new MoneyFactors(runningDaySeconds, 0);
                return true;
            }

            // Σ over day = 1..D of (rate + growth × day) × 86400 × D, plus (rate + growth × D) × running-day seconds.
            var rate = (86400L * days * days) + runningDaySeconds;
            var growth = (86400L * days * (days * (days + 1) / 2)) + (days * runningDaySeconds);
            factors = new MoneyFactors(rate, growth);
            return true;
        }
    }
}
