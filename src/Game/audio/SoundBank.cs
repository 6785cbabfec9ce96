/*
 * Synthesises the game's effect sounds as sample arrays, building them from tones, filtered noise
 * and voice syllables. Render turns a name into a seed, creates a Synth from it and picks the
 * recipe; GameSounds wraps the result in an AudioClip. A typical recipe shapes its layers
 * separately, mixes them at offsets in seconds and sets the final level last. Recipes that take
 * the Synth draw their noise from it in sequence, so reordering, adding or removing a draw changes
 * the noise that follows.
 */
using System;
using System.Collections.Generic;
using static Utils.Synth;

namespace Utils
{
    /// <summary>
    /// The recipes of every effect sound: each name renders the same samples on every run. Rendering is
    /// lazy and cached by <see cref="GameSounds"/>; the recipes themselves hold no state.
    /// </summary>
    public static class SoundBank
    {
        /// <summary>
        /// These names must stay compile-time constants because Render matches on them as switch
        /// patterns. The text also seeds the noise and is the cache key in GameSounds, so editing a
        /// string alters the sound of any recipe that uses noise.
        /// </summary>
        public const string Explosion = "explosion";
        public const string BigExplosion = "big_explosion";
        public const string Fuse = "fuse";
        public const string Whoosh = "whoosh";
        public const string Rocket = "rocket";
        public const string Laser = "laser";
        public const string LaserCharge = "laser_charge";
        public const string Quack = "quack";
        public const string Pop = "pop";
        public const string ChargeUp = "charge_up";
        public const string ReadyChime = "ready_chime";
        public const string Click = "click";
        public const string Shot = "shot";
        public const string Splat = "splat";
        public const string Marker = "marker";
        public const string Poison = "poison";
        public const string Bite = "bite";
        public const string Magic = "magic";
        public const string Hoot = "hoot";
        public const string Squeak = "squeak";
        public const string Shuffle = "shuffle";
        public const string Hammer = "hammer";
        public const string Sparkle = "sparkle";
        public const string Music = "music_loop";

        /// <summary>
        /// A new sound needs a constant, an entry here and an arm in Render; the compiler does not
        /// check that the three agree.
        /// </summary>
        public static readonly string[] All =
        {
            Explosion, BigExplosion, Fuse, Whoosh, Rocket, Laser, LaserCharge, Quack, Pop, ChargeUp, ReadyChime, Click,
            Shot, Splat, Marker, Poison, Bite, Magic, Hoot, Squeak, Shuffle, Hammer, Sparkle, Music,
        };

        /// <summary>
        /// Creates a fresh Synth per call, so one sound's noise does not depend on what was
        /// rendered before it. An unknown name throws ArgumentException, and a null name already
        /// fails while being hashed.
        /// </summary>
        public static float[] Render(string name)
        {
            var s = new Synth((uint)name.GetHashCodeStable());
            return name switch
            {
                Explosion => RenderExplosion(s, 0.9f, 1f),
                BigExplosion => RenderExplosion(s, 1.8f, 1.6f),
                Fuse => RenderFuse(s),
                Whoosh => RenderWhoosh(s, 0.55f, 350, 2600),
                Rocket => RenderRocket(s),
                Laser => RenderLaser(s),
                LaserCharge => RenderLaserCharge(),
                Quack => RenderQuack(s),
                Pop => RenderPop(),
                ChargeUp => RenderChargeUp(),
                ReadyChime => RenderChime(),
                Click => RenderClick(s),
                Shot => RenderShot(s),
                Splat => RenderSplat(s),
                Marker => RenderMarker(s),
                Poison => RenderPoison(s),
                Bite => RenderBite(s),
                Magic => RenderMagic(),
                Hoot => RenderHoot(s),
                Squeak => RenderSqueak(),
                Shuffle => RenderShuffle(s),
                Hammer => RenderHammer(s),
                Sparkle => RenderSparkle(s),
                Music => MusicLoop.Render(s),
                _ => throw new ArgumentException("no sound named " + name),
            };
        }

