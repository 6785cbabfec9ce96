namespace Pelmaviston.Runtime
{
    /// <summary>
    /// The mixer's exposed parameters, in decibels: "musicVol" for the music group and "sfxVol" for effects
    /// and interface sounds. 0 dB is full volume; −80 dB or lower is silence.
    /// </summary>
    public static class AudioMixer
    {
        public const string MusicVolume = "musicVol";
        public const string SfxVolume = "sfxVol";
        public const float SilentDb = -80f;

        static readonly Dictionary<string, float> _values = new() { [MusicVolume] = 0f, [SfxVolume] = 0f };

        /// <summary>Sets an exposed parameter; false (with a warning) for a name the mixer does not expose.</summary>
        public static bool SetFloat(string name, float decibels)
        {
            if (name == null || !_values.ContainsKey(name))
            {
                Log.Warning($"AudioMixer has no parameter \"{name}\"");
                return false;
            }
            if (float.IsNaN(decibels)) decibels = SilentDb;
            _values[name] = Math.Clamp(decibels, SilentDb, 20f);
            Push(name);
            return true;
        }

        public static bool GetFloat(string name, out float decibels)
        {
            if (name != null && _values.TryGetValue(name, out decibels)) return true;
            decibels = 0;
            return false;
        }

        /// <summary>Linear gain of a decibel value: 10^(dB/20), and 0 at −80 dB or below.</summary>
        public static float ToGain(float decibels) => decibels <= SilentDb ? 0f : MathF.Pow(10f, decibels / 20f);

        /// <summary>The linear gain a group currently plays at.</summary>
        public static float GroupGain(AudioGroup group) => ToGain(_values[group == AudioGroup.Music ? MusicVolume : SfxVolume]);

        static void Push(string name)
        {
            var backend = Audio.Backend;
            try
            {
                if (name == MusicVolume) backend.SetGroupVolume(AudioGroup.Music, ToGain(_values[name]));
                else
                {
                    backend.SetGroupVolume(AudioGroup.Sfx, ToGain(_values[name]));
                    backend.SetGroupVolume(AudioGroup.UI, ToGain(_values[name]));
                }
            }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "mixer"); }
        }

        internal static void PushAll()
        {
            Push(MusicVolume);
            Push(SfxVolume);
        }

        internal static void Reset()
        {
            _values[MusicVolume] = 0f;
            _values[SfxVolume] = 0f;
        }
    }
}
