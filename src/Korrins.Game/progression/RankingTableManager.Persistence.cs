using Korrins.Game.Config;
using Korrins.Game.Lifecycle;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;
using Newtonsoft.Json;

namespace Korrins.Game.Progression;

// The weekly tournament's file and reward: writing, reading back and paying the final place.
internal sealed partial class RankingTableManager
{
    public string GetRankingSaveFilePath() =>
        Path.GetFullPath(Path.Combine(_dataFolder, RankingFileFolderName, RankingFileName)).Replace('\\', '/');

    public void SaveRankingData()
    {
        var dto = CurrentRankingInfo();
        WriteRankingFile(dto, _rankingTable, GetRankingSaveFilePath());
    }

    /// <summary>The file's record of the tournament as it stands, without its bots.</summary>
    private RankingInfoDto CurrentRankingInfo() => new()
    {
        TourneyStartDate = _tourneyStartTime,
        TourneyStartGameItemLevel = _tourneyStartGameItemLevel,
        MoneyEarnedAtTheStartOfTourney = MoneyEarnedAtTheStartOfTourney.ToString(),
        PendingRewardPlace = _pendingReward?.Place,
        PendingRewardHardCurrency = _pendingReward?.HardCurrency ?? 0,
    };

    /// <summary>Set once a write of the file has failed in this run: the reason is told once, not at every save.</summary>
    private int _writeFailureTold;

    /// <summary>
    /// A write that failed (a full disk) leaves the last saved file as it was; the player hears of it once a run,
    /// with what it means for the next start.
    /// </summary>
    private void TellWriteFailure(string problem)
    {
        if (Interlocked.Exchange(ref _writeFailureTold, 1) != 0)
        {
            return;
        }

        var kept = File.Exists(GetRankingSaveFilePath());
        Log.Warning(problem + (kept
            ? ". The tournament goes on, and the last saved one is kept for the next start."
            : ". The tournament goes on, but it cannot be kept: the next start begins a new one."));
    }

    /// <summary>Writes the record with one entry per bot, in table order.</summary>
    private void WriteRankingFile(RankingInfoDto dto, IReadOnlyList<RankingBot> bots, string path) =>
        RankingFileWriter.Write(dto, bots, path, TellWriteFailure);

    /// <summary>The final place of the finished tournament (bots at its seventh day) and its reward, paid when the window closes.</summary>
    public void GiveUserRewardsBasedOnPlacement() => GiveUserRewardsBasedOnPlacement(rankedAtTheEnd: false);

    private void GiveUserRewardsBasedOnPlacement(bool rankedAtTheEnd)
    {
        if (!rankedAtTheEnd)
        {
            UpdateRankingPositions(_tourneyStartTime.AddDays(TourneyLengthDays), true);
        }

        var rank = GetUserPlace();
        var reward = GetRewardAmountForRank(rank);
        if (_tournamentRewardWindowHandler == null)
        {
            Log.Error("Tournament reward window is missing; the reward " + reward + " for place " + rank + " cannot be given.");
            return;
        }

        // A reward still uncollected from an earlier tournament is added, not replaced.
        reward += _pendingReward?.HardCurrency ?? 0;
        _pendingReward = (rank, reward);
        _tournamentRewardWindowHandler.OpenWindowWithReward(rank, reward);
    }

    /// <summary>Called by the reward window once it has paid: the reward is no longer kept in the file.</summary>
    public void RewardCollected()
    {
        if (_pendingReward == null)
        {
            return;
        }

        _pendingReward = null;
        SaveRankingDataInBackground();
    }

    /// <summary>
    /// Writes the file as it stands now without holding up the frame: the record is taken here, the text is made
    /// and written in the background, after any write still running, so the writes land in the order they were asked.
    /// </summary>
    public void SaveRankingDataInBackground()
    {
        var dto = CurrentRankingInfo();
        var bots = _rankingTable.ToArray();
        var path = GetRankingSaveFilePath();
        var previous = _writing;
        _writing = Background.Run(() =>
        {
            WaitQuietly(previous);
            WriteRankingFile(dto, bots, path);
            return true;
        });
    }