        /// <summary>
        /// A larger size slows the darkening, lowers the thump and lengthens its decay. At 0.25 s
        /// the cutoff is about 1990 for size 1 and about 2830 for size 1.6, whose thump starts near
        /// 69 instead of 110.
        /// </summary>
        static float[] RenderExplosion(Synth s, float seconds, float size)
        {
            // Body: noise whose brightness falls away; thump: a sinking sine; crackle: sparse clicks.
            var body = LowPass(s.NoiseBuffer(seconds), t => 5000f * MathF.Exp(-t * 4f / size) + 150f);
            // The result is dropped here, so this relies on Decay shaping the buffer in place.
            Decay(body, 0.22f * size, 0.004f);
            var thump = Decay(Tone(seconds, Glide(110f / size, 35f, 0.4f * size)), 0.18f * size, 0.003f);
            var crackle = new float[Samples(seconds)];
            for (int i = 0; i < crackle.Length; i++)
                if (s.Noise() > 0.992f) crackle[i] = s.Noise() * MathF.Exp(-i / (float)SampleRate * 3f);
            // Softens the single-sample clicks, which would otherwise be full-bandwidth spikes.
            crackle = LowPass(crackle, 3000);
            var o = Mix(Gain(body, 0.9f), thump, 0, 1.1f);
            o = Mix(o, crackle, 0.05f, 0.6f);
            // Drive comes before Normalize because distortion changes the peak that Normalize has
            // to set.
            return Normalize(Drive(o, 1.8f));
        }

        static float[] RenderFuse(Synth s)
        {
            // The band's centre sways between 2700 and 4300 about six times a second, which keeps
            // the hiss from sounding static.
            var hiss = BandPass(s.NoiseBuffer(1.0f), t => 3500f + 800f * MathF.Sin(t * 37f), 1.5f);
            // Sparks are added after the filter so they stay sharp, and before Adsr so they fade
            // in and out with the hiss.
            for (int i = 0; i < hiss.Length; i++)
                if (s.Noise() > 0.985f) hiss[i] += s.Noise() * 2f;
            return Normalize(Adsr(hiss, 0.05f, 0.1f, 0.8f, 0.15f), 0.6f);
        }

        /// <summary>
        /// The band centre climbs from f0 to f1 over the first 60% of the time, then drops back by
        /// 70% of that span. For 350 to 2600 it peaks at 2600 and ends at 2600 - 1575 = 1025.
        /// RenderRocket and RenderShuffle reuse this as a layer.
        /// </summary>
        static float[] RenderWhoosh(Synth s, float seconds, float f0, float f1)
        {
            var w = BandPass(s.NoiseBuffer(seconds), t =>
            {
                float k = t / seconds;
                return k < 0.6f ? f0 + (f1 - f0) * (k / 0.6f) : f1 - (f1 - f0) * 0.7f * ((k - 0.6f) / 0.4f);
            }, 2.5f);
            for (int i = 0; i < w.Length; i++)
            {
                float k = i / (float)w.Length;
                // The squared sine starts at zero, peaks halfway and returns to about zero, so the
                // noise has no click at either end.
                w[i] *= MathF.Sin(MathF.PI * k) * MathF.Sin(MathF.PI * k);
            }
            return Normalize(w, 0.7f);
        }

        static float[] RenderRocket(Synth s)
        {
            // The roar arrives already normalised, so the 0.35 given to the tone below is relative
            // to that fixed level.
            var roar = RenderWhoosh(s, 0.9f, 250, 1800);
            var tone = LowPass(Tone(0.9f, Glide(180, 720, 0.9f), Wave.Saw), 1400);
            Adsr(tone, 0.05f, 0.2f, 0.6f, 0.3f);
            return Normalize(Mix(roar, tone, 0, 0.35f), 0.8f);
        }

