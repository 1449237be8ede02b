using Korrins.Runtime.Hosting;

namespace Korrins.Game.Config;

/// <summary>
/// A shipped configuration document is missing, malformed or inconsistent. The game cannot start without it;
/// the message names the file and the fault and is meant to be shown as it stands, without a stack trace.
/// </summary>
public sealed class ConfigLoadException : SceneStartException
{
    public ConfigLoadException(string message)
        : base(message)
    {
    }

    public ConfigLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ConfigLoadException()
    {
    }
}
