/*
 * Checks sound synthesis by measuring rendered samples instead of comparing them with stored
 * recordings. The first class tests the envelope as a function of time, then renders one tone at a
 * time and measures crossing rate, average or RMS, and finally adds tones into a shared buffer.
 * The second takes finished mixes through the limiter and the mastering step. Slices and
 * tolerances depend on the sample rate and on each tone's envelope, so a change to either means
 * working out the numbers again.
 */
using Kelva.ContentKit.Sound;

namespace Kelva.ContentKit.Tests.Sound;

public class SynthTests
{
    /// <summary>
    /// Samples per second, and the base of the sample counts below: 1000 samples last about 45 ms,
    /// and a 441 Hz wave takes 50 samples a period.
    /// </summary>
    private const int Rate = 22050;

    /// <summary>
    /// The times run through attack 0.01, decay 0.1, sustain 0.5 and release 0.2 with the gate
    /// closing at 0.25. At 0.06 the decay is half done, so the level is 1 - 0.5 * 0.5 = 0.75. At
    /// 0.35 half the release is left, giving 0.5 * 0.5² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.005, 0.5)]   // half-way up the attack
    [InlineData(0.01, 1.0)]    // the peak
    [InlineData(0.06, 0.75)]   // half-way down the decay
    [InlineData(0.2, 0.5)]     // sustain
    [InlineData(0.35, 0.125)]  // half-way through the release: sustain times a squared fade
    [InlineData(0.5, 0.0)]     // release over
    public void An_envelope_rises_decays_holds_and_releases(double t, double expected)
    {
        var env = new Envelope(0.01, 0.1, 0.5, 0.2);
        Assert.Equal(expected, env.Level(t, gate: 0.25), 3);
        // Gate plus release, 0.25 + 0.2; attack and decay are spent inside the gate and add
        // nothing.
        Assert.Equal(0.45, env.Length(0.25), 6);
    }

