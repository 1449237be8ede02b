namespace Korrins.Runtime.Hosting;

/// <summary>
/// A scene cannot start (its shipped data is missing or broken). The message says what is wrong and is meant to be
/// shown as it stands, without a stack trace; the host shows it once and stops.
/// </summary>
public class SceneStartException : Exception
{
    public SceneStartException(string message)
        : base(message)
    {
    }

    public SceneStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SceneStartException()
    {
    }
}
