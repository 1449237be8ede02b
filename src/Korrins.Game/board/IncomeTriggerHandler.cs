using System.Numerics;
using Korrins.Runtime.Pooling;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>
/// Sits at the route's pay point: each payment floats a "+amount" text up beside the creature that earned it, which
/// carries it on along the route (texts are pooled and reused), and plays the coin burst here.
/// </summary>
internal sealed class IncomeTriggerHandler : Component
{
    // A line of the floating text (its font is 0.34 high and it grows a little as it rises), in the pay point's units.
    private const float TextLineHeight = 0.4f;

    // Texts whose creatures are closer than about a creature's width would be drawn over each other.
    private const float CloseAnchors = 0.6f;

    private readonly List<IncomeTextWithImageHandler> _rising = [];
    private ObjectPool<IncomeTextWithImageHandler>? _incomeFxPool;
    private Action<IncomeTextWithImageHandler>? _returnToPool;

    /// <summary>Makes a floating text from its template, under the given parent.</summary>
    public required Func<GameObject, IncomeTextWithImageHandler> IncomeFxPrefab { get; init; }

    public ParticleBurst? IncomeParticleSystem { get; set; }

    /// <summary>Floating texts made so far (the pool's working size).</summary>
    public int IncomeFxCreated => _incomeFxPool?.CountAll ?? 0;

    public void TriggerIncomeFx(string text) => ShowIncomeFx("+" + text);

    /// <summary>Shows <paramref name="fullText"/> (with its "+") rising beside <paramref name="earner"/>, the
    /// flying creature that earned it, or from the pay point when none is given.</summary>
    public void ShowIncomeFx(string fullText, Transform? earner = null)
    {
        _returnToPool ??= ReturnToPool;
        _incomeFxPool ??= new ObjectPool<IncomeTextWithImageHandler>(() =>
        {
            var created = IncomeFxPrefab(GameObject);
            created.OnFinished += _returnToPool;
            return created;
        });
        var anchor = earner == null ? Vector2.Zero : Transform.InverseTransformPoint(earner.Position);
        var below = RoomBelowRisingTexts(anchor);
        var fx = _incomeFxPool.Get();
        fx.SetText(fullText);
        fx.StartAnimation(new Vector2(0f, below), earner);
        _rising.Add(fx);

        IncomeParticleSystem?.Play();
    }

    /// <summary>
    /// Creatures flying side by side pay together, and their amounts would be drawn over each other: a new amount
    /// starts just below every one beside a creature as close as <paramref name="anchor"/> that has not yet risen a
    /// line above its start. 0 when none is that close.
    /// </summary>
    private float RoomBelowRisingTexts(Vector2 anchor)
    {
        var below = 0f;
        foreach (var other in _rising)
        {
            if (Vector2.Distance(other.AnchorLocalPosition, anchor) >= CloseAnchors)
            {
                continue;
            }

            below = MathF.Min(below, other.OffsetAndRise.Y - TextLineHeight);
        }

        return below;
    }

    private void ReturnToPool(IncomeTextWithImageHandler fx)
    {
        _rising.Remove(fx);
        _incomeFxPool?.Release(fx);
    }
}
