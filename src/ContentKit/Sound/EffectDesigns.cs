namespace Kelva.ContentKit.Sound;

/// <summary>The game's sound effects, each a short shot built from a handful of tones.</summary>
internal static class EffectDesigns
{
    private static double Hz(string note) => Instrument.MidiToHz(Notation.Midi(note));

    private static Tone Blip(string note, double gate, double duty = 0.25, double slide = 1, double release = 0.04) => new()
    {
        Wave = Wave.Square, Duty = duty, Frequency = Hz(note), EndFrequency = Hz(note) * slide, SweepTime = gate,
        Gate = gate, Envelope = new(0.002, gate, 0.6, release), LowPass = 7000,
    };

    /// <summary>An inharmonic struck-metal tone: partials at bell ratios, the high ones dying first.</summary>
    private static Shot Bell(Shot shot, double at, double frequency, double ring, double gain = 1)
    {
        (double Ratio, double Gain, double Ring)[] partials = [(1, 1, 1), (2.76, 0.45, 0.6), (5.40, 0.22, 0.35), (8.93, 0.1, 0.2)];
        foreach (var (ratio, g, r) in partials)
            shot.Add(at, new Tone
            {
                // A linear fade over the whole ring, so the tail stays audible as long as it lasts.
                Wave = Wave.Sine, Frequency = frequency * ratio, Gate = ring * r,
                Envelope = new(0.002, ring * r, 0, 0.01), Gain = gain * g,
            });
        return shot;
    }

    private static Tone Thump(double from, double to, double gate, double release, double gain = 1) => new()
    {
        Wave = Wave.Sine, Frequency = from, EndFrequency = to, SweepTime = gate + release * 0.5,
        Gate = gate, Envelope = new(0.002, gate, 0.8, release), Gain = gain,
    };

    private static Tone Burst(double gate, double release, double lowPass, double highPass = 0, double gain = 1, uint seed = 7) => new()
    {
        Wave = Wave.Noise, Frequency = 0, Gate = gate, Envelope = new(0.001, gate, 0.5, release),
        LowPass = lowPass, HighPass = highPass, Gain = gain, Seed = seed,
    };

    // A bright upward blip for a confirming press.
    public static Shot ButtonPush() => new Shot()
        .Add(0, Blip("G6", 0.035, slide: 1.25, release: 0.045))
        .Add(0, Blip("G7", 0.02, duty: 0.5, release: 0.03) with { Gain = 0.25 });

    // Two falling notes; the second cancel is lower and rounder so the two stay apart.
    public static Shot Cancel1() => new Shot()
        .Add(0, Blip("E6", 0.045))
        .Add(0.065, Blip("B5", 0.06, release: 0.07));

    public static Shot Cancel2() => new Shot()
        .Add(0, Blip("A5", 0.05, duty: 0.5, slide: 0.94) with { LowPass = 3500 })
        .Add(0.07, Blip("D5", 0.07, duty: 0.5, slide: 0.94, release: 0.08) with { LowPass = 3500 });

    public static Shot MenuUp() => new Shot()
        .Add(0, Blip("C5", 0.05, duty: 0.125, slide: 1.06))
        .Add(0.07, Blip("G5", 0.08, duty: 0.125, slide: 1.06, release: 0.08));

    public static Shot MenuDown() => new Shot()
        .Add(0, Blip("G5", 0.05, duty: 0.125, slide: 0.94))
        .Add(0.07, Blip("C5", 0.08, duty: 0.125, slide: 0.94, release: 0.08));

    // A soft, short tick: a high triangle with a breath of filtered noise.
    public static Shot TextNext() => new Shot()
        .Add(0, new Tone { Wave = Wave.Triangle, Frequency = Hz("A6"), Gate = 0.012, Envelope = new(0.001, 0.012, 0.3, 0.04), Gain = 0.8 })
        .Add(0, Burst(0.004, 0.012, 9000, 3000, 0.25, seed: 11));

