namespace Korrins.Tools.SoundGen;

/// <summary>A mono sample buffer. A looping track wraps writes past its end round to the start, so tails of
/// the last notes ring on into the first bar and the loop has no seam.</summary>
internal sealed class Track(double seconds, bool loop)
{
    public const int Rate = 44100;

    public float[] Samples { get; } = new float[(int)Math.Round(seconds * Rate)];

    public bool Loop { get; } = loop;

    public int Length => Samples.Length;

    public void Add(long index, double value)
    {
        if (Loop)
        {
            index %= Length;
        }
        else if (index >= Length)
        {
            return;
        }

        if (index >= 0)
        {
            Samples[index] += (float)value;
        }
    }

    public void MixInto(Track target, double gain)
    {
        for (var i = 0; i < Length; i++)
        {
            target.Add(i, Samples[i] * gain);
        }
    }

    /// <summary>Echo taps without feedback; a looping track's taps wrap.</summary>
    public void Echo(double delaySeconds, double feedback, int taps)
    {
        var dry = (float[])Samples.Clone();
        var delay = (long)(delaySeconds * Rate);
        var gain = 1.0;
        for (var tap = 1; tap <= taps; tap++)
        {
            gain *= feedback;
            for (var i = 0; i < dry.Length; i++)
            {
                Add(i + (delay * tap), dry[i] * gain);
            }
        }
    }

    /// <summary>One-pole low-pass; a looping track is run twice so the filter state is settled at the seam.</summary>
    public void LowPass(double cutoffHz)
    {
        var a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / Rate);
        double state = 0;
        var passes = Loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                state += a * (Samples[i] - state);
                if (pass == passes - 1)
                {
                    Samples[i] = (float)state;
                }
            }
        }
    }

    /// <summary>Soft saturation, then scaling so the loudest sample reaches <paramref name="peak"/>.</summary>
    public void Master(double drive, double peak)
    {
        double max = 0;
        for (var i = 0; i < Length; i++)
        {
            Samples[i] = (float)Math.Tanh(Samples[i] * drive);
            max = Math.Max(max, Math.Abs(Samples[i]));
        }

        if (max > 0)
        {
            var scale = peak / max;
            for (var i = 0; i < Length; i++)
            {
                Samples[i] = (float)(Samples[i] * scale);
            }
        }

        if (!Loop)
        {
            // A short fade at both ends keeps one-shots free of clicks.
            var fade = Math.Min(Length / 4, Rate / 200);
            for (var i = 0; i < fade; i++)
            {
                var g = (float)i / fade;
                Samples[i] *= g;
                Samples[Length - 1 - i] *= g;
            }
        }
    }
}

internal enum Wave
{
    Sine,
    Triangle,
    Soft,     // a rounded square
    Saw,      // band-limited saw from a few harmonics
    Bell,     // sine with inharmonic partials
    Organ,    // sine with its octave and twelfth
}

/// <summary>Attack, then a decay towards the sustain level (exponential when <see cref="Pluck"/>), held for the
/// note's length, then released.</summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release, bool Pluck)
{
    public static Envelope Plucked(double decay, double release = 0.05) => new(0.004, decay, 0, release, true);

    public static Envelope Pad(double attack, double release) => new(attack, 0.3, 0.8, release, false);

    public double LevelAt(double t, double hold)
    {
        var held = Held(Math.Min(t, hold));
        return t <= hold ? held : held * Math.Max(0, 1 - ((t - hold) / Release));
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        var after = t - Attack;
        return Pluck
            ? Sustain + ((1 - Sustain) * Math.Exp(-after / Decay))
            : after < Decay ? 1 - ((1 - Sustain) * after / Decay) : Sustain;
    }
}

internal static class Synth
{
    private const int Rate = Track.Rate;

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>"C5", "F#4", "Bb3" → MIDI note number.</summary>
    public static int Note(string name)
    {
        int[] offsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        var semitone = offsets[char.ToUpperInvariant(name[0]) - 'A'];
        var rest = name[1..];
        if (rest.StartsWith('#'))
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest.StartsWith('b'))
        {
            semitone--;
            rest = rest[1..];
        }

