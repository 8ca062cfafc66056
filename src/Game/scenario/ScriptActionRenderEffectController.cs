/*
 * Runs one timed transition at a time over the shader values of a material. A Start or Stop method
 * reads the material's present values as the source, builds a target and wraps the blend between
 * them in a function, which is stored with the duration and the loop count. The owner calls Step
 * with the frame time; Step turns it into a rate that Reflection clamps and passes to that
 * function. The transitions share one set of timer fields, so beginning one replaces whatever was
 * running. The Set methods bypass the timer and write at once.
 */
using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Scenario;

/// <summary>
/// Moves the shader values of a full-screen effect material along a progress rate, once, a number of times or
/// without end, and eases back to a neutral setting on a stop. A plain object: the owner steps it every frame.
/// </summary>
public class ScriptActionRenderEffectController
{
    /// <summary>
    /// Receives a rate from 0 to 1, already clamped by Reflection.
    /// </summary>
    public delegate void ReflectionFunction(float animeRate);
    /// <summary>
    /// Called when a requested stop has finished, at most once for each time it is set.
    /// </summary>
    public delegate void StopFunction();

    /// <summary>
    /// Seconds into the current pass, not since the start: it wraps at timerMax when the effect
    /// loops.
    /// </summary>
    public float timerCount;
    /// <summary>
    /// Seconds per pass. A value of zero or less means no timed transition has been begun, and Step
    /// then does nothing.
    /// </summary>
    public float timerMax = -1f;
    /// <summary>
    /// Passes left to play: negative repeats without end, while 0 and 1 both play a single pass.
    /// </summary>
    public float loopCount;
    public ReflectionFunction? reflectionFunction;
    public StopFunction? stopFunction;
    public bool isEnable;
    /// <summary>
    /// Marks the running pass as the last. When it ends, Step goes to OnStop whatever loopCount
    /// says.
    /// </summary>
    public bool requestStop;
    public Material? material_;

    public ScriptActionRenderEffectController(Material? material)
    {
        timerMax = -1f;
        material_ = material;
    }

    /// <summary>
    /// Shared access to the material. Single values the shader does not have are skipped on writing
    /// and replaced by a default on reading, so one set of parameters can serve differing shaders.
    /// </summary>
    public class EffectParamBase
    {
        public static float GetFloatProperty(Material? material, string key)
        {
            if (material is not null && material.HasProperty(key)) return material.GetFloat(key);
            // An absent centre reads as 0.5, the middle of a 0 to 1 range; other absent values
            // read as 0.
            return key is "_CenterX" or "_CenterY" ? 0.5f : 0f;
        }

        public static void SetFloatProperty(Material? material, string key, float value)
        {
            if (material is not null && material.HasProperty(key)) material.SetFloat(key, value);
        }

        public static void SetFloatArrayProperty(Material? material, string key, float[] values) => material?.SetFloatArray(key, values);

        /// <summary>
        /// The range is kept in the material as a shader keyword, not a number. The lowest enabled
        /// one wins, and 1 is the answer when none is enabled.
        /// </summary>
        public static int GetSampleRange(Material? material)
        {
            if (material is null) return 1;
            for (var n = 1; n <= 4; n++)
                if (material.IsKeywordEnabled(GetSampleRangeKeyword(n))) return n;
            return 1;
        }

        /// <summary>
        /// Switches the other keywords off before enabling the wanted one, so two ranges are not
        /// left on together. An n of 0 switches all four off and enables none.
        /// </summary>
        public static void SetSampleRange(Material? material, int n)
        {
            if (material is null) return;
            for (var i = 1; i <= 4; i++)
                if (i != n && material.IsKeywordEnabled(GetSampleRangeKeyword(i))) material.DisableKeyword(GetSampleRangeKeyword(i));
            if (n != 0 && !material.IsKeywordEnabled(GetSampleRangeKeyword(n))) material.EnableKeyword(GetSampleRangeKeyword(n));
        }

        public static string GetSampleRangeKeyword(int n) => string.Format(CultureInfo.InvariantCulture, "SAMPLERANGE_{0}", n);

        /// <summary>
        /// The square root of two pi, the scale factor of the normal distribution.
        /// </summary>
        internal const float SqrtTwoPi = 2.5066283f;