    /// <summary>The game is quitting: a tournament file still being written is finished first. Nothing is handed over.</summary>
    void IQuitSettler.SettleOnQuit() => WaitQuietly(_writing);

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // A failed write has logged its reason; the next one starts afresh.
        }
    }

    /// <summary>Hard currency for a final place; 0 (below every bot) and places beyond 10000 get 1.</summary>
    public static int GetRewardAmountForRank(int rank) => rank switch
    {
        >= 1 and <= 3 => 550 - (100 * rank),
        >= 4 and <= 10 => 100,
        >= 11 and <= 50 => 50,
        >= 51 and <= 100 => 30,
        >= 101 and <= 1000 => 20,
        >= 1001 and <= 5000 => 15,
        >= 5001 and <= 10000 => 10,
        _ => 1,
    };

    /// <summary>
    /// The tournament file, or null when there is none or it cannot be used. A file interrupted just before its
    /// rename is finished from the temporary copy. A file that cannot be used is moved aside so that the new
    /// tournament does not overwrite it. The previous generation is not a fallback: it is the last tournament,
    /// whose reward was already given.
    /// </summary>
    private static (RankingInfoDto? Dto, List<RankingBot> Bots) ReadRankingFile(string path, DateTimeOffset utcNow)
    {
        var dto = ReadRankingRecord(path, utcNow);
        var bots = new List<RankingBot>(dto?.RankingTableDtos.Count ?? 0);
        foreach (var entry in dto?.RankingTableDtos ?? [])
        {
            bots.Add(new RankingBot
            {
                Name = entry.Name ?? "",
                EarningsPerSecond = new BigInt(entry.EarningsPerSecond),
                EarningsGrowthPerDay = new BigInt(entry.EarningsGrowthPerDay),
            });
        }

        return (dto, bots);
    }

    private static RankingInfoDto? ReadRankingRecord(string path, DateTimeOffset utcNow)
    {
        var temp = FileManager.GetTempFilePath(path);
        foreach (var candidate in new[] { path, temp })
        {
            if (!File.Exists(candidate) || (candidate == temp && FileManager.IsLink(candidate)))
            {
                continue;
            }

            var (dto, fault) = Inspect(candidate);
            if (fault == null && dto != null)
            {
                if (candidate == temp && FileManager.TryMove(temp, path))
                {
                    Log.Warning("Finished the interrupted ranking save from " + temp + ".");
                }

                return dto;
            }

            if (fault == null)
            {
                // Empty: nothing to keep.
                continue;
            }

            // A broken temporary file is the normal trace of an interrupted write; the next write replaces it.
            if (candidate == temp)
            {
                continue;
            }

            var kept = FileManager.MoveAside(candidate, "corrupt", utcNow);
            if (kept != null)
            {
                Log.Error("Ranking file " + candidate + " cannot be used (" + fault + "); it was kept as " + kept + ".");
            }
            else
            {
                Log.Error("Ranking file " + candidate + " cannot be used (" + fault + ").");
            }
        }

        return null;
    }

    private static (RankingInfoDto? Dto, string? Fault) Inspect(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, null);
        }

        RankingInfoDto? dto;
        try
        {
            dto = JsonSerializerQuorv.Deserialize<RankingInfoDto>(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            return (null, e.Message);
        }

        if (dto == null)
        {
            return (null, "no record");
        }

        if (dto.TourneyStartDate == default)
        {
            return (null, "no start date");
        }

        if (dto.RankingTableDtos == null || dto.RankingTableDtos.Any(e => e == null))
        {
            return (null, "the bots are missing");
        }

        // Bounded before any work: never more bots than a tournament has, amounts only in their stored form.
        if (dto.RankingTableDtos.Count > RankingTableLength)
        {
            Log.Warning("The ranking file lists " + dto.RankingTableDtos.Count + " bots; the first " + RankingTableLength + " are kept.");
            dto.RankingTableDtos.RemoveRange(RankingTableLength, dto.RankingTableDtos.Count - RankingTableLength);
        }

        var badAmounts = !SaveRecordRepair.IsStoredAmount(dto.MoneyEarnedAtTheStartOfTourney);
        foreach (var entry in dto.RankingTableDtos)
        {
            if (!SaveRecordRepair.IsStoredAmount(entry.EarningsPerSecond) || !SaveRecordRepair.IsStoredAmount(entry.EarningsGrowthPerDay))
            {
                badAmounts = true;
                entry.EarningsPerSecond = SaveRecordRepair.IsStoredAmount(entry.EarningsPerSecond) ? entry.EarningsPerSecond : "0";
                entry.EarningsGrowthPerDay = SaveRecordRepair.IsStoredAmount(entry.EarningsGrowthPerDay) ? entry.EarningsGrowthPerDay : "0";
            }
        }

        if (!SaveRecordRepair.IsStoredAmount(dto.MoneyEarnedAtTheStartOfTourney))
        {
            dto.MoneyEarnedAtTheStartOfTourney = "0";
        }

        if (badAmounts)
        {
            Log.Warning("The ranking file was repaired: an amount is not in the stored form.");
        }

        dto.TourneyStartGameItemLevel = Math.Max(1, dto.TourneyStartGameItemLevel);
        dto.PendingRewardHardCurrency = Math.Clamp(dto.PendingRewardHardCurrency, 0, MaxPendingRewardHardCurrency);

        return (dto, null);
    }
}