        return ((int.Parse(rest) + 1) * 12) + semitone;
    }

    public static double Hz(string name) => Midi(Note(name));

    /// <summary>One note; the pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/>
    /// over the held part, and a little vibrato can be added.</summary>
    public static void Tone(Track track, double start, double hold, double from, double to, Wave wave, double amp,
        Envelope env, double vibrato = 0)
    {
        var total = hold + env.Release;
        var count = (int)(total * Rate);
        var first = (long)(start * Rate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var glide = Math.Min(1, t / Math.Max(hold, 1e-6));
            var freq = from * Math.Pow(to / from, glide);
            if (vibrato > 0)
            {
                freq *= 1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3));
            }

            phase += freq / Rate;
            track.Add(first + i, amp * env.LevelAt(t, hold) * Shape(wave, phase));
        }
    }

    public static void Tone(Track track, double start, double hold, double freq, Wave wave, double amp,
        Envelope env, double vibrato = 0) => Tone(track, start, hold, freq, freq, wave, amp, env, vibrato);

    /// <summary>Noise through a simple band: <paramref name="brightness"/> near 1 is hiss, near 0 a rumble.
    /// The band can move from one brightness to another over the burst (a whoosh).</summary>
    public static void Noise(Track track, double start, double hold, double amp, Envelope env, Xorshift random,
        double brightness, double brightnessEnd = -1)
    {
        if (brightnessEnd < 0)
        {
            brightnessEnd = brightness;
        }

        var total = hold + env.Release;
        var count = (int)(total * Rate);
        var first = (long)(start * Rate);
        double low = 0, previous = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var b = brightness + ((brightnessEnd - brightness) * Math.Min(1, t / Math.Max(hold, 1e-6)));
            var white = random.NextSigned();
            var a = 0.02 + (0.9 * b * b);
            low += a * (white - low);
            var high = low - previous; // removes the rumble so the band sits where the low-pass put it
            previous = low;
            var sample = (low * (1 - b)) + (high * b * 2.5);
            track.Add(first + i, amp * env.LevelAt(t, hold) * sample);
        }
    }

    public static void Kick(Track track, double start, double amp) =>
        Tone(track, start, 0.18, 150, 45, Wave.Sine, amp, Envelope.Plucked(0.11, 0.04));

    public static void Snare(Track track, double start, double amp, Xorshift random)
    {
        Noise(track, start, 0.14, amp, Envelope.Plucked(0.06, 0.03), random, 0.7);
        Tone(track, start, 0.08, 220, 160, Wave.Triangle, amp * 0.5, Envelope.Plucked(0.05, 0.02));
    }

    public static void Hat(Track track, double start, double amp, Xorshift random, double length = 0.05) =>
        Noise(track, start, length, amp, Envelope.Plucked(length / 2.5, 0.02), random, 0.95);

    private static double Shape(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        var x = 2 * Math.PI * phase;
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(x);
            case Wave.Triangle:
                return 1 - (4 * Math.Abs(p - 0.5));
            case Wave.Soft:
                return Math.Tanh(2.5 * Math.Sin(x)) / Math.Tanh(2.5);
            case Wave.Saw:
            {
                double sum = 0;
                for (var k = 1; k <= 8; k++)
                {
                    sum += Math.Sin(k * x) / k;
                }

                return sum * 0.55;
            }

            case Wave.Bell:
                return (Math.Sin(x) * 0.6) + (Math.Sin(x * 2.76) * 0.25) + (Math.Sin(x * 5.4) * 0.15);
            case Wave.Organ:
                return (Math.Sin(x) * 0.6) + (Math.Sin(x * 2) * 0.3) + (Math.Sin(x * 3) * 0.1);
            default:
                return 0;
        }
    }
}

/// <summary>Seeded noise so that every run writes the same files.</summary>
internal sealed class Xorshift(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public double NextSigned()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return ((_state >> 11) * (1.0 / (1UL << 53)) * 2) - 1;
    }
}
