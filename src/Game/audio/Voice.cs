using System;
using System.Collections.Generic;

namespace Utils
{
    /// <summary>
    /// A cartoon voice: a buzzing glottal source shaped by three moving formants, spoken as a list of syllables.
    /// The characters' reactions and booster call-outs are phrases in this voice, so each character sounds like
    /// one creature with its own pitch and timbre.
    /// </summary>
    public static class Voice
    {
        public readonly struct Vowel
        {
            public readonly float f1, f2, f3;
            public Vowel(float f1, float f2, float f3) { this.f1 = f1; this.f2 = f2; this.f3 = f3; }

            public static Vowel Lerp(Vowel a, Vowel b, float t) =>
                new Vowel(a.f1 + (b.f1 - a.f1) * t, a.f2 + (b.f2 - a.f2) * t, a.f3 + (b.f3 - a.f3) * t);
        }

        public static readonly Vowel A = new Vowel(800, 1200, 2500);
        public static readonly Vowel E = new Vowel(500, 1800, 2500);
        public static readonly Vowel I = new Vowel(300, 2300, 3000);
        public static readonly Vowel O = new Vowel(450, 800, 2600);
        public static readonly Vowel U = new Vowel(325, 700, 2500);

        /// <summary>One syllable: a glide from one vowel to another while the pitch moves from
        /// <c>pitch0</c> to <c>pitch1</c> (multiples of the speaker's base pitch).</summary>
        public readonly struct Syllable
        {
            public readonly Vowel from, to;
            public readonly float pitch0, pitch1, seconds, gapAfter;
            public readonly bool breathy;

            public Syllable(Vowel from, Vowel to, float pitch0, float pitch1, float seconds, float gapAfter = 0.03f, bool breathy = false)
            {
                this.from = from; this.to = to; this.pitch0 = pitch0; this.pitch1 = pitch1;
                this.seconds = seconds; this.gapAfter = gapAfter; this.breathy = breathy;
            }
        }

        /// <summary>Who is speaking: base pitch in Hz, a formant shift (bigger is a smaller creature), growl amount.</summary>
        public readonly struct Speaker
        {
            public readonly float basePitch, formantShift, growl;
            public Speaker(float basePitch, float formantShift, float growl) { this.basePitch = basePitch; this.formantShift = formantShift; this.growl = growl; }
        }

        public static float[] Speak(Speaker who, IReadOnlyList<Syllable> phrase, Synth synth)
        {
            var output = new float[1];
            float at = 0;
            foreach (var s in phrase)
            {
                Mix(ref output, Syllabify(who, s, synth), at);
                at += s.seconds + s.gapAfter;
            }
            return Synth.Normalize(Synth.Echo(output, 0.09f, 0.18f, 2), 0.85f);
        }

        static void Mix(ref float[] dst, float[] src, float at) => dst = Synth.Mix(dst, src, at);

        static float[] Syllabify(Speaker who, Syllable s, Synth synth)
        {
            int n = Synth.Samples(s.seconds);
            var source = new float[n];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Synth.SampleRate;
                float k = t / s.seconds;
                float vibrato = 1f + 0.02f * MathF.Sin(MathF.Tau * 5.5f * t);
                float f0 = who.basePitch * (s.pitch0 + (s.pitch1 - s.pitch0) * k) * vibrato;
                phase += f0 / Synth.SampleRate;
                phase -= Math.Floor(phase);
                // A rounded pulse: richer than a sine, softer than a saw.
                float p = (float)phase;
                float pulse = p < 0.4f ? MathF.Sin(p / 0.4f * MathF.PI) : -0.25f;
                float noise = synth.Noise() * (s.breathy ? 0.35f : 0.06f);
                float growl = who.growl > 0 ? 1f + who.growl * MathF.Sin(MathF.Tau * 31f * t) : 1f;
                source[i] = (pulse + noise) * growl;
            }
            float F(float k, Func<Vowel, float> pick) => pick(Vowel.Lerp(s.from, s.to, Math.Clamp(k, 0f, 1f))) * who.formantShift;
            var f1 = Synth.BandPass(source, t => F(t / s.seconds, v => v.f1), 6f);
            var f2 = Synth.BandPass(source, t => F(t / s.seconds, v => v.f2), 8f);
            var f3 = Synth.BandPass(source, t => F(t / s.seconds, v => v.f3), 10f);
            var o = new float[n];
            for (int i = 0; i < n; i++) o[i] = f1[i] + 0.55f * f2[i] + 0.25f * f3[i];
            if (who.growl > 0) Synth.Drive(o, 1f + who.growl * 4f);
            return Synth.Adsr(o, 0.02f, 0.05f, 0.85f, Math.Min(0.08f, s.seconds * 0.4f));
        }
    }
}
