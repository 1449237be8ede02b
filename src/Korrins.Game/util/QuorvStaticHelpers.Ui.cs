using System.Globalization;
using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Util;

/// <summary>
/// How a list's views are made: the builder that made view 0 makes every further view under the same parent.
/// The scene is built in code, so "copying the template" means building it again.
/// </summary>
internal sealed class ViewListTemplate : Component
{
    /// <summary>Builds one view under the given parent and returns its object.</summary>
    public required Func<GameObject, GameObject> Build { get; init; }
}

// List views, pop-in animations, cameras of canvases and the pointer test.
internal static partial class QuorvStaticHelpers
{
    public const float PopInStartScale = 0.1f;

    /// <summary>
    /// The child named <paramref name="itemNamePrefix"/> + <paramref name="index"/>, made when missing by the
    /// parent's <see cref="ViewListTemplate"/> (the builder of view 0); shown either way. Null, with an error, when
    /// neither the view nor a template exists.
    /// </summary>
    public static GameObject? GetOrCreateViewForItemInListByIndex(GameObject parent, string itemNamePrefix, int index)
    {
        var name = itemNamePrefix + index.ToString(CultureInfo.InvariantCulture);
        var view = FindChild(parent, name);
        if (view == null)
        {
            var template = parent.GetComponent<ViewListTemplate>()?.Build;
            if (template == null)
            {
                Log.Error("Can't create view " + name + ": " + parent.Name + " has no template.");
                return null;
            }

            view = template(parent);
            view.Name = name;
            if (view.Parent != parent)
            {
                view.SetParent(parent, worldPositionStays: false);
            }
        }

        view.SetActive(true);
        return view;
    }

    /// <summary>
    /// Hides or destroys the children from the last down to index <paramref name="keepCount"/>. Child 0 is the
    /// template of the list and is only ever hidden.
    /// </summary>
    public static void CleanUnusedChildsOfViewList(GameObject parentTransform, int keepCount, bool dontDestroyOnlyHide)
    {
        var children = parentTransform.Children;
        if (keepCount >= children.Count)
        {
            return;
        }

        for (var i = children.Count - 1; i >= Math.Max(0, keepCount); i--)
        {
            var child = children[i];
            if (dontDestroyOnlyHide || i == 0)
            {
                child.SetActive(false);
            }
            else
            {
                child.Destroy();
            }
        }
    }

    /// <summary>After what the sequence holds: the element grows from a tenth of its size with a small overshoot.</summary>
    public static void AddPopInElementToSequence(float animTime, Sequence sequence, GameObject element) =>
        sequence.Append(PopIn(animTime, sequence.Engine, element));

    public static void AddPopInElementToSequence(float animTime, Sequence sequence, RectTransform element) =>
        AddPopInElementToSequence(animTime, sequence, element.GameObject);

    /// <summary>Together with the sequence's last tween: the element grows from a tenth of its size.</summary>
    public static void JoinPopInElementToSequence(float animTime, Sequence sequence, GameObject element) =>
        sequence.Join(PopIn(animTime, sequence.Engine, element));

    public static void JoinPopInElementToSequence(float animTime, Sequence sequence, RectTransform element) =>
        JoinPopInElementToSequence(animTime, sequence, element.GameObject);

    private static Tweener<Vector2> PopIn(float animTime, TweenEngine engine, GameObject element)
    {
        var endScale = element.Transform.LocalScale;
        element.Transform.LocalScale = endScale * PopInStartScale;
        return engine.Scale(element.Transform, endScale, animTime).SetEase(EaseType.OutBack);
    }

    /// <summary>
    /// The camera that converts between the canvas and the world: the main camera for a camera canvas, none for
    /// an overlay (screen points are canvas points there).
    /// </summary>
    public static OrthographicCamera? GetCameraFromCanvas(Canvas? canvas)
    {
        if (canvas == null)
        {
            Log.Error("Can't find parent canvas.");
            return null;
        }

        return canvas.RenderMode == RenderMode.ScreenSpaceCamera ? canvas.Scene.MainCamera : null;
    }

    /// <summary>
    /// True when the topmost thing under the pointer is <paramref name="inputObject"/> itself: a tap on a creature
    /// that lies under a window is not for the creature.
    /// </summary>
    public static bool IsCursorOverObjectOnly(GameObject inputObject)
    {
        var scene = inputObject.Scene;
        var hit = scene.Pointer.Raycast(scene.Input.PointerPosition);
        return hit != null && hit == inputObject;
    }

    private static GameObject? FindChild(GameObject parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }
}