    // The sigil: a chime that rings on, with a second chime a fifth up and a rising shimmer.
    public static Shot Spell()
    {
        var shot = Bell(new Shot(), 0, Hz("E5"), 1.25);
        Bell(shot, 0.12, Hz("B5"), 1.1, 0.6);
        foreach (var (note, at) in new[] { ("E6", 0.05), ("G#6", 0.1), ("B6", 0.15), ("E7", 0.2) })
            shot.Add(at, new Tone { Wave = Wave.Triangle, Frequency = Hz(note), Gate = 0.03, Envelope = new(0.002, 0.03, 0.5, 0.2), Gain = 0.2 });
        return shot;
    }

    // Phaseshift: the world slides away, a rising noise sweep under a wavering tone.
    public static Shot Phaseshift() => new Shot()
        .Add(0, new Tone { Wave = Wave.Noise, Frequency = 400, EndFrequency = 8000, Gate = 1.0, Envelope = new(0.4, 0.2, 0.8, 0.45), LowPass = 5000, Gain = 0.5, Seed = 21 })
        .Add(0, new Tone { Wave = Wave.Sine, Frequency = 220, EndFrequency = 1320, Gate = 1.05, Envelope = new(0.3, 0.3, 0.7, 0.4), VibratoDepth = 0.6, VibratoRate = 7 })
        .Add(0.2, new Tone { Wave = Wave.Triangle, Frequency = 330, EndFrequency = 1980, Gate = 0.85, Envelope = new(0.3, 0.3, 0.6, 0.4), Gain = 0.4 });

    // Reward stone: an upward sparkle.
    public static Shot StoneReward()
    {
        var shot = new Shot();
        string[] notes = ["C6", "E6", "G6", "C7", "E7"];
        for (var i = 0; i < notes.Length; i++)
            shot.Add(i * 0.06, Blip(notes[i], 0.04, duty: 0.125, release: 0.25) with { Gain = 0.7 });
        return Bell(shot, 0.3, Hz("C6"), 0.5, 0.5);
    }

    // The chalice appears: a held major chord that swells and shimmers.
    public static Shot ChaliceReward()
    {
        var shot = new Shot();
        foreach (var note in new[] { "C5", "E5", "G5" })
            shot.Add(0, new Tone { Wave = Wave.Triangle, Frequency = Hz(note), Gate = 0.6, Envelope = new(0.05, 0.3, 0.7, 0.8), Gain = 0.6 });
        shot.Add(0, new Tone { Wave = Wave.Sine, Frequency = Hz("C6"), Gate = 0.6, Envelope = new(0.1, 0.3, 0.6, 0.8), VibratoDepth = 0.15, VibratoRate = 6, Gain = 0.5 });
        return Bell(shot, 0, Hz("G6"), 0.9, 0.4);
    }

    // The reward's title: a short fanfare.
    public static Shot RewardFanfare()
    {
        var shot = new Shot();
        (string Note, double At, double Gate)[] line = [("G5", 0, 0.07), ("C6", 0.09, 0.07), ("E6", 0.18, 0.07), ("G6", 0.27, 0.45)];
        foreach (var (note, at, gate) in line)
            shot.Add(at, Blip(note, gate, duty: 0.25, release: 0.25) with { VibratoDepth = gate > 0.2 ? 0.12 : 0, Gain = 0.7 });
        shot.Add(0.27, new Tone { Wave = Wave.Triangle, Frequency = Hz("C4"), Gate = 0.45, Envelope = new(0.01, 0.2, 0.8, 0.25), Gain = 0.8 });
        shot.Add(0.27, new Tone { Wave = Wave.Square, Duty = 0.5, Frequency = Hz("E5"), Gate = 0.45, Envelope = new(0.01, 0.2, 0.6, 0.25), LowPass = 3000, Gain = 0.35 });
        return shot;
    }

