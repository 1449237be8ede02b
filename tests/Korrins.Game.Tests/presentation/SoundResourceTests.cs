/*
 * Loads each sound of the default table and reads its WAV header to check format and length.
 */
using Korrins.Game.Presentation;
using Korrins.Runtime.Resources;

namespace Korrins.Game.Tests.Presentation;

public class SoundResourceTests
{
    [Fact]
    public void Every_sound_of_the_default_table_is_a_shipped_pcm_wav()
    {
        var resources = ResourceLoader.Default;
        var list = AudioListItem.CreateDefaultList();

        // One SoundId member is expected to have no sound, hence the subtraction.
        Assert.Equal(Enum.GetValues<SoundId>().Length - 1, list.Select(i => i.SoundId).Distinct().Count());
        foreach (var item in list)
        {
            var bytes = resources.LoadBytes(item.Clip!.ResourceName, ".wav");
            Assert.True(bytes != null, $"no file for {item.SoundId}");
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20));      // PCM
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));

            // Data size divided by bytes per second, with two bytes per sample: 88200 bytes in
            // mono last one second. The fixed offsets need a plain 44-byte header.
            var seconds = BitConverter.ToInt32(bytes, 40) / (2.0 * BitConverter.ToInt16(bytes, 22) * 44100);
            if (AudioListItem.IsMusic(item.SoundId))
            {
                Assert.InRange(seconds, 20, 40);
            }
            else
            {
                Assert.InRange(seconds, 0.05, 2.5);
            }
        }
    }
}
