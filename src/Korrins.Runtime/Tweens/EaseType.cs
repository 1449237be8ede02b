namespace Korrins.Runtime.Tweens;

/// <summary>The easing curves a tween or sequence can follow.</summary>
public enum EaseType
{
    Linear = 0,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween with more than one loop plays its later loops.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Odd loops play backwards, so the value goes back and forth.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended (endless relative rotations). Sequences treat it as
    /// <see cref="Restart"/>.</summary>
    Incremental,
}