    // Combine, first sound: energy gathering, a rising charge.
    public static Shot CombineCharge() => new Shot()
        .Add(0, new Tone { Wave = Wave.Square, Duty = 0.5, Frequency = 110, EndFrequency = 880, Gate = 1.0, Envelope = new(0.15, 0.2, 0.8, 0.15), VibratoDepth = 0.3, VibratoRate = 9, LowPass = 2500, Gain = 0.6 })
        .Add(0, new Tone { Wave = Wave.Noise, Frequency = 200, EndFrequency = 5000, Gate = 1.0, Envelope = new(0.3, 0.2, 0.8, 0.15), LowPass = 6000, Gain = 0.3, Seed = 31 });

    // Combine, second sound: the figure forms, a deep impact that rings out.
    public static Shot CombineImpact()
    {
        var shot = new Shot()
            .Add(0, Thump(140, 38, 0.12, 0.45, 1.2))
            .Add(0, Burst(0.05, 0.5, 1800, gain: 0.6, seed: 41));
        return Bell(shot, 0.02, Hz("C5"), 1.3, 0.7);
    }

    // The chalice in a story: a low swell opening onto a chime.
    public static Shot StoryChalice()
    {
        var shot = new Shot()
            .Add(0, new Tone { Wave = Wave.Triangle, Frequency = Hz("C3"), Gate = 0.5, Envelope = new(0.4, 0.1, 0.9, 0.5), Gain = 0.8 })
            .Add(0, new Tone { Wave = Wave.Triangle, Frequency = Hz("G3"), Gate = 0.5, Envelope = new(0.4, 0.1, 0.9, 0.5), Gain = 0.6 });
        return Bell(shot, 0.42, Hz("C6"), 1.0, 0.6);
    }

    // Distortion: two detuned low tones beating against each other, sagging in pitch, over rumble.
    public static Shot Distortion() => new Shot()
        .Add(0, new Tone { Wave = Wave.Square, Duty = 0.5, Frequency = 98, EndFrequency = 70, Gate = 1.05, Envelope = new(0.2, 0.3, 0.8, 0.3), VibratoDepth = 1, VibratoRate = 3, LowPass = 900, Gain = 0.6 })
        .Add(0, new Tone { Wave = Wave.Square, Duty = 0.3, Frequency = 104, EndFrequency = 73, Gate = 1.05, Envelope = new(0.2, 0.3, 0.8, 0.3), VibratoDepth = 1.3, VibratoRate = 2.3, LowPass = 900, Gain = 0.5 })
        .Add(0, new Tone { Wave = Wave.Noise, Frequency = 0, Gate = 1.05, Envelope = new(0.3, 0.3, 0.7, 0.3), LowPass = 400, Gain = 0.5, Seed = 51 });

    // A blow: a noise burst with a thump; strength scales weight and length.
    public static Shot Hit(double strength, uint seed) => new Shot()
        .Add(0, Burst(0.02 + 0.02 * strength, 0.06 + 0.06 * strength, 2500 + 1500 * strength, 150, 0.9, seed))
        .Add(0, Thump(170 - 20 * strength, 45, 0.03 + 0.02 * strength, 0.08 + 0.07 * strength, 0.6 + 0.4 * strength))
        .Add(0.005, Burst(0.008, 0.02 + 0.01 * strength, 0, 4000, 0.3 * strength, seed + 1));

    // Evenly matched blows: a dull clash with a metallic ring.
    public static Shot Clash() => new Shot()
        .Add(0, Burst(0.03, 0.08, 3000, 200, 0.8, 61))
        .Add(0, new Tone { Wave = Wave.Square, Duty = 0.3, Frequency = 740, EndFrequency = 700, Gate = 0.02, Envelope = new(0.001, 0.02, 0.4, 0.2), LowPass = 4000, Gain = 0.3 })
        .Add(0, new Tone { Wave = Wave.Square, Duty = 0.45, Frequency = 1047, EndFrequency = 990, Gate = 0.02, Envelope = new(0.001, 0.02, 0.4, 0.18), LowPass = 4000, Gain = 0.25 });

