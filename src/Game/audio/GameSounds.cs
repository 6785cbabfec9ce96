using System.Collections.Generic;
using Pelmaviston.Runtime;

namespace Utils
{
    /// <summary>
    /// The game's synthesised clips, rendered on first use and kept for the process. Which take of a
    /// character line plays is presentation and uses the engine's own random, never a seeded generator.
    /// </summary>
    public static class GameSounds
    {
        static readonly Dictionary<string, AudioClip> _clips = new();
        static readonly System.Random _takes = new();

        public static AudioClip Get(string name)
        {
            lock (_clips)
            {
                if (!_clips.TryGetValue(name, out var clip))
                {
                    clip = AudioClip.Create(name, SoundBank.Render(name), 1, Synth.SampleRate);
                    _clips[name] = clip;
                }
                return clip;
            }
        }

        /// <summary>
        /// Renders a clip ahead of its first use (from a worker: rendering takes up to tens of milliseconds, a frame's
        /// worth). It renders outside the lock, so a frame asking for another clip meanwhile is not held; a clip asked
        /// for while it renders is rendered there too, and the first one in is kept.
        /// </summary>
        public static void Prepare(string name)
        {
            lock (_clips)
                if (_clips.ContainsKey(name)) return;
            var clip = AudioClip.Create(name, SoundBank.Render(name), 1, Synth.SampleRate);
            lock (_clips) _clips.TryAdd(name, clip);
        }

        public static void PlaySfx(string name, float pitch = 1f) => Audio.PlaySfx(Get(name), pitch);

        public static void PlayUI(string name) => Audio.PlayUI(Get(name));

        /// <summary>The clips of one mood of a character (two takes), or none for a mood without a line.</summary>
        public static List<AudioClip> MoodClips(long characterId, string mood)
        {
            var list = new List<AudioClip>();
            for (int take = 0; take < 2; take++)
            {
                string key = "mood_" + characterId % CharacterSounds.Speakers.Length + "_" + mood + "_" + take;
                lock (_clips)
                {
                    if (!_clips.TryGetValue(key, out var clip))
                    {
                        var samples = CharacterSounds.RenderMood(characterId, mood, take);
                        if (samples == null) return list;
                        _clips[key] = clip = AudioClip.Create(key, samples, 1, Synth.SampleRate);
                    }
                    list.Add(clip);
                }
            }
            return list;
        }

        public static List<AudioClip> BoosterClips(long characterId, int boosterType)
        {
            var list = new List<AudioClip>();
            for (int take = 0; take < 2; take++)
            {
                string key = "booster_" + characterId % CharacterSounds.Speakers.Length + "_" + boosterType + "_" + take;
                lock (_clips)
                {
                    if (!_clips.TryGetValue(key, out var clip))
                    {
                        var samples = CharacterSounds.RenderBooster(characterId, boosterType, take);
                        if (samples == null) return list;
                        _clips[key] = clip = AudioClip.Create(key, samples, 1, Synth.SampleRate);
                    }
                    list.Add(clip);
                }
            }
            return list;
        }

        public static int PresentationRandom(int count) { lock (_takes) return _takes.Next(count); }
    }
}
