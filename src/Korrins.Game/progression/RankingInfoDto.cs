namespace Korrins.Game.Progression;

/// <summary>The tournament file's root record.</summary>
internal sealed class RankingInfoDto
{
    public DateTimeOffset TourneyStartDate { get; set; }

    public int TourneyStartGameItemLevel { get; set; } = 1;

    /// <summary>The display text of the amount.</summary>
    public string MoneyEarnedAtTheStartOfTourney { get; set; } = "0";

    /// <summary>The bots in generation order.</summary>
    public List<RankingTableEntryDto> RankingTableDtos { get; set; } = [];

    /// <summary>The final place of a finished tournament whose reward the player has not collected yet, or null.</summary>
    public int? PendingRewardPlace { get; set; }

    /// <summary>The hard currency of that uncollected reward.</summary>
    public int PendingRewardHardCurrency { get; set; }
}

/// <summary>One bot of the tournament file; the rates as display text.</summary>
internal sealed class RankingTableEntryDto
{
    public string Name { get; set; } = "";

    public string EarningsPerSecond { get; set; } = "";

    public string EarningsGrowthPerDay { get; set; } = "";
}
