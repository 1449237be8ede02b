namespace Korrins.Desktop.Hosting;

/// <summary>
/// The sound backend the desktop host drives. The host opens the audio device itself (or finds there is none),
/// then calls <see cref="Init"/> once, <see cref="Update"/> after every frame's logic, and <see cref="Shutdown"/>
/// before it closes the device.
/// </summary>
public interface IDesktopAudio
{
    /// <param name="deviceReady">False when no sound device opened: play nothing, fail nothing.</param>
    void Init(bool deviceReady);

    void Update();

    void Shutdown();
}
