using System.Numerics;
using Korrins.Runtime.Pooling;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// Sits at the route's pay point: each payment floats a "+amount" text up from here (texts are pooled and reused)
/// and plays the coin burst.
/// </summary>
public sealed class IncomeTriggerHandler : Component
{
    // A line of the floating text (its font is 0.34 high and it grows a little as it rises), in the pay point's units.
    private const float TextLineHeight = 0.4f;

    private readonly List<IncomeTextWithImageHandler> _rising = [];
    private ObjectPool<IncomeTextWithImageHandler>? _incomeFxPool;
    private Action<IncomeTextWithImageHandler>? _returnToPool;

    /// <summary>Makes a floating text from its template, under the given parent.</summary>
    public required Func<GameObject, IncomeTextWithImageHandler> IncomeFxPrefab { get; init; }

    public ParticleBurst? IncomeParticleSystem { get; set; }

    /// <summary>Floating texts made so far (the pool's working size).</summary>
    public int IncomeFxCreated => _incomeFxPool?.CountAll ?? 0;

    public void TriggerIncomeFx(string text) => ShowIncomeFx("+" + text);

    /// <summary>Shows <paramref name="fullText"/> (with its "+") rising from the pay point.</summary>
    public void ShowIncomeFx(string fullText)
    {
        _returnToPool ??= ReturnToPool;
        _incomeFxPool ??= new ObjectPool<IncomeTextWithImageHandler>(() =>
        {
            var created = IncomeFxPrefab(GameObject);
            created.OnFinished += _returnToPool;
            return created;
        });
        var below = RoomBelowRisingTexts();
        var fx = _incomeFxPool.Get();
        fx.SetText(fullText);
        fx.StartAnimation(new Vector2(0f, below));
        _rising.Add(fx);

        IncomeParticleSystem?.Play();
    }

    /// <summary>
    /// Creatures launched one after another keep their spacing on the route, so their payments come close
    /// together and their amounts would be drawn over each other: a new amount starts just below every one that
    /// has not yet risen a line above the start. 0 when none is that close.
    /// </summary>
    private float RoomBelowRisingTexts()
    {
        var below = 0f;
        foreach (var other in _rising)
        {
            var risen = other.Transform.LocalPosition.Y - other.StartLocalPosition.Y;
            below = MathF.Min(below, risen - TextLineHeight);
        }

        return below;
    }

    private void ReturnToPool(IncomeTextWithImageHandler fx)
    {
        _rising.Remove(fx);
        _incomeFxPool?.Release(fx);
    }
}
