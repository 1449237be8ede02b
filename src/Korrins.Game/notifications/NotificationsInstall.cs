using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Notifications;

internal static class NotificationsInstall
{
    /// <summary>
    /// Gives this run a fresh notification layer over the platform's notification service (none: reminders are
    /// kept but not shown) and builds the reminder, which initialises the layer at once.
    /// </summary>
    public static NotificationManager Install(Scene scene, ILocalNotificationService? service, string dataFolder, PlayerInfoController player,
        SaveManager saveManager, BuildSettings buildSettings, LocalizationManager? localization = null)
    {
        GameNotifications.StartRun(service, scene.Clock.TimeProvider, dataFolder);
        var manager = scene.CreateObject("NotificationManager").AddComponent(new NotificationManager { ProductName = buildSettings.ProductName, Localization = localization });
        manager.Construct(player, saveManager);
        return manager;
    }
}
