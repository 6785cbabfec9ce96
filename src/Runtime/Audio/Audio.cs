namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Plays sounds through the platform's backend (silent and recording when there is none). Sound
    /// effects and interface sounds go through the "sfxVol" group, music through "musicVol"; see
    /// <see cref="AudioMixer"/>.
    /// </summary>
    public static class Audio
    {
        static IAudioBackend _backend = new RecordingAudioBackend();

        public static IAudioBackend Backend => _backend;
        /// <summary>The silent backend, when it is the one in use; null with a real device.</summary>
        public static RecordingAudioBackend Recorder => _backend as RecordingAudioBackend;

        public static AudioClip CurrentMusic { get; private set; }

        internal static void Attach(IAudioBackend backend)
        {
            _backend = backend ?? new RecordingAudioBackend();
            AudioMixer.PushAll();
        }

        public static void PlaySfx(AudioClip clip, float pitch = 1f, float volume = 1f) => OneShot(clip, AudioGroup.Sfx, pitch, volume);

        /// <summary>An interface sound (button presses and the like), through the effects group.</summary>
        public static void PlayUI(AudioClip clip, float volume = 1f) => OneShot(clip, AudioGroup.UI, 1f, volume);

        static void OneShot(AudioClip clip, AudioGroup group, float pitch, float volume)
        {
            if (clip == null) return;
            if (!(pitch > 0f) || !float.IsFinite(pitch)) pitch = 1f;
            try { _backend.PlayOneShot(clip, group, pitch, Math.Clamp(volume, 0f, 1f)); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "sound"); }
        }

        /// <summary>Replaces the music; playing the clip already playing does not restart it.</summary>
        public static void PlayMusic(AudioClip clip, bool loop = true, float volume = 1f)
        {
            if (clip == null) { StopMusic(); return; }
            if (ReferenceEquals(clip, CurrentMusic)) return;
            CurrentMusic = clip;
            try { _backend.PlayMusic(clip, loop, Math.Clamp(volume, 0f, 1f)); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "music"); }
        }

        public static void StopMusic()
        {
            CurrentMusic = null;
            try { _backend.StopMusic(); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "music"); }
        }

        internal static void Update()
        {
            try { _backend.Update(); }
            catch (Exception e) when (!Engine.StrictExceptions) { Log.Error(e, "sound update"); }
        }

        internal static void Reset()
        {
            CurrentMusic = null;
            AudioMixer.Reset();
            _backend = new RecordingAudioBackend();
        }
    }
}
