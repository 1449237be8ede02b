using Korrins.Runtime.Resources;

namespace Korrins.Game.Config;

/// <summary>
/// Loads the two shipped balance documents once, when it is constructed, and answers range-checked queries.
/// The records are shared read-only for the whole run.
/// </summary>
public class ConfigsManager
{
    public const string GameItemsConfigFileName = "GameItems";
    public const string BalanceConfigFileName = "Balance";

    private readonly GameItemsDto _gameItemsDto;
    private readonly BalanceConfigDto _balanceConfigDto;
    private readonly Dictionary<int, QuestInfoEntryDto> _cashedQuestsInfo = [];

    public ConfigsManager(ResourceLoader resources)
    {
        _gameItemsDto = GetGameItemsConfig(resources);
        _balanceConfigDto = GetBalanceConfig(resources);
        foreach (var quest in _balanceConfigDto.QuestsInfo)
        {
            _cashedQuestsInfo.Add(quest.Id, quest);
        }

        IsConfigsLoaded = true;
        OnConfigsLoaded?.Invoke();
    }

    public event Action? OnConfigsLoaded;

    public bool IsConfigsLoaded { get; }

    public static GameItemsDto GetGameItemsConfig(ResourceLoader resources) =>
        JsonSerializerQuorv.GetDtoFromConfigFor<GameItemsDto>(resources, GameItemsConfigFileName)
        ?? throw new InvalidDataException("Configuration document " + GameItemsConfigFileName + " is missing or empty.");

    public static BalanceConfigDto GetBalanceConfig(ResourceLoader resources) =>
        JsonSerializerQuorv.GetDtoFromConfigFor<BalanceConfigDto>(resources, BalanceConfigFileName)
        ?? throw new InvalidDataException("Configuration document " + BalanceConfigFileName + " is missing or empty.");

    public GameItemsDto GetGameItemsDto() => _gameItemsDto;

    public BalanceConfigDto GetBalanceConfigDto() => _balanceConfigDto;

    /// <summary>The quest with that id, or null (no message) when there is none.</summary>
    public QuestInfoEntryDto? GetQuestInfoById(int questId) => _cashedQuestsInfo.GetValueOrDefault(questId);
}
