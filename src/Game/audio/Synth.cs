using System;

namespace Utils
{
    /// <summary>
    /// A small offline synthesiser: oscillators, seeded noise, envelopes and filters that render into float
    /// buffers. Every sound of the game is a recipe over these, so the same build always makes the same samples
    /// (the noise has its own fixed seed; nothing reads the clock or a shared random source).
    /// </summary>
    public sealed class Synth
    {
        public const int SampleRate = 22050;

        uint _noise;

        public Synth(uint noiseSeed = 0x9E3779B9u) => _noise = noiseSeed == 0 ? 1u : noiseSeed;

        public static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

        /// <summary>White noise in −1 … 1 from a xorshift generator.</summary>
        public float Noise()
        {
            uint x = _noise;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _noise = x;
            return (x / (float)uint.MaxValue) * 2f - 1f;
        }

        public float[] NoiseBuffer(float seconds)
        {
            var b = new float[Samples(seconds)];
            for (int i = 0; i < b.Length; i++) b[i] = Noise();
            return b;
        }

        public enum Wave { Sine, Square, Saw, Triangle }

        /// <summary>An oscillator whose frequency follows <paramref name="freq"/> (seconds → Hz); phase is integrated
        /// so sweeps are smooth.</summary>
        public static float[] Tone(float seconds, Func<float, float> freq, Wave wave = Wave.Sine, float pulseWidth = 0.5f)
        {
            var b = new float[Samples(seconds)];
            double phase = 0;
            for (int i = 0; i < b.Length; i++)
            {
                float t = i / (float)SampleRate;
                phase += freq(t) / SampleRate;
                phase -= Math.Floor(phase);
                float p = (float)phase;
                b[i] = wave switch
                {
                    Wave.Sine => MathF.Sin(p * MathF.Tau),
                    Wave.Square => p < pulseWidth ? 1f : -1f,
                    Wave.Saw => 2f * p - 1f,
                    _ => 1f - 4f * MathF.Abs(p - 0.5f),
                };
            }
            return b;
        }

        public static float[] Tone(float seconds, float freq, Wave wave = Wave.Sine) => Tone(seconds, _ => freq, wave);

        /// <summary>Exponential glide from f0 to f1 over the buffer.</summary>
        public static Func<float, float> Glide(float f0, float f1, float seconds) =>
            t => f0 * MathF.Pow(f1 / f0, Math.Clamp(t / seconds, 0f, 1f));

        /// <summary>Attack-decay-sustain-release envelope, in place. Sustain lasts until <c>length − release</c>.</summary>
        public static float[] Adsr(float[] b, float attack, float decay, float sustain, float release)
        {
            float len = b.Length / (float)SampleRate;
            for (int i = 0; i < b.Length; i++)
            {
                float t = i / (float)SampleRate;
                float g;
                if (t < attack) g = t / Math.Max(attack, 1e-5f);
                else if (t < attack + decay) g = 1f - (1f - sustain) * (t - attack) / Math.Max(decay, 1e-5f);
                else g = sustain;
                float relStart = len - release;
                if (t > relStart) g *= Math.Max(0f, (len - t) / Math.Max(release, 1e-5f));
                b[i] *= g;
            }
            return b;
        }

        /// <summary>Exponential decay with the given time constant, after a short linear attack.</summary>
        public static float[] Decay(float[] b, float tau, float attack = 0.002f)
        {
            for (int i = 0; i < b.Length; i++)
            {
                float t = i / (float)SampleRate;
                float a = t < attack ? t / attack : 1f;
                b[i] *= a * MathF.Exp(-t / tau);
            }
            return b;
        }

        /// <summary>One-pole low-pass with a cutoff that may change over time.</summary>
        public static float[] LowPass(float[] b, Func<float, float> cutoff)
        {
            float y = 0;
            for (int i = 0; i < b.Length; i++)
            {
                float fc = Math.Clamp(cutoff(i / (float)SampleRate), 10f, SampleRate * 0.45f);
                float a = 1f - MathF.Exp(-MathF.Tau * fc / SampleRate);
                y += a * (b[i] - y);
                b[i] = y;
            }
            return b;
        }

        public static float[] LowPass(float[] b, float cutoff) => LowPass(b, _ => cutoff);

        public static float[] HighPass(float[] b, float cutoff)
        {
            float a = MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            float prevX = 0, y = 0;
            for (int i = 0; i < b.Length; i++)
            {
                float x = b[i];
                y = a * (y + x - prevX);
                prevX = x;
                b[i] = y;
            }
            return b;
        }

        /// <summary>A resonant band-pass (state-variable filter) with a moving centre; used for formants and swooshes.</summary>
        public static float[] BandPass(float[] input, Func<float, float> centre, float q)
        {
            var o = new float[input.Length];
            float low = 0, band = 0;
            float damp = 1f / Math.Max(q, 0.5f);
            for (int i = 0; i < input.Length; i++)
            {
                float fc = Math.Clamp(centre(i / (float)SampleRate), 20f, SampleRate * 0.2f);
                float f = 2f * MathF.Sin(MathF.PI * fc / SampleRate);
                low += f * band;
                float high = input[i] - low - damp * band;
                band += f * high;
                o[i] = band;
            }
            return o;
        }

        public static float[] BandPass(float[] input, float centre, float q) => BandPass(input, _ => centre, q);

        public static float[] Gain(float[] b, float g)
        {
            for (int i = 0; i < b.Length; i++) b[i] *= g;
            return b;
        }

        /// <summary>Soft saturation for grit (tanh drive).</summary>
        public static float[] Drive(float[] b, float drive)
        {
            float norm = MathF.Tanh(drive);
            for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) / norm;
            return b;
        }

        /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at <paramref name="atSeconds"/>,
        /// growing the destination when needed.</summary>
        public static float[] Mix(float[] dst, float[] src, float atSeconds = 0, float gain = 1)
        {
            int off = Math.Max(0, (int)(atSeconds * SampleRate));
            if (off + src.Length > dst.Length) Array.Resize(ref dst, off + src.Length);
            for (int i = 0; i < src.Length; i++) dst[off + i] += src[i] * gain;
            return dst;
        }

        public static float[] Multiply(float[] a, float[] b)
        {
            int n = Math.Min(a.Length, b.Length);
            var o = new float[n];
            for (int i = 0; i < n; i++) o[i] = a[i] * b[i];
            return o;
        }

        /// <summary>Feedback echo: a cheap sense of space for chimes and voices.</summary>
        public static float[] Echo(float[] b, float delaySeconds, float feedback, int repeats = 3)
        {
            int d = (int)(delaySeconds * SampleRate);
            var o = new float[b.Length + d * repeats];
            Array.Copy(b, o, b.Length);
            for (int i = d; i < o.Length; i++) o[i] += o[i - d] * feedback;
            return o;
        }

        /// <summary>Scales to the given peak and fades the last few milliseconds so no clip ends on a click.</summary>
        public static float[] Normalize(float[] b, float peak = 0.9f)
        {
            float max = 0;
            foreach (var v in b) max = Math.Max(max, MathF.Abs(v));
            if (max > 1e-6f) Gain(b, peak / max);
            int fade = Math.Min(b.Length, SampleRate / 200);
            for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
            return b;
        }

        public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
    }
}
