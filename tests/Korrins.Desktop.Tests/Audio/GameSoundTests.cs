using Korrins.Desktop.Tests.EndToEnd;
using Korrins.Game.Config;
using Korrins.Game.Save;

namespace Korrins.Desktop.Tests.Audio;

/// <summary>The real program in a window plays its music through the sound device, and keeps quiet when the
/// player's saved switches say so.</summary>
[Collection(RaylibAudioCollection.Name)]
public sealed class GameSoundTests(PulseAudioFixture pulse) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-sound-").FullName;

    [GameSoundFact]
    public void TheGameFadesItsMusicIn_AndSavedSwitchesOffSilenceIt()
    {
        var heard = PulseAudioNullSink.Rms(RecordTheGame("on", musicOn: true, sfxOn: true));
        Assert.True(heard > 0.003, $"the game's music came out at RMS {heard:0.000000}");

        var silenced = PulseAudioNullSink.Rms(RecordTheGame("off", musicOn: false, sfxOn: false));
        Assert.True(silenced < 0.0005, $"with music and effects off the game still sounded at RMS {silenced:0.000000}");
    }

    private short[] RecordTheGame(string name, bool musicOn, bool sfxOn)
    {
        var data = Path.Combine(_folder, name);
        var saveFolder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
        Directory.CreateDirectory(saveFolder);
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = DateTimeOffset.UtcNow };
        save.PlayerInfoSaveEntryDto.Money = "10000";
        save.OptionsSaveEntryDto = new OptionsSaveEntryDto { MusicOn = musicOn, SfxOn = sfxOn };
        File.WriteAllText(Path.Combine(saveFolder, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));

        // Recorded once the game has loaded (on a busy machine that can take a while), for seven seconds of sound.
        using var game = GameWindow.Start(data, environment: pulse.Sink!.ChildEnvironment);
        game.WaitUntilPlayable();
        var samples = pulse.Sink.Record(() => { }, seconds: 7);
        var result = game.Close();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        return samples;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Needs both a virtual display and the sound server; skipped, not failed, where either is missing.</summary>
internal sealed class GameSoundFactAttribute : FactAttribute
{
    public GameSoundFactAttribute()
    {
        if (WindowTools.Missing(needsInput: false) is { } missing)
        {
            Skip = missing;
        }
        else if (!PulseAudioNullSink.ToolsInstalled)
        {
            Skip = "PulseAudio is not installed (parec, pactl and pulseaudio are needed)";
        }
    }
}