        /// <summary>
        /// Takes the distance already squared, and sigma must be above zero because it is divided
        /// by. For d2 0 and sigma 1 the result is 1 / 2.5066, about 0.399.
        /// </summary>
        internal static float Gauss(float d2, float sigma) => MathF.Exp(-d2 / (2f * sigma * sigma)) / (sigma * SqrtTwoPi);

        // At sigma 0 the weights have no value; the sharp limit puts the whole weight on the centre sample.
        internal static float[] CentreOnly(int count)
        {
            var w = new float[count];
            w[0] = 1f;
            return w;
        }
    }

    public class DistortionParam : EffectParamBase
    {
        public float centerX = 0.5f;
        public float centerY = 0.5f;
        public float strength;
        public float range;
        public float coefficient = 100f;

        /// <summary>
        /// A property the material lacks comes back as the GetFloatProperty default, so a missing
        /// coefficient reads as 0 here and not as the field's 100.
        /// </summary>
        public static DistortionParam CreateMaterialValue(Material? material) => new()
        {
            centerX = GetFloatProperty(material, "_CenterX"),
            centerY = GetFloatProperty(material, "_CenterY"),
            strength = GetFloatProperty(material, "_Strength"),
            range = GetFloatProperty(material, "_Range"),
            coefficient = GetFloatProperty(material, "_Coefficient"),
        };

        public static DistortionParam CreateDistortionParam(float x, float y, float str, float rng, float coeff) =>
            new() { centerX = x, centerY = y, strength = str, range = rng, coefficient = coeff };

        /// <summary>
        /// Only strength and range go to zero. Centre and coefficient keep their present values, so
        /// the picture settles without the distortion sliding sideways on its way out.
        /// </summary>
        public static DistortionParam CreateStopMaterial(Material? material) => new()
        {
            centerX = GetFloatProperty(material, "_CenterX"),
            centerY = GetFloatProperty(material, "_CenterY"),
            strength = 0f,
            range = 0f,
            coefficient = GetFloatProperty(material, "_Coefficient"),
        };

        /// <summary>
        /// Rate 0 writes src and rate 1 writes dest. Both are snapshots taken at the start, so the
        /// material's own changes during the blend do not feed back into it.
        /// </summary>
        public static void ReflectionMaterial(Material? material, DistortionParam src, DistortionParam dest, float rate)
        {
            SetFloatProperty(material, "_CenterX", FloatLinear(src.centerX, dest.centerX, rate));
            SetFloatProperty(material, "_CenterY", FloatLinear(src.centerY, dest.centerY, rate));
            SetFloatProperty(material, "_Strength", FloatLinear(src.strength, dest.strength, rate));
            SetFloatProperty(material, "_Range", FloatLinear(src.range, dest.range, rate));
            SetFloatProperty(material, "_Coefficient", FloatLinear(src.coefficient, dest.coefficient, rate));
        }
    }

    public class GaussianBlurParam : EffectParamBase
    {
        public int sampleRange = 1;
        public float sigma;

        public static GaussianBlurParam CreateByMaterialValue(Material? material) =>
            new() { sampleRange = GetSampleRange(material), sigma = GetFloatProperty(material, "_Sigma") };

        public static GaussianBlurParam CreateByParams(int sampleRange, float sigma) => new() { sampleRange = sampleRange, sigma = sigma };

        public static GaussianBlurParam CreateStopByMaterial(Material? material) => new() { sampleRange = GetSampleRange(material), sigma = 0f };

        public static void ReflectionMaterial(Material? material, GaussianBlurParam src, GaussianBlurParam dest, float rate)
        {
            // Sigma is blended and the weights are worked out anew from it at each step. The
            // sample range cannot be blended, so the target's range applies from the first step;
            // its keyword is not touched here.
            var sigma = FloatLinear(src.sigma, dest.sigma, rate);
            SetFloatProperty(material, "_Sigma", sigma);
            SetFloatArrayProperty(material, "_BlurFactor", GetBlurFactors(dest.sampleRange, sigma));
        }

        /// <summary>
        /// Squared distances of the grid offsets within a diamond of radius 4, grouped by the range
        /// that first reaches them: 0 and 1, then 2 and 4, then 5 and 9, then 8, 10 and 16.
        /// GetBlurFactors relies on this order, so 9 before 8 is intended.
        /// </summary>
        private static readonly float[] SquaredDistances = [0, 1, 2, 4, 5, 9, 8, 10, 16];

