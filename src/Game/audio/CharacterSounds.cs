using System;
using System.Collections.Generic;
using static Utils.Voice;

namespace Utils
{
    /// <summary>
    /// What a match character says: a reaction for each mood and a call-out for each booster, spoken by one of
    /// a few voices (a character's voice follows from its catalogue id). Each phrase has two takes so a repeated
    /// reaction does not sound canned; the pick between them is presentation only.
    /// </summary>
    public static class CharacterSounds
    {
        public static readonly Speaker[] Speakers =
        {
            new Speaker(210f, 1.0f, 0f),     // round, friendly
            new Speaker(320f, 1.25f, 0f),    // small and bright
            new Speaker(140f, 0.85f, 0.12f), // big and gruff
            new Speaker(260f, 1.1f, 0.04f),  // quick and cheeky
        };

        public static Speaker SpeakerFor(long characterId) => Speakers[(int)(Math.Abs(characterId) % Speakers.Length)];

        /// <summary>The mood names the animator uses; "Idle" has no line.</summary>
        public static readonly string[] Moods = { "Sad", "Happy", "Hey", "Angry" };

        static Syllable S(Vowel a, Vowel b, float p0, float p1, float sec, float gap = 0.04f, bool breathy = false) =>
            new Syllable(a, b, p0, p1, sec, gap, breathy);

        public static List<Syllable> MoodPhrase(string mood, int take) => (mood, take % 2) switch
        {
            ("Sad", 0) => new() { S(O, U, 1.0f, 0.7f, 0.55f, 0.05f, true), S(U, U, 0.75f, 0.6f, 0.4f) },
            ("Sad", _) => new() { S(A, U, 0.95f, 0.65f, 0.7f, 0.0f, true) },
            ("Happy", 0) => new() { S(E, A, 1.2f, 1.5f, 0.14f), S(A, I, 1.4f, 1.9f, 0.3f) },
            ("Happy", _) => new() { S(I, I, 1.5f, 1.6f, 0.1f), S(I, I, 1.6f, 1.8f, 0.1f), S(A, A, 1.7f, 2.1f, 0.28f) },
            ("Hey", 0) => new() { S(E, I, 1.1f, 1.45f, 0.28f) },
            ("Hey", _) => new() { S(O, I, 1.0f, 1.5f, 0.16f, 0.03f), S(E, I, 1.2f, 1.4f, 0.18f) },
            ("Angry", 0) => new() { S(A, A, 0.8f, 0.7f, 0.2f, 0.02f), S(O, A, 0.9f, 0.6f, 0.35f) },
            ("Angry", _) => new() { S(U, A, 0.7f, 0.75f, 0.5f, 0.0f, true) },
            _ => null,
        };

        /// <summary>Booster call-outs by booster kind value: excited, rising, with a shape that hints at the effect
        /// (a long build for the slow ones, a bark for the quick ones).</summary>
        public static List<Syllable> BoosterPhrase(int boosterType, int take)
        {
            float lift = take % 2 == 0 ? 1f : 1.08f;
            return boosterType switch
            {
                0 => new() { S(A, A, 1.0f * lift, 1.1f, 0.12f), S(A, A, 1.1f * lift, 1.25f, 0.12f), S(O, O, 1.3f, 1.7f, 0.3f) }, // ha-ha-hoo!
                1 => new() { S(U, A, 1.2f * lift, 1.5f, 0.18f), S(A, E, 1.4f, 1.2f, 0.2f) },
                2 => new() { S(O, O, 1.0f * lift, 1.4f, 0.2f), S(A, I, 1.3f, 1.8f, 0.25f) },
                3 => new() { S(A, A, 0.9f * lift, 0.9f, 0.35f, 0.08f), S(O, U, 1.2f, 1.6f, 0.35f) },
                4 => new() { S(O, A, 1.1f * lift, 1.5f, 0.25f), S(A, A, 1.5f, 1.3f, 0.2f) },
                5 => new() { S(A, E, 1.0f * lift, 1.6f, 0.2f), S(E, I, 1.6f, 2.0f, 0.3f) },
                6 => new() { S(I, A, 1.4f * lift, 1.0f, 0.3f, 0.02f), S(U, U, 1.0f, 0.9f, 0.2f) },
                7 => new() { S(A, A, 0.8f * lift, 0.75f, 0.15f), S(A, A, 0.9f, 0.7f, 0.15f), S(O, A, 1.0f, 1.3f, 0.3f) },
                8 => new() { S(U, I, 1.2f * lift, 1.9f, 0.35f) },
                9 => new() { S(U, U, 1.0f * lift, 1.0f, 0.2f, 0.08f), S(U, O, 1.1f, 0.9f, 0.3f) },
                10 => new() { S(E, E, 1.1f * lift, 1.1f, 0.1f), S(O, O, 1.2f, 1.9f, 0.4f) },
                11 => new() { S(A, A, 0.75f * lift, 0.7f, 0.4f, 0.02f, true), S(A, O, 0.9f, 1.2f, 0.25f) },
                _ => null,
            };
        }

        public static float[] RenderMood(long characterId, string mood, int take)
        {
            var phrase = MoodPhrase(mood, take);
            return phrase == null ? null : Speak(SpeakerFor(characterId), phrase, new Synth((uint)(characterId * 7919 + take * 31 + mood.Length) | 1u));
        }

        public static float[] RenderBooster(long characterId, int boosterType, int take)
        {
            var phrase = BoosterPhrase(boosterType, take);
            return phrase == null ? null : Speak(SpeakerFor(characterId), phrase, new Synth((uint)(characterId * 104729 + boosterType * 97 + take) | 1u));
        }
    }
}
