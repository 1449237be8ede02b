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
    private ObjectPool<IncomeTextWithImageHandler>? _incomeFxPool;
    private Action<IncomeTextWithImageHandler>? _returnToPool;

    /// <summary>Makes a floating text from its template, under the given parent.</summary>
    public Func<GameObject, IncomeTextWithImageHandler>? IncomeFxPrefab { get; set; }

    public ParticleBurst? IncomeParticleSystem { get; set; }

    /// <summary>Floating texts made so far (the pool's working size).</summary>
    public int IncomeFxCreated => _incomeFxPool?.CountAll ?? 0;

    public void TriggerIncomeFx(string text) => ShowIncomeFx("+" + text);

    /// <summary>Shows <paramref name="fullText"/> (with its "+") rising from the pay point.</summary>
    public void ShowIncomeFx(string fullText)
    {
        if (IncomeFxPrefab != null)
        {
            _returnToPool ??= ReturnToPool;
            _incomeFxPool ??= new ObjectPool<IncomeTextWithImageHandler>(() =>
            {
                var created = IncomeFxPrefab(GameObject);
                created.OnFinished += _returnToPool;
                return created;
            });
            var fx = _incomeFxPool.Get();
            fx.SetText(fullText);
            fx.StartAnimation();
        }

        IncomeParticleSystem?.Play();
    }

    private void ReturnToPool(IncomeTextWithImageHandler fx) => _incomeFxPool?.Release(fx);
}
