/*
 * Checks the controller that animates shader properties of a material for distortion and blur. The
 * tests drive it by calling Step with seconds, not through host frames, and read the outcome back
 * from the material. Distortion writes known start values into the shared material before it makes
 * a controller, because transitions begin from what the material holds. The remaining tests call
 * the static helpers for property reads, sample range keywords and blur weights.
 */
using Kelva.Engine;
using Controller = Kelva.Game.Scenario.ScriptActionRenderEffectController;

namespace Kelva.Game.Tests.Scenario;

public sealed class RenderEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Material material = new(Shader.Find(Shader.Distortion)!);

    public void Dispose() => host.Dispose();

    private Controller Distortion(float strength = 0f)
    {
        material.SetFloat("_CenterX", 0.5f);
        material.SetFloat("_CenterY", 0.5f);
        material.SetFloat("_Strength", strength);
        material.SetFloat("_Range", 0f);
        material.SetFloat("_Coefficient", 100f);
        return new Controller(material);
    }

    private static void Run(Controller c, float seconds, float step = 0.1f)
    {
        // The small margin keeps rounding in the summed steps from adding one step too many.
        for (var t = 0f; t < seconds - 1e-4f; t += step) c.Step(step);
    }

    private float Strength => material.GetFloat("_Strength");

    [Fact]
    public void Single_period_reaches_the_targets_and_stays()
    {
        var c = Distortion();
        c.StartDistortion(1.3f, 0, 0.4f, 0.6f, 0.8f, 0.4f, 15f);
        Run(c, 0.65f, 0.05f);
        // Halfway through 1.3 s: strength from 0 to 0.8 stands at 0.4, and the coefficient from
        // 100 to 15 at 57.5.
        Assert.Equal(0.4f, Strength, 3);
        Assert.Equal(57.5f, material.GetFloat("_Coefficient"), 2);
        // Brings the total to 1.35 s, just past the end, so the result does not hang on rounding.
        Run(c, 0.7f, 0.05f);
        Assert.False(c.IsBusy());
        Assert.Equal((0.4f, 0.6f, 0.8f, 0.4f, 15f),
            (material.GetFloat("_CenterX"), material.GetFloat("_CenterY"), Strength, material.GetFloat("_Range"), material.GetFloat("_Coefficient")));
        // A foreign value, which a finished transition must not overwrite on a later step.
        material.SetFloat("_Strength", 0.3f);
        c.Step(1f);
        Assert.Equal(0.3f, Strength); // a step after the end writes nothing
    }

    [Fact]
    public void Counted_periods_rise_and_fall_then_end_at_the_start()
    {
        var c = Distortion(0.1f);
        // A count of 2 means two periods of 1 s, each going from 0.1 up to 0.9 and back, where a
        // count of 0 goes one way and stays.
        c.StartDistortion(1f, 2, 0.5f, 0.5f, 0.9f, 0f, 100f);
        var peaks = 0;
        var wasRising = true;
        var last = Strength;
        for (var i = 0; i < 25; i++)
        {
            c.Step(0.1f);
            // Counts a peak where a rise turns into a fall. After the end the value is constant,
            // which counts as rising, so the spare steps up to 2.5 s add no peak.
            if (wasRising && Strength < last) peaks++;
            wasRising = Strength >= last;
            last = Strength;
        }
        Assert.Equal(2, peaks);
        Assert.False(c.IsBusy());
        Assert.Equal(0.1f, Strength, 4);
    }

    [Fact]
    public void Endless_count_never_finishes()
    {
        var c = Distortion();
        c.StartDistortion(1f, -1, 0.5f, 0.5f, 1f, 0f, 100f);
        // Ten whole periods and half of another, where strength is at its height.
        Run(c, 10.5f);
        Assert.True(c.IsBusy());
        Assert.Equal(1f, Strength, 3); // the middle of the eleventh period
        c.Skip();
        Assert.True(c.IsBusy()); // an endless transition only starts its period again
        Assert.Equal(0f, Strength, 4);
    }

    [Fact]
    public void Stop_eases_back_from_where_the_start_got_and_calls_its_function_once()
    {
        var c = Distortion();
        c.StartDistortion(1f, 0, 0.5f, 0.5f, 0.8f, 0.4f, 15f);
        // Half of the start leaves strength at 0.4 and the coefficient at 57.5; the stop eases
        // from there and not from the targets.
        Run(c, 0.5f);
        var calls = 0;
        c.StopDistortion(1f, () => calls++);
        Run(c, 0.5f);
        // Half of the one-second stop takes 0.4 down to 0.2.
        Assert.Equal(0.2f, Strength, 3);
        Assert.Equal(0, calls);
        Run(c, 0.6f);
        Assert.Equal((0f, 0f, 1), (Strength, material.GetFloat("_Range"), calls));
        Assert.Equal(57.5f, material.GetFloat("_Coefficient"), 2); // the stop keeps centre and coefficient
        c.Step(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Stop_of_no_time_and_skip_of_a_stop_end_at_once()
    {
        var c = Distortion(0.7f);
        material.SetFloat("_Range", 0.3f);
        var calls = 0;
        // With no time the end values and the callback both come inside the call, before any Step.
        c.StopDistortion(0f, () => calls++);
        Assert.Equal((0f, 0f, 1, false), (Strength, material.GetFloat("_Range"), calls, c.IsBusy()));

        material.SetFloat("_Strength", 0.6f);
        c.StopDistortion(2f, () => calls++);
        c.Step(0.5f);
        // Skipping a stop jumps to its end and still calls its function, which brings the count to
        // 2.
        c.Skip();
        Assert.Equal((0f, 2, false), (Strength, calls, c.IsBusy()));
        c.Skip(); // idle: nothing
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Nothing_runs_before_the_first_start_or_without_a_material()
    {
        var c = Distortion(0.4f);
        c.Step(1f);
        Assert.Equal(0.4f, Strength);
        var bare = new Controller(null);
        bare.StartDistortion(1f, 0, 0.5f, 0.5f, 1f, 1f, 1f);
        // Twice the period passes, yet without a material the transition does not advance and
        // stays busy.
        bare.Step(2f);
        Assert.True(bare.IsBusy());
    }

    [Fact]
    public void Material_without_the_properties_is_left_alone_and_reads_neutral()
    {
        // This shader has none of the distortion properties, so reads fall back to 0.5 for the
        // centre and 0 for strength.
        var plain = new Material(Shader.Find(Shader.UnlitColor)!);
        Assert.Equal(0.5f, Controller.EffectParamBase.GetFloatProperty(plain, "_CenterX"));
        Assert.Equal(0.5f, Controller.EffectParamBase.GetFloatProperty(plain, "_CenterY"));
        Assert.Equal(0f, Controller.EffectParamBase.GetFloatProperty(plain, "_Strength"));
        var c = new Controller(plain);
        c.StartDistortion(0f, 0, 0.1f, 0.1f, 1f, 1f, 1f);
        Assert.False(plain.HasProperty("_Strength"));
        // The target was 1; reading 0 shows that the start wrote nothing.
        Assert.Equal(0f, plain.GetFloat("_Strength"));
    }

    /// <summary>
    /// Ranges 1 to 4 have weights; outside them the centre alone counts in full.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Blur_outside_the_sample_ranges_is_one_weight(int range)
    {
        Assert.Equal([1f], Controller.GaussianBlurParam.GetBlurFactors(range, 1f));
        Assert.Equal([1f], Controller.MotionBlurParam.GetBlurFactors(range, 1f));
    }

    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(2, 1.3f)]
    [InlineData(3, 2f)]
    [InlineData(4, 0.9f)]
    public void Blur_weights_over_their_footprint_sum_to_one(int range, float sigma)
    {
        var g = Controller.GaussianBlurParam.GetBlurFactors(range, sigma);
        Assert.Equal(9, g.Length);
        // members per offset class: (0,0) 1, (1,0) 4, (1,1) 4, (2,0) 4, (2,1) 8, (3,0) 4, (2,2) 4, (3,1) 8, (4,0) 4
        int[] members = [1, 4, 4, 4, 8, 4, 4, 8, 4];
        // The footprint is the samples whose horizontal and vertical offsets add up to at most the
        // range. Range 2 takes 1 + 4 + 4 + 4 = 13 samples, range 4 takes 41.
        int[] used = range switch { 1 => [0, 1], 2 => [0, 1, 2, 3], 3 => [0, 1, 2, 3, 4, 5], _ => [0, 1, 2, 3, 4, 5, 6, 7, 8] };
        Assert.Equal(1f, used.Sum(i => members[i] * g[i]), 4);
        Assert.True(g[0] > g[1] && g[1] > g[2]);

        var m = Controller.MotionBlurParam.GetBlurFactors(range, sigma);
        Assert.Equal(5, m.Length);
        // The centre counts once and the other weights twice, as they apply on both sides of it.
        Assert.Equal(1f, m[0] + 2 * m.Skip(1).Take(range).Sum(), 4);
    }

    [Fact]
    public void Sample_range_keywords_stay_exclusive()
    {
        var blur = new Material(Shader.Find(Shader.GaussianBlur)!);
        Assert.Equal(1, Controller.EffectParamBase.GetSampleRange(blur));
        Controller.EffectParamBase.SetSampleRange(blur, 3);
        // Setting 2 has to clear the keyword that 3 switched on.
        Controller.EffectParamBase.SetSampleRange(blur, 2);
        Assert.Equal(["SAMPLERANGE_2"], blur.shaderKeywords);
        Assert.Equal(2, Controller.EffectParamBase.GetSampleRange(blur));
        Controller.EffectParamBase.SetSampleRange(blur, 0);
        Assert.Empty(blur.shaderKeywords);
    }

    [Fact]
    public void Gaussian_blur_runs_to_its_sigma_and_stops_at_the_centre_weight()
    {
        var blur = new Material(Shader.Find(Shader.GaussianBlur)!);
        var c = new Controller(blur);
        c.SetGaussianBlur(2, 1f);
        c.StartGaussianBlur(1f, 2, 1.5f);
        Run(c, 1f);
        Assert.Equal(1.5f, blur.GetFloat("_Sigma"), 4);
        Assert.Equal(Controller.GaussianBlurParam.GetBlurFactors(2, 1.5f), blur.GetFloatArray("_BlurFactor"));
        var stopped = false;
        c.StopGaussianBlur(0.5f, () => stopped = true);
        Run(c, 0.6f);
        Assert.True(stopped);
        Assert.Equal(0f, blur.GetFloat("_Sigma"));
        var weights = blur.GetFloatArray("_BlurFactor")!;
        // At sigma 0 only the centre sample counts, so the picture is left as it is.
        Assert.Equal(1f, weights[0]);
        Assert.All(weights.Skip(1), w => Assert.Equal(0f, w));
    }
}
