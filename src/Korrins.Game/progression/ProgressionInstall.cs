/*
 * Builds the quests and tournament windows under the HUD's popup parent, then ties them to the
 * managers and the HUD buttons. Each window is created first and given its collaborators by
 * Construct before a button can open it. The quests badge is driven by the quests manager's event,
 * while the tournament's reward window and the ranking manager each receive the other.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Ui;

namespace Korrins.Game.Progression;

/// <summary>What the quests and the tournament need.</summary>
internal sealed record ProgressionDependencies(
    HudObjects Hud,
    ResourcesManager ResourcesManager,
    PlayerInfoController PlayerInfoController,
    ConfigsManager ConfigsManager,
    AudioManager AudioManager,
    QuestsManager QuestsManager,
    RankingTableManager RankingTableManager,
    ITutorialGuide Tutorial);

/// <summary>The quests' and the tournament's windows.</summary>
internal sealed record ProgressionParts(
    AchievementsWindowHandler AchievementsWindow,
    TournamentWindowHandler TournamentWindow,
    TournamentRewardWindowHandler TournamentRewardWindow);

/// <summary>Installs the quests window with the HUD's badge, and the tournament with its reward window.</summary>
internal static class ProgressionInstall
{
    /// <summary>
    /// Run it once per HUD: it adds handlers without removing any, so a second call would subscribe
    /// the badge and both buttons again.
    /// </summary>
    public static ProgressionParts Install(ProgressionDependencies d)
    {
        var hud = d.Hud.MainUiCanvasHandler;
        var windows = hud.PopupWindowsParent;
        var quests = d.QuestsManager;

        var achievements = AchievementsWindowHandler.Create(windows, d.ResourcesManager);
        achievements.Construct(new AchievementsWindowHandler.Collaborators(d.PlayerInfoController, quests, d.ConfigsManager, d.AudioManager, hud, d.Tutorial));
        quests.OnClaimableRewardAvailableChanged += hud._questsManager_OnNewClaimableRewardAvailable;
        // The event carries no past state, and the manager's constructor already raised it before
        // this subscription. Pushing the value by hand shows a reward that is already waiting,
        // such as an unclaimed quest at 5 of 5.
        hud._questsManager_OnNewClaimableRewardAvailable(quests.IsAnyRewardClaimable());
        d.Hud.QuestsButton.OnClick.AddListener(achievements.OpenWindow);

        var ranking = d.RankingTableManager;
        var tournament = TournamentWindowHandler.Create(windows, d.ResourcesManager);
        tournament.Construct(d.PlayerInfoController, d.AudioManager, ranking);
        var tournamentReward = TournamentRewardWindowHandler.Create(windows, d.ResourcesManager);
        tournamentReward.Construct(d.PlayerInfoController, d.AudioManager, ranking, hud);
        // Comes last because the ranking manager takes the finished reward window, which itself
        // needed the ranking manager above.
        ranking.Construct(tournamentReward);
        d.Hud.TournamentButton.OnClick.AddListener(tournament.OpenWindow);

        return new ProgressionParts(achievements, tournament, tournamentReward);
    }
}
