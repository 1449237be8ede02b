using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;

namespace Korrins.Game.Tests.Progression;

/// <summary>
/// Making a tournament's bots as it was first written, all on the main thread: bracket after bracket and bot after
/// bot, each bot's name drawn symbol by symbol and then its growth share, from one random source. The tournament
/// made with its work in the background must give the same bots and leave the random source where this leaves it.
/// </summary>
internal static class RankingGenerationReference
{
    private const string Symbols = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static List<(string Name, BigInt Rate, BigInt Growth)> Bots(ConfigsManager configs, PlayerInfoController player, Random random)
    {
        var level = Math.Max(player.MaxGameItemLevelReached, 7);
        var bots = new List<(string, BigInt, BigInt)>();
        AddBots(bots, configs, player, level, 3, 1, 6, 0.5f, random);
        AddBots(bots, configs, player, level, 2, 0, 12, 0.3f, random);
        AddBots(bots, configs, player, level, 0, -5, 9999 - 6 - 12, 0.3f, random);
        return bots;
    }

    private static void AddBots(List<(string, BigInt, BigInt)> bots, ConfigsManager configs, PlayerInfoController player, int startLevel,
        int upperBonus, int lowerBonus, int count, float maxPercentGrowth, Random random)
    {
        var max = Earnings(configs, player, startLevel + upperBonus);
        var min = Earnings(configs, player, startLevel + lowerBonus);
        if (max < min)
        {
            (min, max) = (max, min);
        }

        var zero = new BigInt(0);
        for (var place = 1; place <= count; place++)
        {
            var name = new char[10];
            for (var i = 0; i < name.Length; i++)
            {
                name[i] = Symbols[random.Next(Symbols.Length)];
            }

            var highest = Math.Clamp(maxPercentGrowth, 0.01f, 0.5f);
            var share = 0.01f + (float)(random.Next(int.MaxValue) / (double)(int.MaxValue - 1)) * (highest - 0.01f);
            var t = Math.Clamp((count - place + 1) / (float)count, 0f, 1f);
            bots.Add((new string(name), BigInt.Lerp(min, max, t), BigInt.Lerp(zero, max, share)));
        }
    }

    private static BigInt Earnings(ConfigsManager configs, PlayerInfoController player, int level)
    {
        var items = configs.GetGameItemsDto().GameItems.Count;
        level = Math.Min(Math.Max(level, 4), items - 1);
        var record = configs.GetGameItemConfigByLevel(Math.Max(level, 1));
        var earnings = new BigInt(record?.Earnings);
        earnings.Multiply(record?.Speed ?? 1f);
        earnings.Multiply(player.GetFinalIncomeMultiplierWithoutBoosts());
        return earnings;
    }
}
