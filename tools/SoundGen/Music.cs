/*
 * Composes two looping tracks from tables of note names, with a separate Track for each part. Each
 * theme walks its bars and places tones and drum hits at times in seconds worked out from the
 * beat; it then filters or echoes single parts, sums them at equal gain and masters the mix last.
 * Pitches are added up in semitones, so 12 is an octave and 7 a fifth. Parts and mix share one
 * length, which must stay a whole number of bars for the loop to close on the beat.
 */
using static Korrins.Tools.SoundGen.Synth;

namespace Korrins.Tools.SoundGen;

/// <summary>The two looping themes. Each is a whole number of bars and wraps its tails, so it loops cleanly.</summary>
internal static class Music
{
    /// <summary>Calm: 96 beats a minute, eight bars (20 s) of pad, plucked arpeggio, bell melody and soft beat.</summary>
    public static Track MainTheme()
    {
        // Seconds per beat: 60 / 96 = 0.625, so a bar of four beats lasts 2.5 s and eight bars
        // last 20 s.
        const double beat = 60.0 / 96;
        // One chord per bar, root first: the bass and the top arpeggio note are both taken from
        // entry 0. The melody table needs a row for each chord, as both are indexed by bar.
        string[][] chords =
        [
            ["C3", "E3", "G3"], ["A2", "C3", "E3"], ["F2", "A2", "C3"], ["G2", "B2", "D3"],
            ["C3", "E3", "G3"], ["A2", "C3", "E3"], ["D3", "F3", "A3"], ["G2", "B2", "D3"],
        ];
        (string Note, double Beats)[][] melody =
        [
            [("E5", 1), ("G5", 1), ("C6", 1.5), ("B5", 0.5)],
            [("A5", 2), ("G5", 1), ("E5", 1)],
            [("F5", 1), ("A5", 1), ("C6", 1), ("A5", 1)],
            [("G5", 3), ("", 1)],
            [("E5", 1), ("G5", 1), ("C6", 1), ("D6", 1)],
            [("E6", 2), ("C6", 1), ("A5", 1)],
            [("F5", 1), ("A5", 1), ("D6", 1), ("C6", 1)],
            [("B5", 2), ("D6", 1), ("", 1)],
        ];

        var length = chords.Length * 4 * beat;
        var pad = new Track(length, true);
        var arp = new Track(length, true);
        var lead = new Track(length, true);
        var bass = new Track(length, true);
        var drums = new Track(length, true);
        // One generator serves all the hats, so its sequence runs on through the loop; a new one
        // per hat with the same seed would repeat the same noise.
        var random = new Xorshift(96);

        for (var bar = 0; bar < chords.Length; bar++)
        {
            var start = bar * 4 * beat;
            var notes = chords[bar].Select(Note).ToArray();
            foreach (var n in notes)
            {
                Tone(pad, start, (4 * beat) - 0.2, Midi(n + 12), Wave.Triangle, 0.1, Envelope.Pad(0.5, 0.6), 0.002);
            }

            // Indexes 0 to 2 pick a chord note and 3 picks the root an octave higher. With the 12
            // added below, the chord C3 E3 G3 climbs C5, E5, G5, C6 and comes back down, one step
            // each half beat.
            int[] pattern = [0, 1, 2, 3, 2, 1, 0, 2];
            for (var step = 0; step < 8; step++)
            {
                var index = pattern[step];
                var note = index == 3 ? notes[0] + 24 : notes[index] + 12;
                Tone(arp, start + (step * beat / 2), 0.2, Midi(note + 12), Wave.Sine, 0.12, Envelope.Plucked(0.22, 0.2));
            }

            // The two offsets cancel, so this is the root as written. Beat three then plays the
            // fifth above it in even bars and the root again in odd ones: C3 then G3 in bar 0, A2
            // twice in bar 1.
            Tone(bass, start, 1.6 * beat, Midi(notes[0] - 12 + 12), Wave.Triangle, 0.35, Envelope.Plucked(0.5, 0.15));
            Tone(bass, start + (2 * beat), 1.6 * beat, Midi(notes[0] + (bar % 2 == 0 ? 7 : 0)), Wave.Triangle, 0.28,
                Envelope.Plucked(0.5, 0.15));

            var at = start;
            foreach (var (note, beats) in melody[bar])
            {
                // An entry with no note name is a rest: nothing sounds, but the time below still
                // moves on. The beats of each row add up to 4, which keeps the melody within its
                // bar.
                if (note.Length > 0)
                {
                    Tone(lead, at, (beats * beat) - 0.05, Hz(note), Wave.Bell, 0.2, Envelope.Plucked(0.45, 0.3), 0.003);
                }

                at += beats * beat;
            }

            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 0)
                {
                    Kick(drums, start + (b * beat), 0.35);
                }

                Hat(drums, start + ((b + 0.5) * beat), 0.06, random);
            }
        }

        // Delays are fractions of the beat, so the echoes follow the tempo: 0.75 × 0.625 gives
        // about 0.47 s. This has to come before mixing, or the drums and bass would be echoed and
        // filtered too.
        lead.Echo(beat * 0.75, 0.3, 3);
        arp.Echo(beat * 0.5, 0.25, 2);
        pad.LowPass(2500);

        var mix = new Track(length, true);
        pad.MixInto(mix, 1);
        arp.MixInto(mix, 1);
        lead.MixInto(mix, 1);
        bass.MixInto(mix, 1);
        drums.MixInto(mix, 1);
        mix.Master(1.3, 0.7);
        return mix;
    }

    /// <summary>Lively: 144 beats a minute, twelve bars (20 s): driving bass, sixteenth arpeggios, full beat, a
    /// lead that comes in on the second pass.</summary>
    public static Track SpeedBoostTheme()
    {
        // 60 / 144 is about 0.417 s, so twelve bars of four beats again make 20 s. The four-bar
        // cycle fits three times, and the loop ends on a finished pass.
        const double beat = 60.0 / 144;
        string[][] cycle = [["A2", "C3", "E3"], ["F2", "A2", "C3"], ["C3", "E3", "G3"], ["G2", "B2", "D3"]];
        (string Note, double Beats)[][] melody =
        [
            [("E5", 0.5), ("A5", 0.5), ("C6", 1), ("B5", 0.5), ("A5", 0.5), ("E5", 1)],
            [("F5", 0.5), ("A5", 0.5), ("C6", 1), ("D6", 0.5), ("C6", 0.5), ("A5", 1)],
            [("G5", 0.5), ("C6", 0.5), ("E6", 1), ("D6", 0.5), ("C6", 0.5), ("G5", 1)],
            [("B5", 1), ("D6", 1), ("G6", 1.5), ("", 0.5)],
        ];

        const int bars = 12;
        var length = bars * 4 * beat;
        var arp = new Track(length, true);
        var lead = new Track(length, true);
        var bass = new Track(length, true);
        var drums = new Track(length, true);
        var random = new Xorshift(144);

        for (var bar = 0; bar < bars; bar++)
        {
            var start = bar * 4 * beat;
            var notes = cycle[bar % 4].Select(Note).ToArray();

            int[] pattern = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 4, 3, 2, 1, 2, 1];
            for (var step = 0; step < 16; step++)
            {
                // Indexes from 3 up start the chord again an octave higher: over A2 C3 E3, index 0
                // gives A4, 3 gives A5 and 4 gives C6. With three notes to a chord, an index above
                // 5 would run off the array.
                var index = pattern[step];
                var note = index >= 3 ? notes[index - 3] + 36 : notes[index] + 24;
                Tone(arp, start + (step * beat / 4), 0.07, Midi(note), Wave.Soft, 0.07, Envelope.Plucked(0.08, 0.05));
            }

            for (var step = 0; step < 8; step++)
            {
                // Alternates the root and its octave every half beat; the 0.04 s taken off each
                // length below keeps the repeated notes apart.
                var note = notes[0] + (step % 2 == 0 ? 0 : 12);
                Tone(bass, start + (step * beat / 2), (beat / 2) - 0.04, Midi(note), Wave.Saw, 0.3,
                    Envelope.Plucked(0.15, 0.03));
            }

            for (var b = 0; b < 4; b++)
            {
                Kick(drums, start + (b * beat), 0.45);
                if (b % 2 == 1)
                {
                    Snare(drums, start + (b * beat), 0.3, random);
                }

                Hat(drums, start + ((b + 0.5) * beat), 0.08, random);
                Hat(drums, start + ((b + 0.25) * beat), 0.03, random, 0.03);
                Hat(drums, start + ((b + 0.75) * beat), 0.03, random, 0.03);
            }

            // Bars 0 to 3 have no lead. Bars 4 to 7 play the melody an octave below the table and
            // bars 8 to 11 play it as written, so the opening E5 sounds first as E4 and then as
            // E5.
            if (bar >= 4)
            {
                var at = start;
                var octave = bar >= 8 ? 12 : 0;
                foreach (var (note, beats) in melody[bar % 4])
                {
                    if (note.Length > 0)
                    {
                        Tone(lead, at, (beats * beat) - 0.04, Midi(Note(note) + octave - 12), Wave.Soft, 0.16,
                            new Envelope(0.01, 0.2, 0.6, 0.08, true), 0.004);
                    }

                    at += beats * beat;
                }
            }
        }

        bass.LowPass(900);
        // The lead is filtered before it is echoed, so the repeats are made from the softened
        // sound.
        lead.LowPass(3500);
        lead.Echo(beat * 0.75, 0.25, 2);
        arp.Echo(beat * 0.5, 0.2, 1);

        var mix = new Track(length, true);
        arp.MixInto(mix, 1);
        lead.MixInto(mix, 1);
        bass.MixInto(mix, 1);
        drums.MixInto(mix, 1);
        mix.Master(1.4, 0.7);
        return mix;
    }
}
