using System.Numerics;
using Korrins.Game.Presentation;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// A stream of small sprites from where a reward came from to its counter. For <see cref="FullDuration"/> seconds
/// it lets one sprite go every <see cref="EmissionTimeout"/> seconds; each flies <see cref="SingleEmitDuration"/>
/// seconds along <see cref="EasingCurve"/>, wobbling by one curve drawn from each distortion list and scaled by
/// <see cref="ScalingCurve"/>, and plays <see cref="ParticleEndSound"/> when it arrives. The path's ends are screen
/// points (world points are converted through the camera); the end can move while sprites fly and they bend
/// towards it at once. Times are game time, so the stream pauses with the game.
/// </summary>
public sealed class MovingSpritesEmitter : Component
{
    private readonly List<MovingParticleItem> _movingSpriteItems = [];
    private readonly Queue<MovingParticleItem> _particlesCache = new();
    private readonly List<MovingParticleItem> _particlesToKill = [];
    private AudioManager _audioManager = null!;
    private Random _random = new(7);
    private OrthographicCamera? _camera;
    private Vector2 _startPos;
    private Vector2 _endPos;
    private bool _animationActive;
    private bool _emissionAllowed;
    private float _timeStart;
    private float _lastEmissionTime;

    /// <summary>Makes one flying sprite under the given parent (the emitter's object).</summary>
    public Func<GameObject, MovingParticleItem> MovingParticleItemPrefab { get; set; } = MovingParticleItem.Create;

    /// <summary>The picture every flying sprite shows.</summary>
    public Sprite? ParticleSprite { get; set; }

    /// <summary>Seconds after the start during which new sprites leave.</summary>
    public float FullDuration { get; set; } = 10f;

    /// <summary>Flight time of one sprite.</summary>
    public float SingleEmitDuration { get; set; } = 5f;

    /// <summary>Seconds between two sprites.</summary>
    public float EmissionTimeout { get; set; } = 0.5f;

    /// <summary>Flight progress (0..1) to the fraction of the way from the start to the end.</summary>
    public Func<float, float> EasingCurve { get; set; } = t => t;

    /// <summary>The sprite's uniform scale over its flight.</summary>
    public Func<float, float> ScalingCurve { get; set; } = _ => 1f;

    /// <summary>Each sprite draws one: it multiplies the x coordinate.</summary>
    public List<Func<float, float>> DistortionCurvesX { get; set; } = [];

    /// <summary>Each sprite draws one: it is added to the y coordinate.</summary>
    public List<Func<float, float>> DistortionCurvesY { get; set; } = [];

    public float DistortionStrengthX { get; set; } = 1f;

    public float DistortionStrengthY { get; set; } = 1f;

    public SoundId ParticleEndSound { get; set; }

    public bool IsAnimationActive => _animationActive;

    public bool IsEmissionAllowed => _emissionAllowed;

    /// <summary>Sprites in flight.</summary>
    public IReadOnlyList<MovingParticleItem> MovingSpriteItems => _movingSpriteItems;

    /// <summary>Finished sprites kept for the next emission.</summary>
    public int CachedParticlesCount => _particlesCache.Count;

    /// <summary>The path's ends in screen pixels (y down).</summary>
    public Vector2 StartPosition => _startPos;

    public Vector2 EndPosition => _endPos;

    public event Action? OnAnimationStarted;

    public event Action? OnAnimationFinished;

    public event Action? OnSingleEmitStarted;

    public event Action? OnSingleEmitFinished;

    /// <param name="random">Draws each sprite's wobble; the game's seeded chance in tests.</param>
    public void Construct(AudioManager audioManager, Random? random = null)
    {
        _audioManager = audioManager;
        _random = random ?? _random;
    }

    public void StartAnimationFromWorldPosition(Vector2 start, bool isStartWorldCoords, Vector2 end, bool isEndWorldCoords, OrthographicCamera? renderCamera = null)
    {
        if (_animationActive)
        {
            Log.Error("Sprite Emitter Animation is already active. Can't start a new one.");
            return;
        }

        _camera = renderCamera ?? Scene.MainCamera;
        _startPos = ToScreen(start, isStartWorldCoords);
        _endPos = ToScreen(end, isEndWorldCoords);
        _timeStart = (float)Clock.Time;
        _animationActive = true;
        _emissionAllowed = true;
        OnAnimationStarted?.Invoke();
    }

    /// <summary>Moves the target, also for the sprites already in flight.</summary>
    public void UpdateEndPosition(Vector2 endPos, bool isEndWorldCoords)
    {
        _endPos = ToScreen(endPos, isEndWorldCoords);
    }

    /// <summary>No more sprites leave; the animation ends when the last one has arrived.</summary>
    public void StopEmittingAndDestroyAfterLastParticleIsFinished() => _emissionAllowed = false;

