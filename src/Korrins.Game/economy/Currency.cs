using Korrins.Game.Core;
using Korrins.Game.Save;

namespace Korrins.Game.Economy;

/// <summary>Where a currency's chip sits in the HUD's top bar: its left edge and width in the 540-wide column.</summary>
public readonly record struct CurrencyChip(float Left, float Width);

/// <summary>What the save and the HUD need of a currency, whatever the type of its amount.</summary>
public interface ICurrency
{
    /// <summary>
    /// Its field in the save's player entry; also the name of its HUD chip, and after "Icon_" of its icon
    /// ("Tier2Currency", "Icon_Tier2Currency").
    /// </summary>
    string Name { get; }

    /// <summary>Its chip in the top bar, or null for a currency shown elsewhere (the coins, over the board).</summary>
    CurrencyChip? Chip { get; }

    /// <summary>Takes the amount from a loaded player entry, a damaged one read as 0; announces nothing.</summary>
    void Load(PlayerInfoSaveEntryDto entry);

    /// <summary>Writes the amount into the player entry about to be stored.</summary>
    void Save(PlayerInfoSaveEntryDto entry);

    /// <summary>Tells the listeners the amount as it stands (after a load).</summary>
    void Announce();
}

/// <summary>
/// One of the player's currencies: the amount, the event that announces each change, its field in the save and
/// its chip in the HUD. The amount never goes below 0: spending more than is held is refused. Made by
/// <see cref="Currency.Big"/> and <see cref="Currency.Count"/>.
/// </summary>
public sealed class Currency<T> : ICurrency
    where T : notnull
{
    private readonly CurrencyKind<T> _kind;

    internal Currency(string name, CurrencyKind<T> kind, CurrencyChip? chip)
    {
        Name = name;
        _kind = kind;
        Chip = chip;
        Amount = kind.Zero();
    }

    /// <summary>The new amount after every change. A big amount handed on is the owned object: a listener that keeps it clones it.</summary>
    public event Action<T>? Changed;

    /// <summary>An amount added and its source label (empty for a silent change), before <see cref="Changed"/>.</summary>
    public event Action<T, string>? Added;

    /// <summary>A price paid and its source label (empty for a silent change), before <see cref="Changed"/>.</summary>
    public event Action<T, string>? Removed;

    public string Name { get; }

    public CurrencyChip? Chip { get; }

    /// <summary>The amount held. Adding to a big amount changes this object in place; spending replaces it.</summary>
    public T Amount { get; private set; }

    public void Add(T amount, string source = "")
    {
        Amount = _kind.Add(Amount, amount);
        Added?.Invoke(amount, source);
        Changed?.Invoke(Amount);
    }

    /// <summary>Spends the price if it is held; otherwise changes nothing and answers false.</summary>
    public bool TryRemove(T price, string source = "")
    {
        if (!_kind.TrySubtract(Amount, price, out var left))
        {
            return false;
        }

        Amount = left;
        Removed?.Invoke(price, source);
        Changed?.Invoke(left);
        return true;
    }

    public bool HasEnough(T price) => _kind.Covers(Amount, price);

    /// <summary>Replaces the amount without announcing it: the caller finishes its change, then calls <see cref="Announce"/>.</summary>
    public void Replace(T amount) => Amount = amount;

    public void Announce() => Changed?.Invoke(Amount);

    public void Load(PlayerInfoSaveEntryDto entry) => Amount = _kind.Load(entry);

    public void Save(PlayerInfoSaveEntryDto entry) => _kind.Save(entry, Amount);
}

/// <summary>The field of the save's player entry that stores a currency's amount.</summary>
internal delegate ref TStored StoredField<TStored>(PlayerInfoSaveEntryDto entry);

/// <summary>
/// The game's two kinds of currency: a big amount stored as its text (the coins, the tokens) and a count stored
/// as a number (the gems).
/// </summary>
internal static class Currency
{
    /// <param name="name">The stored field's name (<c>nameof</c> it).</param>
    public static Currency<BigInt> Big(string name, StoredField<string?> field, CurrencyChip? chip = null) =>
        new(name, new BigAmounts(field), chip);

    /// <param name="name">The stored field's name (<c>nameof</c> it).</param>
    public static Currency<int> Count(string name, StoredField<int> field, CurrencyChip? chip = null) =>
        new(name, new CountAmounts(field), chip);
}

/// <summary>How one kind of amount adds, spends, compares and is stored.</summary>
internal abstract class CurrencyKind<T>
{
    public abstract T Zero();

    /// <summary>The amount held after adding; may be <paramref name="held"/> itself, changed.</summary>
    public abstract T Add(T held, T amount);

    public abstract bool TrySubtract(T held, T price, out T left);

    public abstract bool Covers(T held, T price);

    public abstract T Load(PlayerInfoSaveEntryDto entry);

    public abstract void Save(PlayerInfoSaveEntryDto entry, T amount);
}

/// <summary>A big amount, stored as its text; a missing, unreadable or negative text reads as 0.</summary>
internal sealed class BigAmounts(StoredField<string?> field) : CurrencyKind<BigInt>
{
    public override BigInt Zero() => new(0);

    public override BigInt Add(BigInt held, BigInt amount)
    {
        held.Add(amount);
        return held;
    }

    public override bool TrySubtract(BigInt held, BigInt price, out BigInt left)
    {
        left = held.TrySubstract(price)!;
        return left != null;
    }

    public override bool Covers(BigInt held, BigInt price) => held >= price;

    public override BigInt Load(PlayerInfoSaveEntryDto entry) => PlayerInfoController.ParseStoredAmount(field(entry));

    public override void Save(PlayerInfoSaveEntryDto entry, BigInt amount) => field(entry) = amount.ToString();
}

/// <summary>A count, stored as a number; a negative one reads as 0.</summary>
internal sealed class CountAmounts(StoredField<int> field) : CurrencyKind<int>
{
    public override int Zero() => 0;

    // The count never leaves 0 … int.MaxValue, whatever a caller passes.
    public override int Add(int held, int amount) => (int)Math.Clamp((long)held + amount, 0, int.MaxValue);

    public override bool TrySubtract(int held, int price, out int left)
    {
        // A negative price would be a gift in disguise.
        if (price < 0 || held < price)
        {
            left = held;
            return false;
        }

        left = held - price;
        return true;
    }

    public override bool Covers(int held, int price) => held >= price;

    public override int Load(PlayerInfoSaveEntryDto entry) => Math.Max(0, field(entry));

    public override void Save(PlayerInfoSaveEntryDto entry, int amount) => field(entry) = amount;
}
