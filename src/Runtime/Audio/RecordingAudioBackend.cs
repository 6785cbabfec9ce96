namespace Pelmaviston.Runtime
{
    /// <summary>A sound that was started, as the silent backend saw it.</summary>
    public readonly record struct PlayedSound(AudioClip clip, AudioGroup group, float pitch, float volume, int frame);

    /// <summary>The silent default backend: plays nothing, remembers everything, so tests can check what would have sounded.</summary>
    public sealed class RecordingAudioBackend : IAudioBackend
    {
        public List<PlayedSound> Played { get; } = new();
        public AudioClip Music { get; private set; }
        public bool MusicLoops { get; private set; }
        public float MusicVolume { get; private set; }
        public Dictionary<AudioGroup, float> GroupVolumes { get; } = new() { [AudioGroup.Music] = 1f, [AudioGroup.Sfx] = 1f, [AudioGroup.UI] = 1f };

        public void PlayOneShot(AudioClip clip, AudioGroup group, float pitch, float volume) =>
            Played.Add(new PlayedSound(clip, group, pitch, volume, Time.frameCount));

        public void PlayMusic(AudioClip clip, bool loop, float volume)
        {
            Music = clip;
            MusicLoops = loop;
            MusicVolume = volume;
            Played.Add(new PlayedSound(clip, AudioGroup.Music, 1f, volume, Time.frameCount));
        }

        public void StopMusic() => Music = null;

        public void SetGroupVolume(AudioGroup group, float volume) => GroupVolumes[group] = volume;
    }
}