        /// <summary>
        /// Gives nine weights, one per distance, scaled so that the samples in range add up to 1.
        /// At range 1 and sigma 1 the centre gets about 0.292 and each of its four neighbours
        /// 0.177. Weights beyond the range are still in the array but are not part of the sum.
        /// </summary>
        public static float[] GetBlurFactors(int sampleRange, float sigma)
        {
            if (sampleRange is < 1 or > 4) return [1f];
            // Written as a negation so that NaN is caught as well as zero and negative values.
            if (!(sigma > 0f)) return CentreOnly(SquaredDistances.Length);
            var g = SquaredDistances.Select(d => Gauss(d, sigma)).ToArray();
            // The factors count the grid points at each distance: 4 on an axis or a diagonal, 8
            // for uneven offsets such as (2,1). Range 4 thus covers 41 samples.
            var sum = g[0] + 4 * g[1];
            if (sampleRange >= 2) sum += 4 * g[2] + 4 * g[3];
            if (sampleRange >= 3) sum += 8 * g[4] + 4 * g[5];
            if (sampleRange >= 4) sum += 4 * g[6] + 8 * g[7] + 4 * g[8];
            return g.Select(w => w / sum).ToArray();
        }
    }

    public class MotionBlurParam : EffectParamBase
    {
        public int sampleRange = 1;
        public float sigma = 0.01f;
        public float centerX = 0.5f;
        public float centerY = 0.5f;
        public float range;
        public float coefficient;

        public static MotionBlurParam CreateByMaterialValue(Material? material) => new()
        {
            sampleRange = GetSampleRange(material),
            sigma = GetFloatProperty(material, "_Sigma"),
            centerX = GetFloatProperty(material, "_CenterX"),
            centerY = GetFloatProperty(material, "_CenterY"),
            range = GetFloatProperty(material, "_Range"),
            coefficient = GetFloatProperty(material, "_Coefficient"),
        };

        public static MotionBlurParam CreateByParams(int sampleRange, float sigma, float centerX, float centerY, float range, float coefficient) =>
            new() { sampleRange = sampleRange, sigma = sigma, centerX = centerX, centerY = centerY, range = range, coefficient = coefficient };

        /// <summary>
        /// Sigma, range and coefficient are left at the field defaults, so a stop eases to sigma
        /// 0.01 with range and coefficient 0. At that sigma the neighbour weights are practically
        /// zero and the whole weight lies on the centre.
        /// </summary>
        public static MotionBlurParam CreateStopByMaterial(Material? material) => new()
        {
            sampleRange = GetSampleRange(material),
            centerX = GetFloatProperty(material, "_CenterX"),
            centerY = GetFloatProperty(material, "_CenterY"),
        };

        public static void ReflectionMaterial(Material? material, MotionBlurParam src, MotionBlurParam dest, float rate)
        {
            var sigma = FloatLinear(src.sigma, dest.sigma, rate);
            SetFloatProperty(material, "_Sigma", sigma);
            SetFloatArrayProperty(material, "_BlurFactor", GetBlurFactors(dest.sampleRange, sigma));
            SetFloatProperty(material, "_CenterX", FloatLinear(src.centerX, dest.centerX, rate));
            SetFloatProperty(material, "_CenterY", FloatLinear(src.centerY, dest.centerY, rate));
            SetFloatProperty(material, "_Range", FloatLinear(src.range, dest.range, rate));
            SetFloatProperty(material, "_Coefficient", FloatLinear(src.coefficient, dest.coefficient, rate));
        }

        /// <summary>
        /// Weights for samples along a line: the centre and up to four steps to one side. At range
        /// 1 and sigma 1 they are about 0.452 for the centre and 0.274 for the first step.
        /// </summary>
        public static float[] GetBlurFactors(int sampleRange, float sigma)
        {
            if (sampleRange is < 1 or > 4) return [1f];
            if (!(sigma > 0f)) return CentreOnly(5);
            var g = new float[5];
            for (var i = 0; i < 5; i++) g[i] = Gauss(i * i, sigma);
            var sum = g[0];
            // Steps count twice because each weight serves both sides of the centre.
            for (var i = 1; i <= sampleRange; i++) sum += 2 * g[i];
            return g.Select(w => w / sum).ToArray();
        }
    }

