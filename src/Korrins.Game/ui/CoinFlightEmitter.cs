/*
 * Spawns a batch of coins per call and moves them each frame from their start to a shared end
 * point, working in screen pixels until the last step turns the result into a local position.
 * StartAnimationFromWorldPosition queues the coins with staggered times, so one list holds both
 * waiting and flying coins, and Update launches, moves and destroys them. The end is stored once
 * for the emitter, so setting it, even by starting another flight, redirects the coins already in
 * the list.
 */
using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scene;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// A short stream of currency icons that fly from where a reward came from to its counter, on a full-screen layer
/// of the HUD. The counter may move while they fly (<see cref="UpdateEndPosition"/>): they follow it.
/// Points are screen pixels, or world points converted through the main camera.
/// </summary>
public sealed class CoinFlightEmitter : Component
{
    public const int CoinsPerFlight = 8;
    public const float SecondsBetweenCoins = 0.06f;
    public const float FlightSeconds = 0.7f;

    private readonly List<Coin> _coins = [];
    private Vector2 _endScreen;
    private bool _endIsWorld;
    private Vector2 _endWorld;

    /// <summary>The picture of every flying coin.</summary>
    public Sprite? ParticleSprite { get; set; }

    public float CoinSize { get; set; } = 44f;

    /// <summary>
    /// Also counts coins still waiting for their start time.
    /// </summary>
    public int CoinsInFlight => _coins.Count;

    public void StartAnimationFromWorldPosition(Vector2 start, bool isStartWorldCoords, Vector2 end, bool isEndWorldCoords)
    {
        var from = ToScreen(start, isStartWorldCoords);
        UpdateEndPosition(end, isEndWorldCoords);
        for (var i = 0; i < CoinsPerFlight; i++)
        {
            var image = Scene.CreateObject("Coin", GameObject).AddComponent(new Image
            {
                Sprite = ParticleSprite,
                PreserveAspect = true,
                RaycastTarget = false,
                Color = ParticleSprite == null ? Color.FromHex("#FFC83D") : Color.White,
                CornerRadius = CoinSize / 2f,
            });
            image.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CoinSize));
            // Stays hidden until its time reaches zero, when Update switches it on.
            image.GameObject.SetActive(false);
            // Each coin bows out to its own side so the stream reads as a spray rather than a line.
            var bow = ((i % 2 == 0 ? 1f : -1f) * (40f + (i * 9f)));
            // A negative time is the launch delay: the last coin, i = 7, starts at -0.42 s, so the
            // stream ends about 1.12 s after the call. The bows run 40, -49, 58 and so on to -103
            // pixels.
            _coins.Add(new Coin(image, from, -i * SecondsBetweenCoins, bow));
        }
    }

    public void UpdateEndPosition(Vector2 endPos, bool isEndWorldCoords)
    {
        _endIsWorld = isEndWorldCoords;
        _endWorld = endPos;
        _endScreen = isEndWorldCoords ? ToScreen(endPos, true) : endPos;
    }

    protected override void Update()
    {
        if (_coins.Count == 0)
        {
            return;
        }

        // A world end is projected again each frame, so the coins still reach it when the camera
        // moves.
        var end = _endIsWorld ? ToScreen(_endWorld, true) : _endScreen;
        var dt = (float)Clock.DeltaTime;
        // Runs backwards so that RemoveAt does not shift coins yet to be visited.
        for (var i = _coins.Count - 1; i >= 0; i--)
        {
            var coin = _coins[i];
            coin.Time += dt;
            if (coin.Time < 0f)
            {
                continue;
            }

            var t = Math.Clamp(coin.Time / FlightSeconds, 0f, 1f);
            if (t >= 1f)
            {
                coin.Image.GameObject.Destroy();
                _coins.RemoveAt(i);
                continue;
            }

            var eased = Ease.Evaluate(EaseType.InQuad, t);
            var straight = Vector2.Lerp(coin.FromScreen, end, eased);
            var direction = end - coin.FromScreen;
            // Zero when start and end coincide, because normalizing a zero vector would give NaN.
            var normal = direction.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-direction.Y, direction.X)) : Vector2.Zero;
            // The sine is 0 at t = 0 and t = 1, so the bow bends the path without moving its ends.
            var screen = straight + (normal * coin.Bow * MathF.Sin(t * MathF.PI));
            coin.Image.GameObject.SetActive(true);
            coin.Image.RectTransform.AnchoredPosition = ScreenToLocal(screen);
            // Swells, then shrinks: 1 at launch, 1.2 halfway, close to 0.7 on arrival.
            var scale = 1f + (0.35f * MathF.Sin(t * MathF.PI)) - (0.3f * t);
            coin.Image.Transform.LocalScale = new Vector2(scale);
        }
    }

    /// <summary>
    /// Without a main camera a world point passes through unchanged.
    /// </summary>
    private Vector2 ToScreen(Vector2 point, bool isWorld) =>
        isWorld && Scene.MainCamera is { } camera ? camera.WorldToScreen(point) : point;

    private Vector2 ScreenToLocal(Vector2 screen)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        return rt == null ? screen : rt.ScreenToLocalPoint(screen);
    }

    private sealed class Coin(Image image, Vector2 fromScreen, float time, float bow)
    {
        public Image Image { get; } = image;

        public Vector2 FromScreen { get; } = fromScreen;

        public float Bow { get; } = bow;

        public float Time { get; set; } = time;
    }
}
