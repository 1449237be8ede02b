using Korrins.Game.Services;
using OptionDefinition = Korrins.CommandLine.OptionRow<Korrins.Desktop.Hosting.CommandLineOptions>;

namespace Korrins.Desktop.Hosting;

/// <summary>The game's own options, listed in the help after the host's.</summary>
public sealed partial class CommandLineOptions
{
    public HouseAdAvailability Ads { get; private set; } = HouseAdAvailability.Always;

    /// <summary>The tester's tools: the debug panel, the frame counter and the debug purchase key.</summary>
    public bool Debug { get; private set; }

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
        new("--debug", null, "show the debug panel (F12 hides and shows it), the frame counter and the debug keys", static (o, _) =>
        {
            o.Debug = true;
            return null;
        }),
    ];
}