        static float[] RenderLaser(Synth s)
        {
            // Pitch falls from 2660 towards 260, passing about 1450 at 0.1 s before the warble,
            // which bends it 5% either way 60 times a second.
            var zap = Tone(0.45f, t => (2400f * MathF.Exp(-t * 7f) + 260f) * (1f + 0.05f * MathF.Sin(MathF.Tau * 60f * t)), Wave.Square, 0.3f);
            zap = LowPass(zap, 5000);
            Decay(zap, 0.2f);
            var buzz = Decay(BandPass(s.NoiseBuffer(0.45f), 1800, 3), 0.1f);
            return Normalize(Mix(Gain(zap, 0.7f), buzz, 0, 0.5f), 0.75f);
        }

        static float[] RenderLaserCharge()
        {
            // Pitch rises with the square of time, from 120 to 849 at 0.9 s, so the charge seems
            // to speed up; the filter below opens alongside it.
            var hum = Tone(0.9f, t => 120f + 900f * t * t, Wave.Saw);
            hum = LowPass(hum, t => 400f + 3000f * t);
            // The rate is multiplied by elapsed time inside the sine, so the tremolo actually
            // speeds up from 8 to 68 beats a second, not 38: the phase 8t + 30t²/T has the slope 8
            // + 60t/T.
            for (int i = 0; i < hum.Length; i++) hum[i] *= 0.5f + 0.5f * MathF.Sin(MathF.Tau * (8f + 30f * i / hum.Length) * i / SampleRate);
            return Normalize(Adsr(hum, 0.3f, 0.1f, 0.9f, 0.05f), 0.55f);
        }

        static float[] RenderQuack(Synth s)
        {
            var who = new Voice.Speaker(260f, 1.35f, 0.25f);
            var quack = new List<Voice.Syllable>
            {
                new Voice.Syllable(Voice.A, Voice.E, 1.15f, 0.85f, 0.16f, 0.07f, breathy: true),
                new Voice.Syllable(Voice.A, Voice.E, 1.25f, 0.9f, 0.18f),
            };
            var v = Voice.Speak(who, quack, s);
            // The low end is cut before Drive so that it does not feed the distortion.
            return Normalize(Drive(HighPass(v, 300), 2.2f), 0.8f);
        }

        static float[] RenderPop()
        {
            var p = Tone(0.09f, Glide(1100, 260, 0.06f));
            return Normalize(Decay(p, 0.025f, 0.001f), 0.8f);
        }

        static float[] RenderChargeUp()
        {
            // Both glides multiply their pitch by 6 over the same time, so the second tone stays a
            // fifth above the first throughout.
            var a = Tone(0.7f, Glide(220, 1320, 0.7f), Wave.Triangle);
            var b = Tone(0.7f, Glide(330, 1980, 0.7f), Wave.Sine);
            var o = Mix(a, b, 0, 0.4f);
            for (int i = 0; i < o.Length; i++) o[i] *= 0.6f + 0.4f * MathF.Sin(MathF.Tau * 14f * i / SampleRate);
            return Normalize(Adsr(o, 0.05f, 0.1f, 0.9f, 0.12f), 0.6f);
        }

        /// <summary>A bell: inharmonic partials, each decaying at its own rate.</summary>
        static float[] Bell(float freq, float seconds)
        {
            var o = new float[Samples(seconds)];
            (float ratio, float amp, float tau)[] partials = { (1f, 1f, 0.6f), (2.01f, 0.5f, 0.35f), (2.76f, 0.35f, 0.25f), (5.4f, 0.2f, 0.1f) };
            // For 440 the partials are 440, 884.4, 1214.4 and 2376. The higher ones are quieter
            // and have a shorter tau, so the bright strike gives way to the plain fundamental.
            foreach (var p in partials) o = Mix(o, Decay(Tone(seconds, freq * p.ratio), p.tau, 0.001f), 0, p.amp);
            return o;
        }