    // A knock-out: a falling cry over a long crumble.
    public static Shot KnockOut() => new Shot()
        .Add(0, Thump(120, 35, 0.1, 0.3, 1.1))
        .Add(0, new Tone { Wave = Wave.Square, Duty = 0.25, Frequency = Hz("E5"), EndFrequency = Hz("E3"), Gate = 0.6, Envelope = new(0.005, 0.3, 0.6, 0.3), LowPass = 3000, Gain = 0.5 })
        .Add(0.05, new Tone { Wave = Wave.Noise, Frequency = 3000, EndFrequency = 300, Gate = 0.7, Envelope = new(0.01, 0.4, 0.5, 0.4), LowPass = 2000, Gain = 0.5, Seed = 71 });

    // Recovery: a rising, gentle arpeggio on a warm tone.
    public static Shot Recover()
    {
        var shot = new Shot();
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (var i = 0; i < notes.Length; i++)
            shot.Add(i * 0.07, new Tone { Wave = Wave.Triangle, Frequency = Hz(notes[i]), Gate = 0.05, Envelope = new(0.005, 0.05, 0.6, 0.3), VibratoDepth = 0.1, Gain = 0.8 });
        return Bell(shot, 0.42, Hz("C7"), 0.4, 0.3);
    }

    // A strike's swing: a quick rising-then-falling rush of filtered air with a thin whistle.
    public static Shot Swing() => new Shot()
        .Add(0, new Tone { Wave = Wave.Noise, Frequency = 600, EndFrequency = 3200, SweepTime = 0.09, Gate = 0.1, Envelope = new(0.04, 0.05, 0.6, 0.08), LowPass = 5000, HighPass = 300, Gain = 0.8, Seed = 101 })
        .Add(0.02, new Tone { Wave = Wave.Sine, Frequency = 900, EndFrequency = 500, SweepTime = 0.12, Gate = 0.08, Envelope = new(0.02, 0.05, 0.4, 0.06), Gain = 0.25 });

    // A card turned over: a soft paper snap and a brief tick.
    public static Shot CardFlip() => new Shot()
        .Add(0, Burst(0.012, 0.04, 7000, 1500, 0.7, seed: 111))
        .Add(0.03, new Tone { Wave = Wave.Triangle, Frequency = Hz("E6"), Gate = 0.015, Envelope = new(0.001, 0.015, 0.3, 0.05), Gain = 0.5 });

    // Windows: a short soft swish up as one opens, down as one closes.
    public static Shot WindowOpen() => new Shot()
        .Add(0, new Tone { Wave = Wave.Triangle, Frequency = Hz("C5"), EndFrequency = Hz("G6"), SweepTime = 0.1, Gate = 0.07, Envelope = new(0.01, 0.05, 0.6, 0.06), Gain = 0.8 })
        .Add(0, Burst(0.06, 0.05, 6000, 1500, 0.1, 81));

    public static Shot WindowClose() => new Shot()
        .Add(0, new Tone { Wave = Wave.Triangle, Frequency = Hz("G6"), EndFrequency = Hz("C5"), SweepTime = 0.1, Gate = 0.07, Envelope = new(0.01, 0.05, 0.6, 0.06), Gain = 0.8 })
        .Add(0, Burst(0.06, 0.05, 6000, 1500, 0.1, 82));

    // A button that cannot be pressed: a dull low buzz.
    public static Shot ButtonDisabled() => new Shot()
        .Add(0, Blip("G3", 0.06, duty: 0.5, release: 0.05) with { LowPass = 1200 })
        .Add(0.075, Blip("G3", 0.05, duty: 0.5, release: 0.05) with { LowPass = 1200 });
}
