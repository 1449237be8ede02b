using static Korrins.Tools.SoundGen.Synth;

namespace Korrins.Tools.SoundGen;

/// <summary>One short effect per sound of the game, each with its own shape so they are told apart by ear.</summary>
internal static class Effects
{
    public static IEnumerable<(string Name, Track Track)> All()
    {
        yield return ("ClickBasic", ClickBasic());
        yield return ("ClickCloseWindow", ClickCloseWindow());
        yield return ("CoinsFinishCashOut", CoinsFinishCashOut());
        yield return ("GameItemStartFlying", GameItemStartFlying());
        yield return ("LootBoxOpen", LootBoxOpen());
        yield return ("Merge", Merge());
        yield return ("BonusSpawned", BonusSpawned());
        yield return ("Bonus5xStart", Bonus5xStart());
        yield return ("LevelUp", LevelUp());
        yield return ("HardCurrencyGained", HardCurrencyGained());
        yield return ("GameItemBuyInShop", GameItemBuyInShop());
        yield return ("SpeedBoostStart", SpeedBoostStart());
        yield return ("GoldForTier2Exchange", GoldForTier2Exchange());
        yield return ("NewGameItemMaxLevelReached", NewGameItemMaxLevelReached());
    }

    // A light wooden tick, rising: a window opens, a button is pressed.
    private static Track ClickBasic()
    {
        var t = new Track(0.09, false);
        Tone(t, 0, 0.04, 700, 1100, Wave.Sine, 0.8, Envelope.Plucked(0.015, 0.02));
        Tone(t, 0, 0.02, 2200, Wave.Triangle, 0.2, Envelope.Plucked(0.006, 0.01));
        t.Master(1.2, 0.7);
        return t;
    }

    // The same tick falling and a little deeper: a window closes.
    private static Track ClickCloseWindow()
    {
        var t = new Track(0.12, false);
        Tone(t, 0, 0.06, 900, 420, Wave.Sine, 0.8, Envelope.Plucked(0.025, 0.03));
        Tone(t, 0, 0.02, 1500, Wave.Triangle, 0.15, Envelope.Plucked(0.006, 0.01));
        t.Master(1.2, 0.65);
        return t;
    }

    // Two bright coin pings a fourth apart.
    private static Track CoinsFinishCashOut()
    {
        var t = new Track(0.45, false);
        Tone(t, 0, 0.06, Hz("B6"), Wave.Soft, 0.35, Envelope.Plucked(0.05, 0.03));
        Tone(t, 0.06, 0.3, Hz("E7"), Wave.Soft, 0.35, Envelope.Plucked(0.12, 0.08));
        Tone(t, 0.06, 0.3, Hz("E7") * 2.01, Wave.Sine, 0.12, Envelope.Plucked(0.06, 0.05));
        t.Echo(0.07, 0.3, 2);
        t.Master(1.1, 0.6);
        return t;
    }

    // A rising whoosh with a soft whistle: off it flies.
    private static Track GameItemStartFlying()
    {
        var random = new Xorshift(7);
        var t = new Track(0.55, false);
        Noise(t, 0, 0.42, 0.9, new Envelope(0.18, 0.25, 0.2, 0.1, true), random, 0.25, 0.85);
        Tone(t, 0.05, 0.35, 320, 960, Wave.Sine, 0.25, new Envelope(0.12, 0.2, 0.3, 0.08, true));
        t.Master(1.3, 0.6);
        return t;
    }

    // A pop, then a quick sparkle of rising notes.
    private static Track LootBoxOpen()
    {
        var random = new Xorshift(11);
        var t = new Track(0.75, false);
        Tone(t, 0, 0.05, 300, 120, Wave.Sine, 0.8, Envelope.Plucked(0.03, 0.02));
        Noise(t, 0, 0.04, 0.4, Envelope.Plucked(0.015, 0.01), random, 0.6);
        string[] sparkle = ["C6", "E6", "G6", "C7", "E7"];
        for (var i = 0; i < sparkle.Length; i++)
        {
            Tone(t, 0.07 + (i * 0.05), 0.2, Hz(sparkle[i]), Wave.Bell, 0.22, Envelope.Plucked(0.09, 0.08));
        }

        t.Echo(0.09, 0.25, 2);
        t.Master(1.2, 0.65);
        return t;
    }

