using Engine;
using Engine.Volumes;

namespace RenderFeature;

public sealed partial class TimeLeapVolumeComponent
{
    /// <summary>A colour gradient that blends key by key: every key time of both gradients gets the blended colour there.</summary>
    [Serializable]
    public class GradientColorParameter(Gradient value, bool overrideState = false) : VolumeParameter<Gradient>(value, overrideState)
    {
        public override void Interp(Gradient from, Gradient to, float t) => Value = InterpolateGradient(from, to, t);

        /// <summary>
        /// A new gradient starting from the default keys: for each key time of <paramref name="from"/>, then of
        /// <paramref name="to"/> (each time once), the two colours there mixed by <paramref name="t"/> clamped to 0..1,
        /// replacing a key at that exact time or added after the others. Alpha keys stay the default ones.
        /// Times past the gradient's key limit are left out.
        /// </summary>
        static Gradient InterpolateGradient(Gradient from, Gradient to, float t)
        {
            var result = new Gradient();
            var times = new List<float>();
            AddKeyTimes(times, from);
            AddKeyTimes(times, to);
            float w = Math.Clamp(t, 0f, 1f);

            var keys = new List<GradientColorKey>(result.ColorKeys);
            foreach (float time in times)
            {
                var color = Color.LerpUnclamped(from.Evaluate(time), to.Evaluate(time), w);
                int index = IndexOfTime(keys, time);
                if (index >= 0) keys[index] = new GradientColorKey(color, time);
                else if (keys.Count < Gradient.MaxKeys) keys.Add(new GradientColorKey(color, time));
            }
            result.SetKeys([.. keys], result.AlphaKeys);
            return result;
        }

        static void AddKeyTimes(List<float> times, Gradient gradient)
        {
            foreach (var key in gradient.ColorKeys)
                if (!times.Contains(key.Time)) times.Add(key.Time);
        }

        static int IndexOfTime(List<GradientColorKey> keys, float time)
        {
            for (int i = 0; i < keys.Count; i++)
                if (keys[i].Time == time) return i;
            return -1;
        }
    }
}
