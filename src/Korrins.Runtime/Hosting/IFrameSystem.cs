namespace Korrins.Runtime.Hosting;

/// <summary>
/// Something stepped once per frame by the <see cref="FrameLoop"/> after routines and before component updates
/// (the tween engine, timers). Register with <see cref="FrameLoop.AddSystem"/>.
/// </summary>
public interface IFrameSystem
{
    /// <param name="deltaTime">Scaled seconds of this frame.</param>
    /// <param name="unscaledDeltaTime">Real seconds of this frame, for what ignores the time scale.</param>
    void Step(float deltaTime, float unscaledDeltaTime);
}
