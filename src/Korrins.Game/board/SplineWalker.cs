using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// Carries a flying creature's top-down sprite round the route. Progress grows by frame time × speed × the full
/// speed multiplier; the first time it passes 0.49 in a lap it pays the creature's earnings once, through
/// <see cref="OnCashOut"/>. Lives exactly as long as the creature flies.
/// </summary>
public sealed class SplineWalker : Component
{
    public const float CashOutProgress = 0.49f;
    private const float RadiansToDegrees = 57.29578f;

    private BezierSpline? _spline;
    private PlayerInfoController? _playerInfoController;
    private float _speedMultiplier = 1f;
    private float _progress;
    private bool _cashedOutThisLap;
    private bool _trailColoured;
    private readonly Action<float, bool> _onSpeedBoostStatusChanged;

    public SplineWalker()
    {
        _onSpeedBoostStatusChanged = SpeedBoostStatusChanged;
    }

    /// <summary>Laps per second before multipliers.</summary>
    public float Speed { get; set; }

    /// <summary>Paid per lap before multipliers; the creature's own number, never changed here.</summary>
    public BigInt Earnings { get; set; } = new(0);

    public bool LookForward { get; set; } = true;

    public SpriteRenderer? Sprite { get; set; }

    public TrailRenderer? Trail { get; set; }

    public float Progress => _progress;

    public float SpeedMultiplier => _speedMultiplier;

    public float FinalSpeed => Speed * _speedMultiplier;

    public bool CashedOutThisLap => _cashedOutThisLap;

    public event Action<BigInt>? OnCashOut;

    /// <summary>The same payment with the walker that earned it, for what is shown beside the creature.</summary>
    public event Action<SplineWalker, BigInt>? OnCashOutBy;

    /// <param name="mainFlightSpline">The route: GameManager.GetMainFlightSpline() once the game manager holds it.</param>
    public void Construct(BezierSpline mainFlightSpline, PlayerInfoController playerInfoController, ResourcesManager resourcesManager)
    {
        _spline = mainFlightSpline;
        _playerInfoController = playerInfoController;
        playerInfoController.OnSpeedBoostStatusChanged += _onSpeedBoostStatusChanged;
        _speedMultiplier = playerInfoController.GetFullSpeedMultiplier();
        Place();
    }

    public void SetSprite(Sprite? sprite)
    {
        if (Sprite != null)
        {
            Sprite.Sprite = sprite;
        }

        _trailColoured = false;
    }

    /// <summary>Basic income per second of this flight: earnings × speed, without the multipliers.</summary>
    public BigInt GetBaseIncomePerSecond() => BigInt.MultiplyBigInt(Earnings, Speed);

    public void ForceSetProgress(float progress)
    {
        _progress = Math.Clamp(progress, 0f, 1f);
        // A flight that starts beyond the pay point is paid on the next lap.
        if (_progress > CashOutProgress)
        {
            _cashedOutThisLap = true;
        }

        Place();
        Trail?.Clear();
    }

    private void SpeedBoostStatusChanged(float fullSpeedMultiplier, bool isActive) => _speedMultiplier = fullSpeedMultiplier;

    protected override void Update()
    {
        if (!_trailColoured)
        {
            _trailColoured = true;
            ColourTrail();
        }

        _progress += Clock.DeltaTime * Speed * _speedMultiplier;
        if (!_cashedOutThisLap && _progress > CashOutProgress)
        {
            _cashedOutThisLap = true;
            OnCashOut?.Invoke(Earnings);
            OnCashOutBy?.Invoke(this, Earnings);
        }

        if (_progress > 1f)
        {
            _progress -= 1f;
            _cashedOutThisLap = false;
        }

        Place();
    }

    private void Place()
    {
        if (_spline == null)
        {
            return;
        }

        Transform.Position = _spline.GetPoint(_progress);
        if (LookForward)
        {
            var d = _spline.GetDirection(_progress);
            Transform.LocalRotation = -MathF.Atan2(d.X, d.Y) * RadiansToDegrees;
        }
    }

    /// <summary>The trail takes the mean colour of the sprite's visible pixels, fading out along its length.</summary>
    private void ColourTrail()
    {
        if (Trail == null || Sprite?.Sprite?.Pixels is not { } pixels)
        {
            return;
        }

        var rect = Sprite.Sprite.Rect;
        double r = 0, g = 0, b = 0;
        var count = 0;
        var rgba = pixels.Rgba;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                var i = ((y * pixels.Width) + x) * 4;
                if (rgba[i + 3] / 255f > 0.1f)
                {
                    r += rgba[i];
                    g += rgba[i + 1];
                    b += rgba[i + 2];
                    count++;
                }
            }
        }

        if (count == 0)
        {
            return;
        }

        var mean = new Color((float)(r / count / 255.0), (float)(g / count / 255.0), (float)(b / count / 255.0));
        Trail.StartColor = mean.WithAlpha(1f);
        Trail.EndColor = mean.WithAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (_playerInfoController != null)
        {
            _playerInfoController.OnSpeedBoostStatusChanged -= _onSpeedBoostStatusChanged;
        }
    }

    /// <summary>Makes a new walker from the walker template, at the scene root.</summary>
    public sealed class Factory(Func<SplineWalker> create)
    {
        public SplineWalker Create() => create();
    }
}