    protected override void Update()
    {
        if (!_animationActive)
        {
            return;
        }

        var now = (float)Clock.Time;
        if (_emissionAllowed && now - _lastEmissionTime > EmissionTimeout)
        {
            Emit(now);
        }

        var dt = (float)Clock.DeltaTime;
        foreach (var item in _movingSpriteItems)
        {
            item.TimeActive += dt;
            var t = SingleEmitDuration > 0f ? Math.Clamp(item.TimeActive / SingleEmitDuration, 0f, 1f) : 1f;
            if (t >= 1f)
            {
                FinishParticle(item);
                _particlesToKill.Add(item);
                continue;
            }

            var p = Vector2.Lerp(_startPos, _endPos, EasingCurve(t));
            var position = new Vector2(
                p.X * item.DistortionCurveX(t) * DistortionStrengthX,
                p.Y + (item.DistortionCurveY(t) * DistortionStrengthY));
            item.UpdatePosition(position);
            item.UpdateScale(ScalingCurve(t));
        }

        foreach (var item in _particlesToKill)
        {
            _movingSpriteItems.Remove(item);
        }

        _particlesToKill.Clear();

        if (now - _timeStart >= FullDuration)
        {
            _emissionAllowed = false;
        }

        if (!_emissionAllowed && _movingSpriteItems.Count == 0)
        {
            EndAnimation();
        }
    }

    private void Emit(float now)
    {
        if (DistortionCurvesX.Count == 0 || DistortionCurvesY.Count == 0)
        {
            Log.Error("Sprite Emitter has no distortion curves. Can't emit.");
            _emissionAllowed = false;
            return;
        }

        var item = _particlesCache.Count > 0 ? _particlesCache.Dequeue() : MovingParticleItemPrefab(GameObject);
        item.SetSprite(ParticleSprite);
        _movingSpriteItems.Add(item);
        _lastEmissionTime = now;
        item.DistortionCurveX = DistortionCurvesX[_random.Next(DistortionCurvesX.Count)];
        item.DistortionCurveY = DistortionCurvesY[_random.Next(DistortionCurvesY.Count)];
        item.TimeActive = 0f;
        // Placed at the start before it shows, so it never flashes where the last one arrived.
        item.UpdatePosition(new Vector2(_startPos.X * item.DistortionCurveX(0f) * DistortionStrengthX, _startPos.Y + (item.DistortionCurveY(0f) * DistortionStrengthY)));
        item.UpdateScale(ScalingCurve(0f));
        item.Show();
        OnSingleEmitStarted?.Invoke();
    }

    private void FinishParticle(MovingParticleItem item)
    {
        if (_emissionAllowed)
        {
            item.Hide();
            _particlesCache.Enqueue(item);
        }
        else
        {
            item.Kill();
        }

        _audioManager?.PlaySound(ParticleEndSound);
        OnSingleEmitFinished?.Invoke();
    }

    private void EndAnimation()
    {
        _animationActive = false;
        _emissionAllowed = false;
        _lastEmissionTime = 0f;
        while (_particlesCache.Count > 0)
        {
            _particlesCache.Dequeue().Kill();
        }

        OnAnimationFinished?.Invoke();
    }

    private Vector2 ToScreen(Vector2 point, bool isWorld) =>
        isWorld && (_camera ?? Scene.MainCamera) is { } camera ? camera.WorldToScreen(point) : point;
}

/// <summary>One flying sprite of a <see cref="MovingSpritesEmitter"/>: an image placed by screen point.</summary>
public sealed class MovingParticleItem : Component
{
    public required Image MainSprite { get; init; }

    /// <summary>Seconds in flight.</summary>
    public float TimeActive { get; set; }

    public Func<float, float> DistortionCurveX { get; set; } = _ => 1f;

    public Func<float, float> DistortionCurveY { get; set; } = _ => 0f;

    /// <summary>The sprite's size in canvas units at scale 1 when the picture has none.</summary>
    public float FallbackSize { get; set; } = 44f;

    /// <summary>Where the sprite sits, in screen pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>A hidden flying sprite under <paramref name="parent"/>.</summary>
    public static MovingParticleItem Create(GameObject parent)
    {
        var go = parent.Scene.CreateObject("MovingParticleItem", parent);
        var image = go.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        image.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(44f));
        var item = go.AddComponent(new MovingParticleItem { MainSprite = image });
        go.SetActive(false);
        return item;
    }

    /// <summary>Sets the picture and the image's size to the picture's own.</summary>
    public void SetSprite(Sprite? sprite)
    {
        MainSprite.Sprite = sprite;
        MainSprite.Color = sprite == null ? Color.FromHex("#FFC83D") : Color.White;
        MainSprite.CornerRadius = sprite == null ? FallbackSize / 2f : 0f;
        MainSprite.RectTransform.SizeDelta = sprite == null ? new Vector2(FallbackSize) : sprite.Rect.Size;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Kill() => GameObject.Destroy();

    public void UpdatePosition(Vector2 screenPosition)
    {
        ScreenPosition = screenPosition;
        var parent = GameObject.Parent?.GetComponent<RectTransform>();
        MainSprite.RectTransform.AnchoredPosition = parent == null ? screenPosition : parent.ScreenToLocalPoint(screenPosition);
    }

    public void UpdateScale(float scale) => Transform.LocalScale = new Vector2(scale);
}
