using Korrins.Game.Config;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Newtonsoft.Json;

namespace Korrins.Game.Services;

/// <summary>
/// Values that belong to a build rather than to the code or the balance: the advert service's application key,
/// the store page the rate window opens, the analytics key and the social network's settings. They ship as the text resource "Configs/BuildSettings", so a build can
/// change them without touching the code.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "BuildSettings";

    /// <summary>The advert mediation service's application key, an 8-digit hexadecimal text.</summary>
    public string AdvertApplicationKey = "";

    /// <summary>The store page address without the application identifier, which is appended to it.</summary>
    public string StorePageBaseAddress = "";

    /// <summary>The application's package identifier as the store knows it.</summary>
    public string ApplicationIdentifier = "";

    /// <summary>The game's display name: the title of its reminders.</summary>
    public string ProductName = "Korrins";

    /// <summary>The attribution analytics service's developer key, 22 letters and digits.</summary>
    public string AttributionDeveloperKey = "";

    /// <summary>The social network's application id.</summary>
    public string SocialApplicationId = "";

    /// <summary>
    /// The social network's share page; the store link is appended to it, escaped. Only http and https addresses
    /// are ever opened.
    /// </summary>
    public string SharePageAddress = "";

    /// <summary>The game's page in the store: the base address and the application identifier.</summary>
    public string StorePageAddress => StorePageBaseAddress + Uri.EscapeDataString(ApplicationIdentifier);

    /// <summary>The shipped settings; a missing or unreadable resource logs an error and gives empty values.</summary>
    public static BuildSettings Load(ResourceLoader resources)
    {
        try
        {
            var settings = JsonSerializerQuorv.GetDtoFromConfigFor<BuildSettings>(resources, FileName);
            if (settings != null)
            {
                return settings;
            }
        }
        catch (JsonException e)
        {
            Log.Error("Build settings are unreadable: " + e.Message);
            return new BuildSettings();
        }

        Log.Error("Build settings are missing: " + JsonSerializerQuorv.ConfigsFolderPath + FileName);
        return new BuildSettings();
    }
}
