namespace Pelmaviston.Runtime
{
    /// <summary>Which mixer group a sound plays through.</summary>
    public enum AudioGroup { Music, Sfx, UI }

    /// <summary>
    /// The sound device as the runtime drives it. The window implements it over its audio library; the
    /// default is <see cref="RecordingAudioBackend"/>, silent.
    /// Volumes are linear gains (0..1, already combined from the mixer's decibels).
    /// </summary>
    public interface IAudioBackend
    {
        /// <summary>Starts a one-shot sound.</summary>
        void PlayOneShot(AudioClip clip, AudioGroup group, float pitch, float volume);
        /// <summary>Replaces the music with this clip.</summary>
        void PlayMusic(AudioClip clip, bool loop, float volume);
        void StopMusic();
        /// <summary>Called when a group's gain changes (the mixer's "musicVol"/"sfxVol").</summary>
        void SetGroupVolume(AudioGroup group, float volume);
        /// <summary>Called once per fixed step so a streaming backend can feed its device.</summary>
        void Update() { }
    }
}