    // Two notes slide together into one warm chord.
    private static Track Merge()
    {
        var t = new Track(0.6, false);
        Tone(t, 0, 0.16, Hz("E4"), Hz("A4"), Wave.Triangle, 0.35, new Envelope(0.01, 0.1, 0.7, 0.05, true));
        Tone(t, 0, 0.16, Hz("E5"), Hz("A4") * 1.5, Wave.Triangle, 0.3, new Envelope(0.01, 0.1, 0.7, 0.05, true));
        foreach (var note in new[] { "A4", "C#5", "E5", "A5" })
        {
            Tone(t, 0.16, 0.3, Hz(note), Wave.Organ, 0.2, Envelope.Plucked(0.18, 0.12));
        }

        Tone(t, 0.16, 0.2, 120, 60, Wave.Sine, 0.5, Envelope.Plucked(0.06, 0.04));
        t.Master(1.2, 0.7);
        return t;
    }

    // A shimmering bell call from afar: the bonus ship is in view.
    private static Track BonusSpawned()
    {
        var t = new Track(1.1, false);
        Tone(t, 0, 0.5, Hz("A5"), Wave.Bell, 0.3, Envelope.Plucked(0.3, 0.2), 0.004);
        Tone(t, 0.14, 0.5, Hz("E6"), Wave.Bell, 0.3, Envelope.Plucked(0.3, 0.2), 0.004);
        Tone(t, 0.28, 0.5, Hz("A6"), Wave.Bell, 0.22, Envelope.Plucked(0.3, 0.2), 0.004);
        t.Echo(0.16, 0.35, 3);
        t.Master(1.1, 0.6);
        return t;
    }

    // A quick major run up and a bright chord: income boost on.
    private static Track Bonus5xStart()
    {
        var t = new Track(0.9, false);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < run.Length; i++)
        {
            Tone(t, i * 0.06, 0.08, Hz(run[i]), Wave.Soft, 0.25, Envelope.Plucked(0.08, 0.04));
        }

        foreach (var note in new[] { "C6", "E6", "G6" })
        {
            Tone(t, 0.26, 0.35, Hz(note), Wave.Triangle, 0.22, Envelope.Plucked(0.25, 0.2));
        }

