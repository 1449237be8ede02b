using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Services;

/// <summary>Whether the house advert has something to show.</summary>
public enum HouseAdAvailability
{
    /// <summary>An advert is ready at start and again right after each one closes.</summary>
    Always = 0,

    /// <summary>Nothing ever loads, so every request ends in a failed show.</summary>
    Never = 1,

    /// <summary>Each load succeeds with <see cref="HouseAdSettings.Chance"/>; a failed load is retried a little later.</summary>
    Random = 2,
}

/// <summary>How the house advert behaves; the desktop sets the availability from its command line.</summary>
public sealed class HouseAdSettings
{
    public HouseAdAvailability Availability { get; init; } = HouseAdAvailability.Always;

    /// <summary>Chance (0..1) that a load succeeds when the availability is random.</summary>
    public double Chance { get; init; } = 0.5;

    /// <summary>Real seconds the advert plays before it can be closed with its reward.</summary>
    public float PlaySeconds { get; init; } = 5f;

    /// <summary>Real seconds before a failed random load is tried again.</summary>
    public float RetrySeconds { get; init; } = 5f;

    /// <summary>Reads "always", "never" or "random" (any case).</summary>
    public static bool TryParseAvailability(string? text, out HouseAdAvailability availability)
    {
        availability = HouseAdAvailability.Always;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "always":
                availability = HouseAdAvailability.Always;
                return true;
            case "never":
                availability = HouseAdAvailability.Never;
                return true;
            case "random":
                availability = HouseAdAvailability.Random;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>Where the house advert is in its life; the view draws from it.</summary>
public enum HouseAdPhase
{
    /// <summary>Nothing on screen.</summary>
    Hidden = 0,

    /// <summary>Asked to show; it opens on the next frame.</summary>
    Opening = 1,

    /// <summary>On screen and playing; closing now forfeits the reward.</summary>
    Playing = 2,

    /// <summary>Played to the end, reward granted; waits for the player to close it.</summary>
    Played = 3,
}

/// <summary>
/// The rewarded-advert service of a build without an advert network: a short full-screen advert for the game itself.
/// It behaves as a mediation service does: a show request answers on a later frame with a failure or with opened
/// and started; after <see cref="HouseAdSettings.PlaySeconds"/> of real time come ended and rewarded and the close
/// button; closing raises closed, and closing early raises closed without the reward. Playback holds while the
/// application is paused. Stepped by the frame loop as a frame system, so every event is raised on the main thread.
/// </summary>
public sealed class HouseAdService : IRewardedAdService, IFrameSystem
{
    public const string PlacementName = "DefaultRewardedVideo";

    private readonly HouseAdSettings _settings;
    private readonly Random _random;
    private bool _initialised;
    private bool _loaded;
    private bool? _reportedAvailability;
    private float _secondsUntilLoad = -1f;
    private AdShowError? _pendingFailure;
    private bool _paused;

    public HouseAdService(HouseAdSettings settings, Random random)
    {
        _settings = settings;
        _random = random;
    }

    public event Action? OnRewardedVideoAdOpened;

    public event Action? OnRewardedVideoAdClosed;

    public event Action<bool>? OnRewardedVideoAvailabilityChanged;

    public event Action? OnRewardedVideoAdStarted;

    public event Action? OnRewardedVideoAdEnded;

    public event Action<AdPlacement>? OnRewardedVideoAdRewarded;

    public event Action<AdShowError>? OnRewardedVideoAdShowFailed;

    public HouseAdSettings Settings => _settings;

    public HouseAdPhase Phase { get; private set; }

    /// <summary>Real seconds the current advert has played.</summary>
    public float PlayedSeconds { get; private set; }

    /// <summary>0 at the start of the advert, 1 once it has played.</summary>
    public float Progress => Phase == HouseAdPhase.Played ? 1f : Math.Clamp(PlayedSeconds / MathF.Max(_settings.PlaySeconds, 0.001f), 0f, 1f);

    public bool IsShowing => Phase != HouseAdPhase.Hidden;

    public bool CanCloseWithReward => Phase == HouseAdPhase.Played;

    public static AdPlacement Placement { get; } = new(PlacementName, "Reward", 1);

    public void Init(string applicationKey, IReadOnlyList<AdUnit> adUnits)
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        Log.Info("House adverts ready: " + _settings.Availability);
        if (adUnits.Contains(AdUnit.RewardedVideo))
        {
            Load();
        }
    }

    public bool IsRewardedVideoAvailable() => _loaded && Phase == HouseAdPhase.Hidden;

    public void ShowRewardedVideo()
    {
        if (Phase != HouseAdPhase.Hidden)
        {
            _pendingFailure = new AdShowError(2, "an advert is already showing");
        }
        else if (!_loaded)
        {
            _pendingFailure = new AdShowError(1, "no advert is loaded");
        }
        else
        {
            _loaded = false;
            Phase = HouseAdPhase.Opening;
            PlayedSeconds = 0f;
            ReportAvailability(false);
        }
    }

    public void OnApplicationPause(bool isPaused) => _paused = isPaused;

    /// <summary>The player closes the advert: with its reward once it has played, without it before.</summary>
    public void Close()
    {
        if (Phase is HouseAdPhase.Hidden or HouseAdPhase.Opening)
        {
            return;
        }

        Phase = HouseAdPhase.Hidden;
        PlayedSeconds = 0f;
        OnRewardedVideoAdClosed?.Invoke();
        Load();
    }

    public void Step(float scaledDeltaSeconds, float unscaledDeltaSeconds)
    {
        if (_pendingFailure is { } failure)
        {
            _pendingFailure = null;
            OnRewardedVideoAdShowFailed?.Invoke(failure);
        }

        if (_secondsUntilLoad >= 0f)
        {
            _secondsUntilLoad -= unscaledDeltaSeconds;
            if (_secondsUntilLoad < 0f)
            {
                Load();
            }
        }

        switch (Phase)
        {
            case HouseAdPhase.Opening:
                Phase = HouseAdPhase.Playing;
                OnRewardedVideoAdOpened?.Invoke();
                OnRewardedVideoAdStarted?.Invoke();
                break;
            case HouseAdPhase.Playing when !_paused:
                PlayedSeconds += unscaledDeltaSeconds;
                if (PlayedSeconds >= _settings.PlaySeconds)
                {
                    Phase = HouseAdPhase.Played;
                    OnRewardedVideoAdEnded?.Invoke();
                    OnRewardedVideoAdRewarded?.Invoke(Placement);
                }

                break;
        }
    }

    private void Load()
    {
        _secondsUntilLoad = -1f;
        _loaded = _settings.Availability switch
        {
            HouseAdAvailability.Always => true,
            HouseAdAvailability.Random => _random.NextDouble() < _settings.Chance,
            _ => false,
        };

        if (!_loaded && _settings.Availability == HouseAdAvailability.Random)
        {
            _secondsUntilLoad = MathF.Max(_settings.RetrySeconds, 0f);
        }

        ReportAvailability(_loaded);
    }

    private void ReportAvailability(bool available)
    {
        if (_reportedAvailability == available)
        {
            return;
        }

        _reportedAvailability = available;
        OnRewardedVideoAvailabilityChanged?.Invoke(available);
    }
}