    [Fact]
    public void An_instant_attack_is_softened_so_a_note_never_starts_on_a_step()
    {
        // With every time zero, the level must still be under half after 0.5 ms, and still above
        // zero 0.5 ms after the gate closes, so both ends get a short ramp.
        var env = new Envelope(0, 0, 1, 0);
        Assert.True(env.Level(0.0005, 1) < 0.5);
        Assert.True(env.Level(1 + 0.0005, 1) > 0);
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Square)]
    public void A_pitched_wave_has_its_frequency_and_no_offset(Wave wave)
    {
        // The attack takes about 220 samples and the gate lasts a second, so the half second taken
        // from sample 1000 lies wholly in the full-level sustain.
        var s = Synth.Render(new Tone { Wave = wave, Frequency = 441, Gate = 1, Envelope = new(0.01, 0, 1, 0.01) }, Rate);
        var body = s.AsSpan(1000, Rate / 2);
        // A wave crosses zero twice a period, so 441 Hz gives 882 crossings a second, with 3
        // percent allowed either way.
        Assert.InRange(Measure.CrossingRate(body, Rate), 2 * 441 * 0.97, 2 * 441 * 1.03);
        Assert.InRange(body.ToArray().Average(), -0.02, 0.02);
    }

    [Theory]
    [InlineData(0.125)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    public void A_square_spends_its_duty_on_the_high_side_with_its_offset_removed(double duty)
    {
        var s = Synth.Render(new Tone { Wave = Wave.Square, Duty = duty, Frequency = 210, Gate = 1, Envelope = new(0.01, 0, 1, 0.01) }, Rate);
        var body = s.AsSpan(1000, Rate / 2).ToArray();
        // Removing the offset shifts both levels but leaves zero between them, so the sign still
        // tells high from low. At duty 0.125 the high level must lie seven times as far from zero
        // as the low one for the average to vanish.
        var high = body.Count(x => x > 0) / (double)body.Length;
        Assert.InRange(high, duty - 0.03, duty + 0.03);
        Assert.InRange(body.Average(), -0.02, 0.02);
    }

    [Fact]
    public void Sweeps_move_the_pitch_from_start_to_end()
    {
        var up = Synth.Render(new Tone { Wave = Wave.Sine, Frequency = 200, EndFrequency = 800, Gate = 1, Envelope = new(0.01, 0, 1, 0.01) }, Rate);
        // The first 2000 samples cover only 90 ms of the sweep, so the pitch is still near 200 Hz,
        // or 400 crossings a second.
        Assert.InRange(Measure.CrossingRate(up.AsSpan(0, 2000), Rate), 380, 460);
        // Near the end 800 Hz gives about 1600 crossings. The slice stops 100 samples short,
        // leaving out the last of the release.
        Assert.InRange(Measure.CrossingRate(up.AsSpan(up.Length - 2000, 1900), Rate), 1450, 1650);
        Assert.True(Measure.PitchTrend(up, Rate) > 2);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_changes_with_it()
    {
        Tone Noise(uint seed) => new() { Wave = Wave.Noise, Frequency = 0, Gate = 0.1, Seed = seed };
        var a = Synth.Render(Noise(5), Rate);
        Assert.Equal(a, Synth.Render(Noise(5), Rate));
        Assert.NotEqual(a, Synth.Render(Noise(6), Rate));
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));
        // Independent values change sign about every second sample, some 11000 times a second
        // here; a quarter of the rate is a loose lower bound.
        Assert.True(Measure.CrossingRate(a, Rate) > Rate / 4.0, "white noise should change sign often");
    }

    [Fact]
    public void Noise_with_a_rate_holds_each_value_for_its_period()
    {
        // At 1000 Hz a value is held for about 22 samples, so the sign can change only about 1000
        // times a second, against some 11000 for noise that is not held.
        var s = Synth.Render(new Tone { Wave = Wave.Noise, Frequency = 1000, Gate = 0.5, Envelope = new(0, 0, 1, 0) }, Rate);
        Assert.True(Measure.CrossingRate(s, Rate) < 1100);
    }

    [Theory]
    [InlineData(100, 5000, false, true)]   // low-pass keeps a low tone
    [InlineData(5000, 300, false, false)]  // and removes a high one
    [InlineData(5000, 300, true, true)]    // high-pass keeps a high tone
    [InlineData(100, 3000, true, false)]   // and removes a low one
    public void Filters_pass_and_stop_by_frequency(double toneHz, double cutoff, bool highPass, bool passes)
    {
        var plain = new Tone { Wave = Wave.Sine, Frequency = toneHz, Gate = 0.5, Envelope = new(0.01, 0, 1, 0.01) };
        var filtered = highPass ? plain with { HighPass = cutoff } : plain with { LowPass = cutoff };
        // Dividing by the unfiltered tone's level cancels the tone's own loudness and envelope.
        // Skipping 2000 samples, about 90 ms, leaves out the attack and the filter's settling.
        var ratio = Mixer.Rms(Synth.Render(filtered, Rate).AsSpan(2000)) / Mixer.Rms(Synth.Render(plain, Rate).AsSpan(2000));
        if (passes) Assert.True(ratio > 0.8, $"ratio {ratio:F2}");
        else Assert.True(ratio < 0.2, $"ratio {ratio:F2}");
    }

    [Fact]
    public void Impossible_tones_are_refused()
    {
        // Assert.Throws wants the exact type, so a bad tone must give a plain ArgumentException
        // and a bad sample rate the more specific ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => Synth.Render(new Tone { Frequency = 0 }, Rate));
        Assert.Throws<ArgumentException>(() => Synth.Render(new Tone { Gate = -1 }, Rate));
        Assert.Throws<ArgumentException>(() => Synth.Render(new Tone { EndFrequency = -5 }, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Render(new Tone(), 0));
    }

    [Fact]
    public void Mixing_past_the_end_wraps_for_a_loop_and_stops_for_a_shot()
    {
        var loop = new float[4];
        // The samples fall on positions 2, 3 and 4; the last wraps to 0 in the loop and is dropped
        // in the shot below.
        Synth.MixInto(loop, [1, 2, 3], 2, wrap: true);
        Assert.Equal([3f, 0, 1, 2], loop);
        var shot = new float[4];
        Synth.MixInto(shot, [1, 2, 3], 2, wrap: false);
        Assert.Equal([0f, 0, 1, 2], shot);
    }

    [Fact]
    public void A_tone_mixed_as_it_is_rendered_adds_what_its_rendering_holds()
    {
        // a long tone, then shorter ones through the same thread's buffer, wrapping and not
        var tones = new[] { (0.4, 200.0, 30, true), (0.05, 900.0, 4000, false), (0.1, 300.0, 8000, true) };
        // The buffer holds 0.4 s. The first tone lasts 0.5 s with its release and the third starts
        // near the end, so both wrap, while the second ends inside.
        var expected = new float[8820];
        var mixed = new float[8820];
        foreach (var (gate, hz, at, wrap) in tones)
        {
            var tone = new Tone { Wave = Wave.Square, Frequency = hz, Gate = gate, LowPass = 3000, Envelope = new(0.01, 0.05, 0.6, 0.1) };
            Synth.MixInto(expected, Synth.Render(tone, Rate), at, wrap);
            // Must match the two-step path above bit for bit. With the longest tone first, samples
            // left over in a reused buffer would show up in the shorter ones.
            Synth.MixRendered(mixed, tone, Rate, at, wrap);
        }
        Assert.Equal(expected, mixed);
    }
}