    /// <summary>
    /// Does not limit the rate; Reflection has done that. From 2 to 6 at rate 0.25 gives 3.
    /// </summary>
    public static float FloatLinear(float src, float dest, float rate) => src + (dest - src) * rate;

    public void Step(float delta)
    {
        // The test on timerMax also protects the division and the remainder below.
        if (!isEnable || !(timerMax > 0f) || material_ is null) return;
        timerCount += delta;
        if (timerCount < timerMax)
        {
            Reflection(timerCount / timerMax);
            return;
        }
        // Tested before the loop count, so a requested stop also ends an effect that would repeat
        // without end.
        if (requestStop)
        {
            OnStop(true);
            return;
        }
        if (loopCount < 0)
        {
            // The remainder carries the overshoot into the next pass, so the rhythm does not drift
            // with the frame rate: 2.5 seconds in a 2 second pass becomes 0.5, a rate of 0.25.
            timerCount %= timerMax;
            Reflection(timerCount / timerMax);
            return;
        }
        if (loopCount > 0)
        {
            timerCount %= timerMax;
            // With a count of 3 the first two pass ends leave 2 and 1 and play on; the third
            // leaves 0 and falls through to the finish.
            loopCount -= 1;
            if (loopCount > 0)
            {
                Reflection(timerCount / timerMax);
                return;
            }
        }
        // Finishes on a rate of exactly 1, as the last frame seldom lands on the end by itself.
        // The stop function is not called on this path.
        timerCount = timerMax;
        Reflection(1f);
        isEnable = false;
        requestStop = false;
    }

    public void Reflection(float rate) => reflectionFunction?.Invoke(Math.Clamp(rate, 0f, 1f));

    /// <summary>
    /// Jumps to the end of the blend. The stop function runs only for a requested stop, and the two
    /// flags fall after it has returned.
    /// </summary>
    public void OnStop(bool isRequest)
    {
        timerCount = timerMax;
        Reflection(1f);
        if (isRequest && stopFunction is { } stop)
        {
            // Cleared before the call so that it cannot run a second time.
            stopFunction = null;
            stop();
        }
        isEnable = false;
        requestStop = false;
    }

    /// <summary>
    /// Moves the timer to the end and lets Step finish normally, so a pending stop still calls its
    /// function. A finite loop count is zeroed to drop the remaining passes, while an endless
    /// effect with no stop requested just wraps to its beginning and goes on.
    /// </summary>
    public void Skip()
    {
        if (!isEnable) return;
        timerCount = timerMax;
        if (loopCount >= 0) loopCount = 0;
        Step(0f);
    }

    public void SkipDistortion() => Skip();
    public void SkipBlur() => Skip();

    public bool IsBusy() => isEnable;

    /// <summary>
    /// Halts at once without a final blend or a stop function, so the material keeps its last
    /// written values.
    /// </summary>
    public void SetDisable() => isEnable = false;

    /// <summary>
    /// General entry for callers with their own blend function. The stop function is called only
    /// when isStop is true; a duration of zero or less applies the end values within this call.
    /// </summary>
    public void Begin(float sec, float count, bool isStop, ReflectionFunction? func, StopFunction? stopfunc)
    {
        reflectionFunction = func;
        stopFunction = stopfunc;
        requestStop = isStop;
        if (sec <= 0f)
        {
            OnStop(isStop);
            return;
        }
        timerCount = 0f;
        timerMax = sec;
        loopCount = count;
        isEnable = true;
    }

    /// <summary>
    /// Clears the stop function, so starting a new effect during an easing stop drops that stop's
    /// callback.
    /// </summary>
    private void StartTransition(float sec, float count, ReflectionFunction func)
    {
        reflectionFunction = func;
        stopFunction = null;
        requestStop = false;
        if (sec <= 0f)
        {
            timerCount = timerMax;
            Reflection(1f);
            requestStop = false;
            isEnable = false;
            return;
        }
        timerCount = 0f;
        timerMax = sec;
        loopCount = count;
        isEnable = true;
    }