        t.Echo(0.1, 0.25, 2);
        t.Master(1.1, 0.65);
        return t;
    }

    // A little fanfare ending on a held chord.
    private static Track LevelUp()
    {
        var t = new Track(1.5, false);
        string[] fanfare = ["G4", "C5", "E5", "G5"];
        for (var i = 0; i < fanfare.Length; i++)
        {
            Tone(t, i * 0.11, 0.1, Hz(fanfare[i]), Wave.Soft, 0.28, Envelope.Plucked(0.12, 0.05));
            Tone(t, i * 0.11, 0.1, Hz(fanfare[i]) * 2, Wave.Triangle, 0.08, Envelope.Plucked(0.08, 0.05));
        }

        foreach (var note in new[] { "C5", "E5", "G5", "C6" })
        {
            Tone(t, 0.44, 0.55, Hz(note), Wave.Organ, 0.17, new Envelope(0.02, 0.3, 0.6, 0.4, true), 0.003);
        }

        Tone(t, 0.44, 0.3, Hz("C3"), Wave.Triangle, 0.35, Envelope.Plucked(0.3, 0.2));
        t.Echo(0.12, 0.2, 2);
        t.Master(1.1, 0.7);
        return t;
    }

    // A high crystal ding with a glassy overtone.
    private static Track HardCurrencyGained()
    {
        var t = new Track(0.8, false);
        Tone(t, 0, 0.4, Hz("A6"), Wave.Bell, 0.35, Envelope.Plucked(0.25, 0.2));
        Tone(t, 0.05, 0.35, Hz("E7"), Wave.Sine, 0.18, Envelope.Plucked(0.2, 0.15));
        Tone(t, 0.1, 0.3, Hz("A7"), Wave.Sine, 0.08, Envelope.Plucked(0.12, 0.1));
        t.Echo(0.11, 0.3, 2);
        t.Master(1.1, 0.6);
        return t;
    }

    // A drawer-like clunk and two happy notes up: bought.
    private static Track GameItemBuyInShop()
    {
        var random = new Xorshift(23);
        var t = new Track(0.42, false);
        Noise(t, 0, 0.03, 0.5, Envelope.Plucked(0.012, 0.01), random, 0.4);
        Tone(t, 0, 0.05, 200, 110, Wave.Sine, 0.5, Envelope.Plucked(0.03, 0.02));
        Tone(t, 0.04, 0.07, Hz("E5"), Wave.Soft, 0.3, Envelope.Plucked(0.06, 0.03));
        Tone(t, 0.12, 0.2, Hz("A5"), Wave.Soft, 0.3, Envelope.Plucked(0.1, 0.08));
        t.Master(1.2, 0.65);
        return t;
    }

    // An engine rev: a saw sweeping up through a rising hiss.
    private static Track SpeedBoostStart()
    {
        var random = new Xorshift(31);
        var t = new Track(0.9, false);
        Tone(t, 0, 0.6, 110, 880, Wave.Saw, 0.3, new Envelope(0.05, 0.5, 0.6, 0.2, true));
        Tone(t, 0, 0.6, 165, 1320, Wave.Saw, 0.15, new Envelope(0.05, 0.5, 0.6, 0.2, true));
        Noise(t, 0.1, 0.5, 0.4, new Envelope(0.3, 0.3, 0.4, 0.15, true), random, 0.3, 0.9);
        t.LowPass(4500);
        t.Master(1.4, 0.6);
        return t;
    }

    // Coins tumbling: a cascade of pings that end on a low settled one.
    private static Track GoldForTier2Exchange()
    {
        var t = new Track(0.8, false);
        string[] coins = ["E7", "B6", "G#6", "E6", "B6", "E7"];
        for (var i = 0; i < coins.Length; i++)
        {
            Tone(t, i * 0.07, 0.05, Hz(coins[i]), Wave.Soft, 0.25, Envelope.Plucked(0.05, 0.04));
        }

        Tone(t, coins.Length * 0.07, 0.25, Hz("E6"), Wave.Bell, 0.3, Envelope.Plucked(0.15, 0.1));
        t.Master(1.1, 0.6);
        return t;
    }

    // The grand one: a sweeping arpeggio over a bass swell, then a bright held chord with bells.
    private static Track NewGameItemMaxLevelReached()
    {
        var t = new Track(2.0, false);
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (var i = 0; i < run.Length; i++)
        {
            Tone(t, i * 0.08, 0.1, Hz(run[i]), Wave.Triangle, 0.25, Envelope.Plucked(0.12, 0.06));
        }

        foreach (var note in new[] { "C4", "G4", "C5", "E5", "G5" })
        {
            Tone(t, 0.5, 0.8, Hz(note), Wave.Organ, 0.14, new Envelope(0.03, 0.4, 0.6, 0.55, true), 0.004);
        }

        Tone(t, 0.5, 0.7, Hz("C6"), Wave.Bell, 0.22, Envelope.Plucked(0.4, 0.3));
        Tone(t, 0.62, 0.6, Hz("G6"), Wave.Bell, 0.18, Envelope.Plucked(0.35, 0.3));
        Tone(t, 0.5, 0.6, Hz("C2"), Wave.Triangle, 0.4, Envelope.Plucked(0.4, 0.3));
        t.Echo(0.15, 0.25, 2);
        t.Master(1.1, 0.7);
        return t;
    }
}
