using Korrins.Game.Services;

namespace Korrins.Desktop.Hosting;

/// <summary>The game's own options, listed in the help after the host's.</summary>
public sealed partial class CommandLineOptions
{
    public HouseAdAvailability Ads { get; private set; } = HouseAdAvailability.Always;

    private static OptionDefinition[] GameDefinitions() =>
    [
        new("--ads", "never|always|random", "rewarded adverts: always ready (default), never available, or ready at random",
            static (o, v) =>
            {
                if (!HouseAdSettings.TryParseAvailability(v, out var availability))
                {
                    return $"--ads: expected never, always or random, got '{v}'";
                }

                o.Ads = availability;
                return null;
            }),
    ];
}
