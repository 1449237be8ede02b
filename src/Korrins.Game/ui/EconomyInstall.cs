/*
 * Creates the speed-boost, time-warp and offline-earnings windows under the HUD's shared popup
 * parent, so the HUD must be built first. Each window goes through Create, then Construct with its
 * collaborators, before anything can call it. The first two open from HUD buttons, while the third
 * is hooked to the player controller's daily-reward event.
 */
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Services;
using Korrins.Game.Util;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Ui;

/// <summary>What the boost and offline-earnings windows need.</summary>
internal sealed record EconomyDependencies(
    HudObjects Hud,
    TweenEngine Tweens,
    PlayerInfoController PlayerInfoController,
    AudioManager AudioManager,
    AdsManager AdsManager,
    InfoMessageWindowHandler InfoMessageWindow,
    CoroutinesHelper Coroutines,
    ITutorialGuide Tutorial);

/// <summary>The windows that sell or pay time.</summary>
internal sealed record EconomyParts(
    SpeedBoostWindowHandler SpeedBoostWindow,
    TimewarpBoostWindowHandler TimewarpWindow,
    OfflineEarningsWindow OfflineEarningsWindow);

/// <summary>Installs the speed-boost, time-warp and offline-earnings windows.</summary>
internal static class EconomyInstall
{
    /// <summary>
    /// Call once per player controller: the reward handler added here is not removed, so a second
    /// call would announce one reward twice.
    /// </summary>
    public static EconomyParts Install(EconomyDependencies d)
    {
        var hud = d.Hud.MainUiCanvasHandler;
        var windows = hud.PopupWindowsParent;

        var speedBoost = SpeedBoostWindowHandler.Create(windows);
        speedBoost.Construct(new SpeedBoostWindowHandler.Collaborators(d.PlayerInfoController, d.AudioManager, hud, d.AdsManager, d.InfoMessageWindow));
        // Hooked after Construct, so a click cannot reach a window that lacks its collaborators.
        d.Hud.SpeedBoostButton.OnClick.AddListener(speedBoost.OpenWindow);

        var timewarp = TimewarpBoostWindowHandler.Create(windows);
        timewarp.Construct(new TimewarpBoostWindowHandler.Collaborators(d.PlayerInfoController, d.AudioManager, hud, d.Tutorial));
        d.Hud.TimewarpButton.OnClick.AddListener(timewarp.OpenWindow);

        var offlineEarnings = OfflineEarningsWindow.Create(windows);
        offlineEarnings.Construct(new OfflineEarningsWindow.Collaborators(d.PlayerInfoController, d.AudioManager, hud, d.AdsManager, d.InfoMessageWindow, d.Coroutines, d.Tweens));

        // A daily reward is never added silently: the welcome-back window names it, or a note over the board does.
        d.PlayerInfoController.OnDailyRewardGiven += gems =>
        {
            // False means the window did not take the reward, so the popup must name it.
            if (!offlineEarnings.TakeDailyReward(gems))
            {
                // Translated here, unlike the fixed help terms, because the message carries the
                // gem count; without a LocalizationManager on the scene the result is null.
                var text = Korrins.Runtime.Localization.LocalizationManager.For(windows.Scene)?.GetTranslation(OfflineEarningsWindow.DailyRewardTerm,
                    new Dictionary<string, string> { ["GEMS"] = gems.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                hud.WarningPopupHandler.ShowMessage(text ?? "");
            }
        };

        return new EconomyParts(speedBoost, timewarp, offlineEarnings);
    }
}
