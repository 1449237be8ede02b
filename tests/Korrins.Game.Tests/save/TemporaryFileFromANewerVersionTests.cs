using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// A temporary file the game cannot read is usually the trace of a write cut short and goes with the next save;
/// one a newer version of the game wrote may hold the player's latest progress, so it is kept and reported.
/// </summary>
public sealed class TemporaryFileFromANewerVersionTests : IDisposable
{
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("{\"SaveDataVersion\":12,\"PlayerInfoSaveEntryDto\":{\"Money\":\"9,999aa\"},\"PlatformInfoDtos\":\"changed\"}", true)]
    [InlineData("{\"SaveDataVersion\":11,\"PlatformInfoDtos\":7}", true)]
    [InlineData("{\"SaveDataVersion\":10,", false)]
    [InlineData("", false)]
    public void A_broken_temporary_file_is_kept_and_reported_only_when_a_newer_version_wrote_it(string temporary, bool newer)
    {
        _fixture.SaveWithMoney("123");
        _fixture.WriteFile(_fixture.TempPath, temporary);
        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();
        SaveSetAsideNotice? announced = null;
        manager.OnSaveSetAside += notice => announced = notice;

        var record = _fixture.Load(manager);
        manager.SaveNow();

        // The game goes on from the save either way.
        Assert.Equal("123", record.PlayerInfoSaveEntryDto.Money);
        Assert.False(File.Exists(_fixture.TempPath));
        if (newer)
        {
            var kept = Assert.Single(_fixture.KeptAsideFiles());
            Assert.StartsWith("SaveFile.bintmp.version1", kept, StringComparison.Ordinal);
            Assert.Equal(temporary, File.ReadAllText(Path.Combine(_fixture.SaveFolder, kept)));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(_fixture.TempPath, StringComparison.Ordinal) && m.EndsWith(kept + ".", StringComparison.Ordinal));
            Assert.NotNull(announced);
            Assert.Equal(SaveManager.SaveSetAsideGoesOnTerm, announced.Term);
            Assert.Equal(kept, announced.KeptFiles);
        }
        else
        {
            Assert.Empty(_fixture.KeptAsideFiles());
            Assert.Null(announced);
        }
    }
}
