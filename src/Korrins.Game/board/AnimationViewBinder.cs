using Korrins.Runtime.Animation;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;

namespace Korrins.Game.Board;

/// <summary>Binds animation data to an animated view and picks a starting animation the data really has.</summary>
internal static class AnimationViewBinder
{
    private const string FallbackAnimationName = "animation";

    /// <summary>For creature views inside windows; they draw the same way as the board's until the UI toolkit has its own.</summary>
    public static void UpdateUiAnimationView(SkeletonRenderer view, string startingAnimation, SkeletonData data) =>
        UpdateAnimationView(view, startingAnimation, data);

    public static void UpdateAnimationView(SkeletonRenderer view, string startingAnimation, SkeletonData data)
    {
        view.SkeletonData = data;
        view.StartingAnimation = GetValidAnimationName(data, startingAnimation);
        view.Initialize(overwrite: true);
    }

    /// <summary><paramref name="name"/> if the data has it, else "animation", else the data's first animation (null when it has none).</summary>
    public static string? GetValidAnimationName(SkeletonData data, string name)
    {
        if (data.FindAnimation(name) != null)
        {
            return name;
        }

        Log.Warning("Couldn't find animation " + name + ". Will try " + FallbackAnimationName + ".");
        if (data.FindAnimation(FallbackAnimationName) != null)
        {
            return FallbackAnimationName;
        }

        Log.Error("Couldn't find animation " + FallbackAnimationName + ".");
        return data.Animations.Count > 0 ? data.Animations[0].Name : null;
    }
}