    /// <summary>
    /// Plays one pass with requestStop set, which leads Step to OnStop and so to the callback.
    /// Without a duration both happen before this method returns.
    /// </summary>
    private void StopTransition(float sec, ReflectionFunction func, StopFunction? stopFunc)
    {
        reflectionFunction = func;
        stopFunction = stopFunc;
        requestStop = true;
        if (sec <= 0f)
        {
            OnStop(true);
            return;
        }
        timerCount = 0f;
        timerMax = sec;
        loopCount = 0;
        isEnable = true;
    }

    public void StartDistortion(float sec, float count, float centerX, float centerY, float strength, float range, float coefficient)
    {
        var m = material_;
        var src = DistortionParam.CreateMaterialValue(m);
        var dest = DistortionParam.CreateDistortionParam(centerX, centerY, strength, range, coefficient);
        // A count of 0 moves to the target and stays there. Any other count goes there and back in
        // each pass, as the folded rate shows: 0.25 gives 0.5, 0.5 gives 1 and 1 gives 0, so the
        // effect ends on the source values.
        if (count == 0f)
            StartTransition(sec, count, r => DistortionParam.ReflectionMaterial(m, src, dest, r));
        else
            StartTransition(sec, count, r => DistortionParam.ReflectionMaterial(m, src, dest, (0.5f - MathF.Abs(0.5f - r)) * 2f));
    }

    /// <summary>
    /// Starts from the material's present values, so a stop in mid-effect eases on from there
    /// without a jump.
    /// </summary>
    public void StopDistortion(float sec, StopFunction? stopFunc)
    {
        var m = material_;
        var src = DistortionParam.CreateMaterialValue(m);
        var dest = DistortionParam.CreateStopMaterial(m);
        StopTransition(sec, r => DistortionParam.ReflectionMaterial(m, src, dest, r), stopFunc);
    }

    public void StartGaussianBlur(float sec, int sampleRange, float sigma)
    {
        var m = material_;
        var src = GaussianBlurParam.CreateByMaterialValue(m);
        // The passed range decides the weights only; the matching shader keyword is set through
        // SetGaussianBlur.
        var dest = GaussianBlurParam.CreateByParams(sampleRange, sigma);
        StartTransition(sec, 0, r => GaussianBlurParam.ReflectionMaterial(m, src, dest, r));
    }

    public void StopGaussianBlur(float sec, StopFunction? stopFunc)
    {
        var m = material_;
        var src = GaussianBlurParam.CreateByMaterialValue(m);
        var dest = GaussianBlurParam.CreateStopByMaterial(m);
        StopTransition(sec, r => GaussianBlurParam.ReflectionMaterial(m, src, dest, r), stopFunc);
    }

    /// <summary>
    /// Writes the keyword and the weights but not _Sigma, so a later start or stop blends from the
    /// _Sigma the material already holds, not from this one.
    /// </summary>
    public void SetGaussianBlur(int sampleRange, float sigma)
    {
        EffectParamBase.SetSampleRange(material_, sampleRange);
        EffectParamBase.SetFloatArrayProperty(material_, "_BlurFactor", GaussianBlurParam.GetBlurFactors(sampleRange, sigma));
    }

    public void StartMotionBlur(float sec, int sampleRange, float sigma, float centerX, float centerY, float range, float coefficient)
    {
        var m = material_;
        var src = MotionBlurParam.CreateByMaterialValue(m);
        var dest = MotionBlurParam.CreateByParams(sampleRange, sigma, centerX, centerY, range, coefficient);
        // A loop count of 0 makes this a single pass that stays at the target until another call
        // changes it.
        StartTransition(sec, 0, r => MotionBlurParam.ReflectionMaterial(m, src, dest, r));
    }

    public void StopMotionBlur(float sec, StopFunction? stopFunc)
    {
        var m = material_;
        var src = MotionBlurParam.CreateByMaterialValue(m);
        var dest = MotionBlurParam.CreateStopByMaterial(m);
        StopTransition(sec, r => MotionBlurParam.ReflectionMaterial(m, src, dest, r), stopFunc);
    }

    /// <summary>
    /// Keyword and weights are set together because the weights are scaled for that range; with
    /// another range they would no longer add up to 1.
    /// </summary>
    public void SetMotionBlur(int sampleRange, float sigma)
    {
        EffectParamBase.SetSampleRange(material_, sampleRange);
        EffectParamBase.SetFloatArrayProperty(material_, "_BlurFactor", MotionBlurParam.GetBlurFactors(sampleRange, sigma));
    }
}
