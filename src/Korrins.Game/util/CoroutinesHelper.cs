using System.Collections;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Util;

/// <summary>
/// Hosts delayed actions and shared waits on an object that stays active for the whole run, so that a wait
/// outlives the window or button that asked for it.
/// </summary>
internal sealed class CoroutinesHelper : Component
{
    /// <summary>Invokes the action after this many seconds of game time (a null action is simply skipped).</summary>
    public Routine DoActionWithDelay(Action? action, int delaySeconds) => StartRoutine(DelayedAction(action, delaySeconds));

    private static IEnumerator DelayedAction(Action? action, int delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }
}