        static float[] RenderChime()
        {
            // One sample is enough to start with, as this relies on Mix returning a buffer long
            // enough for each late note; the result must therefore be reassigned.
            var o = new float[1];
            float[] notes = { 76, 79, 83, 88 };
            for (int i = 0; i < notes.Length; i++) o = Mix(o, Bell(Midi(notes[i]), 0.9f), i * 0.09f, 0.6f);
            // Echo runs on the finished arpeggio so the repeats carry all four notes, and
            // Normalize follows because overlapping repeats raise the peak.
            return Normalize(Echo(o, 0.14f, 0.25f, 3), 0.7f);
        }

        static float[] RenderClick(Synth s)
        {
            var tick = Decay(HighPass(s.NoiseBuffer(0.03f), 2000), 0.004f, 0.0005f);
            var tone = Decay(Tone(0.05f, 1800), 0.012f, 0.0005f);
            return Normalize(Mix(tick, tone, 0, 0.6f), 0.6f);
        }

        static float[] RenderShot(Synth s)
        {
            var pew = Decay(Tone(0.22f, Glide(1500, 380, 0.18f), Wave.Triangle), 0.08f);
            var air = Decay(BandPass(s.NoiseBuffer(0.2f), 2500, 2), 0.05f);
            return Normalize(Mix(pew, air, 0, 0.4f), 0.7f);
        }

        static float[] RenderSplat(Synth s)
        {
            // The cutoff falls from 2700 to about 950 within 0.1 s, turning a bright slap into a
            // dull one.
            var wet = LowPass(s.NoiseBuffer(0.3f), t => 2500f * MathF.Exp(-t * 12f) + 200f);
            Decay(wet, 0.08f);
            var blob = Decay(Tone(0.3f, Glide(420, 120, 0.12f)), 0.07f);
            return Normalize(Mix(wet, blob, 0, 0.8f), 0.7f);
        }

        static float[] RenderMarker(Synth s)
        {
            // A wooden knock with a sweet ring on top.
            var knock = Decay(BandPass(s.NoiseBuffer(0.15f), 900, 4), 0.03f, 0.0005f);
            var ring = Decay(Tone(0.4f, Midi(84)), 0.12f);
            return Normalize(Mix(knock, ring, 0, 0.3f), 0.7f);
        }

        static float[] RenderPoison(Synth s)
        {
            var o = new float[Samples(0.7f)];
            for (int k = 0; k < 7; k++)
            {
                // Maps noise, taken as -1 to 1, onto a start pitch of 300 to 800; the blip then
                // rises to 2.2 times that.
                float f = 300f + 500f * (0.5f + 0.5f * s.Noise());
                var blip = Decay(Tone(0.12f, Glide(f, f * 2.2f, 0.08f)), 0.04f);
                // The jitter of up to 0.02 s is under half the 0.085 s spacing, so blips keep
                // their order. The last ends by 0.65 s, inside the 0.7 s buffer.
                o = Mix(o, blip, k * 0.085f + 0.02f * s.Noise(), 0.7f);
            }
            var hiss = Decay(BandPass(s.NoiseBuffer(0.7f), 1200, 1.5f), 0.3f);
            return Normalize(Mix(o, hiss, 0, 0.25f), 0.7f);
        }

        static float[] RenderBite(Synth s)
        {
            var o = new float[Samples(0.5f)];
            for (int k = 0; k < 3; k++)
            {
                // A new noise buffer for each bite keeps the three crunches from being identical;
                // they get quieter at 1, 0.8 and 0.6.
                var crunch = Decay(LowPass(s.NoiseBuffer(0.12f), 2200), 0.03f, 0.001f);
                o = Mix(o, crunch, k * 0.07f, 1f - k * 0.2f);
            }
            var chomp = Decay(Tone(0.25f, Glide(160, 60, 0.2f)), 0.08f, 0.002f);
            return Normalize(Drive(Mix(o, chomp, 0, 1.2f), 2f), 0.85f);
        }

