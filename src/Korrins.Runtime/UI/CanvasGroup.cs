using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every graphic below (nested groups multiply), and it can
/// make the subtree let the pointer through or make its widgets non-interactable (a window fading out).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through every graphic of the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when no enabled group on this object or above makes widgets non-interactable.</summary>
    public static bool AllowInteraction(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }
}

/// <summary>Clips the drawing and the pointer hits of its descendants to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
