using System.Numerics;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

public enum LayoutAxis
{
    Vertical,
    Horizontal,
}

/// <summary>
/// Stacks the active children with a <see cref="RectTransform"/> one after another from the top (or the left),
/// each keeping its own length along the axis; across the axis they are stretched between the paddings, or
/// centred when <see cref="StretchChildren"/> is off. With <see cref="FitContent"/> the group's own length
/// becomes its content's (a scroll view's content). Applied every frame after the updates, and at once by
/// <see cref="Apply"/>.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    public float Spacing { get; set; }

    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }

    public bool StretchChildren { get; set; } = true;

    public bool FitContent { get; set; }

    protected override void LateUpdate() => Apply();

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var (left, top, right, bottom) = (Padding.X, Padding.Y, Padding.Z, Padding.W);
        var vertical = Axis == LayoutAxis.Vertical;
        var at = vertical ? top : left;
        var first = true;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            if (!first)
            {
                at += Spacing;
            }

            first = false;
            var size = rt.SizeDelta;
            if (vertical)
            {
                rt.Pivot = new Vector2(0.5f, 1f);
                if (StretchChildren)
                {
                    rt.AnchorMin = new Vector2(0f, 1f);
                    rt.AnchorMax = new Vector2(1f, 1f);
                    rt.SizeDelta = new Vector2(-(left + right), size.Y);
                    rt.AnchoredPosition = new Vector2((left - right) / 2f, -at);
                }
                else
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
                    rt.AnchoredPosition = new Vector2((left - right) / 2f, -at);
                }

                at += size.Y;
            }
            else
            {
                rt.Pivot = new Vector2(0f, 0.5f);
                if (StretchChildren)
                {
                    rt.AnchorMin = new Vector2(0f, 0f);
                    rt.AnchorMax = new Vector2(0f, 1f);
                    rt.SizeDelta = new Vector2(size.X, -(top + bottom));
                    rt.AnchoredPosition = new Vector2(at, (bottom - top) / 2f);
                }
                else
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
                    rt.AnchoredPosition = new Vector2(at, (bottom - top) / 2f);
                }

                at += size.X;
            }
        }

        at += vertical ? bottom : right;
        if (FitContent && GameObject.GetComponent<RectTransform>() is { } own)
        {
            own.SizeDelta = vertical ? own.SizeDelta with { Y = at } : own.SizeDelta with { X = at };
        }
    }

    /// <summary>The content length along the axis, paddings included.</summary>
    public float ContentLength
    {
        get
        {
            var vertical = Axis == LayoutAxis.Vertical;
            var total = vertical ? Padding.Y + Padding.W : Padding.X + Padding.Z;
            var count = 0;
            foreach (var child in GameObject.Children)
            {
                if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rt)
                {
                    total += vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
                    count++;
                }
            }

            return total + (Math.Max(0, count - 1) * Spacing);
        }
    }
}

/// <summary>Keeps its rectangle on the screen's safe area (away from notches and system bars), following changes.</summary>
public sealed class SafeAreaFitter : Component
{
    protected override void OnEnable()
    {
        Scene.Screen.Changed += OnScreenChanged;
        Fit();
    }

    protected override void OnDisable() => Scene.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged(Cameras.Screen screen) => Fit();

    public void Fit()
    {
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var screen = Scene.Screen;
        var safe = screen.SafeArea;
        // Screen y runs down, anchors run up.
        rt.AnchorMin = new Vector2(safe.X / screen.Width, 1f - ((safe.Y + safe.Height) / screen.Height));
        rt.AnchorMax = new Vector2((safe.X + safe.Width) / screen.Width, 1f - (safe.Y / screen.Height));
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