        static float[] RenderMagic()
        {
            var o = new float[1];
            float[] notes = { 72, 76, 79, 84, 88, 91, 96 };
            for (int i = 0; i < notes.Length; i++)
                o = Mix(o, Decay(Tone(0.5f, Midi(notes[i]), Wave.Triangle), 0.15f), i * 0.06f, 0.5f);
            return Normalize(Echo(o, 0.11f, 0.35f, 4), 0.65f);
        }

        static float[] RenderHoot(Synth s)
        {
            var who = new Voice.Speaker(330f, 0.7f, 0f);
            var hoot = new List<Voice.Syllable>
            {
                new Voice.Syllable(Voice.U, Voice.U, 1.0f, 0.92f, 0.22f, 0.12f),
                new Voice.Syllable(Voice.U, Voice.O, 1.05f, 0.88f, 0.38f),
            };
            // No Normalize follows, so the loudness is whatever Voice.Speak returns.
            return Voice.Speak(who, hoot, s);
        }

        static float[] RenderSqueak()
        {
            // The base pitch drifts from 700 to 900 over 0.4 s while the vibrato moves it 120
            // either way, 18 times a second.
            var sq = Tone(0.4f, t => 700f + 500f * t + 120f * MathF.Sin(MathF.Tau * 18f * t), Wave.Triangle);
            return Normalize(Adsr(sq, 0.02f, 0.1f, 0.7f, 0.1f), 0.55f);
        }

        static float[] RenderShuffle(Synth s)
        {
            var o = new float[1];
            for (int k = 0; k < 9; k++)
            {
                // Each flick sits 200 higher than the last, from 2000 to 3600, so the riffle
                // rises. The last one ends at 0.52 s, about when the whoosh below does.
                var flick = Decay(BandPass(s.NoiseBuffer(0.08f), 2000 + 200 * k, 3), 0.02f, 0.001f);
                o = Mix(o, flick, k * 0.055f, 0.8f);
            }
            return Normalize(Mix(o, RenderWhoosh(s, 0.5f, 500, 2200), 0, 0.5f), 0.7f);
        }

        static float[] RenderHammer(Synth s)
        {
            var thud = Decay(Tone(0.4f, Glide(140, 55, 0.15f)), 0.09f, 0.001f);
            var clank = Decay(Mix(Tone(0.5f, 1250f), Tone(0.5f, 1873f), 0, 0.7f), 0.12f, 0.001f);
            var hit = Decay(LowPass(s.NoiseBuffer(0.1f), 4000), 0.015f, 0.0005f);
            var o = Mix(Mix(thud, clank, 0, 0.35f), hit, 0, 0.8f);
            // Drive acts on the sum, so thud, clank and hit distort together as one blow.
            return Normalize(Drive(o, 1.5f), 0.85f);
        }

        static float[] RenderSparkle(Synth s)
        {
            var o = new float[1];
            for (int k = 0; k < 6; k++)
            {
                // The cast truncates, giving a random note from 88 upwards: noise of 0.5 makes 6 *
                // 0.75 = 4.5, so note 92. Notes may repeat.
                float f = Midi(88 + (int)(6 * (0.5f + 0.5f * s.Noise())));
                o = Mix(o, Decay(Tone(0.25f, f), 0.05f), k * 0.05f, 0.5f);
            }
            return Normalize(o, 0.5f);
        }

        /// <summary>
        /// Supplies Render's seed. The arithmetic relies on unchecked overflow, and the cast to int
        /// and back to uint keeps the same bits.
        /// </summary>
        static int GetHashCodeStable(this string text)
        {
            // FNV-1a: string.GetHashCode is randomised per process.
            uint h = 2166136261;
            foreach (char c in text) { h ^= c; h *= 16777619; }
            // Setting the low bit keeps the seed from being zero; two hashes that differ only in
            // that bit share a seed.
            return (int)(h | 1);
        }
    }
}
