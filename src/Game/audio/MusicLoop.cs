using System;
using static Utils.Synth;

namespace Utils
{
    /// <summary>
    /// The match's music loop: four bars at 112 beats a minute of a plucked, hammered-string melody over a
    /// drone bass and a hand-drum pattern, in a mode with an augmented second. The loop is cut on a bar line
    /// and its tails are folded back into its start, so it repeats without a seam.
    /// </summary>
    public static class MusicLoop
    {
        const float Bpm = 112f;
        const int Bars = 4;

        // D Eb F# G A Bb C, as midi note numbers around the fourth octave.
        static readonly int[] Mode = { 62, 63, 66, 67, 69, 70, 72, 74, 75, 78, 79 };

        // Melody as (beat, degree, length in beats); degree indexes Mode.
        static readonly (float beat, int degree, float len)[] Melody =
        {
            (0, 4, 0.5f), (0.5f, 3, 0.5f), (1, 2, 0.5f), (1.5f, 3, 0.5f), (2, 4, 1), (3, 5, 0.5f), (3.5f, 4, 0.5f),
            (4, 3, 0.5f), (4.5f, 2, 0.5f), (5, 1, 0.5f), (5.5f, 2, 0.5f), (6, 0, 1.5f), (7.5f, 2, 0.5f),
            (8, 4, 0.5f), (8.5f, 6, 0.5f), (9, 7, 0.5f), (9.5f, 6, 0.5f), (10, 5, 0.5f), (10.5f, 4, 0.5f), (11, 3, 1),
            (12, 2, 0.5f), (12.5f, 3, 0.5f), (13, 4, 0.5f), (13.5f, 3, 0.25f), (13.75f, 2, 0.25f), (14, 1, 1), (15, 0, 1),
        };

        public static float[] Render(Synth s)
        {
            float beat = 60f / Bpm;
            float length = Bars * 4 * beat;
            var mix = new float[Samples(length + 2f)];

            foreach (var (b, degree, len) in Melody)
            {
                var note = Pluck(s, Midi(Mode[degree]), Math.Max(0.6f, len * beat * 2f));
                mix = Mix(mix, note, b * beat, 0.5f);
                // The hammered string's tremolo on long notes: two soft repeats.
                if (len >= 1f)
                {
                    mix = Mix(mix, Pluck(s, Midi(Mode[degree]), 0.5f), (b + 0.25f) * beat, 0.18f);
                    mix = Mix(mix, Pluck(s, Midi(Mode[degree]), 0.5f), (b + 0.5f) * beat, 0.15f);
                }
            }

            for (int bar = 0; bar < Bars; bar++)
            {
                int root = bar == 2 ? 55 - 12 : 50 - 12;
                var drone = Tone(4 * beat, Midi(root), Wave.Triangle);
                drone = Mix(drone, Tone(4 * beat, Midi(root + 7), Wave.Sine), 0, 0.35f);
                Adsr(drone, 0.05f, 0.3f, 0.7f, 0.3f);
                mix = Mix(mix, drone, bar * 4 * beat, 0.32f);

                // Hand drum: deep stroke on 1 and 3-and, rim taps between.
                float[] dom = { 0, 2.5f };
                float[] bak = { 1, 1.5f, 3, 3.5f, 3.75f };
                foreach (var d in dom) mix = Mix(mix, Dom(), (bar * 4 + d) * beat, 0.55f);
                foreach (var k in bak) mix = Mix(mix, Bak(s), (bar * 4 + k) * beat, 0.3f);
            }

            // Fold everything past the loop point back to its start so the repeat is seamless.
            int n = Samples(length);
            var loop = new float[n];
            for (int i = 0; i < mix.Length; i++) loop[i % n] += mix[i];
            float max = 0;
            foreach (var v in loop) max = Math.Max(max, MathF.Abs(v));
            return max > 0 ? Gain(loop, 0.7f / max) : loop;
        }

        /// <summary>Karplus–Strong string: a burst of noise circulating through a damped delay line.</summary>
        static float[] Pluck(Synth s, float freq, float seconds)
        {
            int period = Math.Max(2, (int)(SampleRate / freq));
            var line = new float[period];
            for (int i = 0; i < period; i++) line[i] = s.Noise();
            var o = new float[Samples(seconds)];
            int idx = 0;
            for (int i = 0; i < o.Length; i++)
            {
                int next = (idx + 1) % period;
                float v = 0.498f * (line[idx] + line[next]);
                o[i] = line[idx];
                line[idx] = v;
                idx = next;
            }
            return Adsr(HighPass(o, 120), 0.001f, 0.05f, 1f, 0.1f);
        }

        static float[] Dom() => Decay(Tone(0.4f, Glide(120, 65, 0.12f)), 0.12f, 0.002f);

        static float[] Bak(Synth s) =>
            Decay(Mix(BandPass(s.NoiseBuffer(0.08f), 3200, 3), Tone(0.08f, 620), 0, 0.4f), 0.018f, 0.0005f);
    }
}