public class MixerTests
{
    private const int Rate = 22050;

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.6f, -0.6f)]
    public void The_limiter_leaves_quiet_samples_alone(float x, float expected) => Assert.Equal(expected, Mixer.SoftLimit(x));

    [Fact]
    public void The_limiter_rises_smoothly_and_never_reaches_the_ceiling()
    {
        // Starts at 0.6, a level the limiter still leaves unchanged, so the loop also checks that
        // the curve joins there without a drop.
        var previous = Mixer.SoftLimit(0.6f);
        for (var x = 0.61f; x < 50; x *= 1.05f)
        {
            var y = Mixer.SoftLimit(x);
            // Equal neighbours are allowed because float rounding flattens the curve far up, but
            // the ceiling itself must not be reached.
            Assert.True(y >= previous && y < Mixer.Ceiling, $"at {x}: {y}");
            Assert.Equal(-y, Mixer.SoftLimit(-x));
            previous = y;
        }
        Assert.True(Mixer.SoftLimit(1e9f) < 0.98f);
    }

    [Fact]
    public void Mastering_reaches_the_target_level_under_the_ceiling_even_from_a_loud_mix()
    {
        var loud = Synth.Render(new Tone { Wave = Wave.Square, Frequency = 300, Gate = 0.3, Gain = 8 }, Rate);
        var quiet = Synth.Render(new Tone { Wave = Wave.Sine, Frequency = 300, Gate = 0.3, Gain = 0.01 }, Rate);
        foreach (var mix in new[] { loud, quiet })
        {
            var mastered = Mixer.Master(mix, 0.2, loop: false, Rate);
            Assert.InRange(Mixer.Rms(mastered), 0.19, 0.21);
            Assert.True(Mixer.Peak(mastered) < 0.98f);
            // A one-shot sound must begin and end on exact silence, whatever the mix held there.
            Assert.Equal(0f, mastered[0]);
            Assert.Equal(0f, mastered[^1]);
        }
    }

    [Fact]
    public void A_mastered_loop_keeps_its_ends_as_they_were()
    {
        var mix = Enumerable.Range(0, 1000).Select(i => (float)Math.Sin(i * 0.05)).ToArray();
        var before = mix.ToArray();
        var mastered = Mixer.Master(mix, 0.2, loop: true, Rate);
        Assert.Equal(before, mix); // the caller's mix is only read
        Assert.NotEqual(0f, mastered[^1]);
        // A single gain cancels out of this ratio, while a fade at the end would change it. The
        // sine is brought down to a peak near 0.28, well inside the range the limiter leaves
        // alone.
        Assert.Equal(mastered[^1] / mastered[500], mix[^1] / mix[500], 3);
    }

    [Fact]
    public void Silence_and_unreachable_levels_are_refused()
    {
        // Silence has no level that a gain could raise to the target, so the mix is at fault here;
        // in the next two it is the target that is out of range.
        Assert.Throws<InvalidOperationException>(() => Mixer.Master(new float[100], 0.1, false, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mixer.Master([0.5f, -0.5f], 0.9, false, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mixer.Master([0.5f, -0.5f], 0, false, Rate));
    }
}
