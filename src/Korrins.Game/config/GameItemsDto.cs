namespace Korrins.Game.Config;

/// <summary>The "GameItems" document: one entry per creature level, position i describing level i + 1.</summary>
public class GameItemsDto
{
    public List<GameItemDto> GameItems = [];
}

/// <summary>One creature level.</summary>
public class GameItemDto
{
    public string Name = "";
    public int Level;
    /// <summary>Laps per second; also multiplies earnings per second.</summary>
    public float Speed = 1;
    /// <summary>Money per completed lap before multipliers (BigInt text).</summary>
    public string Earnings = "";
    public string TopDownViewSpriteName = "";
    public string AnimationName = "";
    /// <summary>Base money price when a save is created or extended (BigInt text).</summary>
    public string Price = "";
    public int PriceHardCurrency = 500;
    public int ExperienceForMerging;
}
