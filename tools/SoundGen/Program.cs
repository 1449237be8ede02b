/*
 * Renders every clip and saves each as a WAV file, printing its duration and size and then a
 * total. Main takes the output folder from the command line or, failing that, from DefaultOutput,
 * which searches upwards for the repository. WriteWav then turns each track's float samples into
 * 16-bit PCM.
 */
using System.Text;
using Korrins.CommandLine;

namespace Korrins.Tools.SoundGen;

/// <summary>
/// Writes the game's sounds: one effect per sound of the game and the two looping themes, as 16-bit mono
/// 44.1 kHz WAV files. Run from anywhere in the repository; an optional argument names the output folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folders = new List<string>();
        var parser = new CommandLineParser<List<string>>("SoundGen",
            "Writes the game's sound effects and themes as WAV files (by default into the game's resources).", [],
            ("[FOLDER]", "the output folder (default: src/Korrins.Game/resources/Sounds of this repository)", static (f, v) =>
            {
                if (f.Count > 0)
                {
                    // A returned string rejects the argument with that message; null accepts it.
                    return $"one output folder only, got '{f[0]}' and '{v}'";
                }

                f.Add(v);
                return null;
            }));
        if (parser.Run(args, folders, Console.Out, Console.Error) is { } exit)
        {
            return exit;
        }

        var output = folders.Count > 0 ? folders[0] : DefaultOutput();
        if (output == null)
        {
            Console.Error.WriteLine("Run inside the repository or name the output folder.");
            return 2;
        }

        Directory.CreateDirectory(output);
        // Effects.All is lazy, so each effect is synthesized as the loop reaches it, but both
        // themes are rendered here, before the first file is written.
        var clips = Effects.All().Concat([("MainTheme", Music.MainTheme()), ("SpeedBoostTheme", Music.SpeedBoostTheme())]);
        long total = 0;
        foreach (var (name, track) in clips)
        {
            var file = Path.Combine(output, name + ".wav");
            WriteWav(file, track.Samples);
            var size = new FileInfo(file).Length;
            total += size;
            // Sizes are whole KiB, rounded down: a 0.09 s clip has 3969 samples, so 7982 bytes
            // with its header, shown as 7.
            Console.WriteLine($"{name,-28} {track.Length / (double)Track.Rate,6:0.00} s {size / 1024,6} KiB");
        }

        Console.WriteLine($"{total / 1024} KiB in {output}");
        return 0;
    }

    private static string? DefaultOutput()
    {
        // Climbs from the current directory to the root until a folder holds the solution file;
        // null means none did.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Korrins.Game", "resources", "Sounds");
            }
        }

        return null;
    }

    private static void WriteWav(string file, float[] samples)
    {
        const int rate = Track.Rate;
        using var stream = File.Create(file);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36, plus the
        // samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        // Bytes per second: one channel of 2-byte samples, so 88200.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Without the clamp, a sample beyond ±1 would not fit a short. Full scale maps to
            // ±32767.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
