/*
 * Plays sound effects and one music stream at a time on raylib's audio device. The constructor
 * opens the device and fixes the ready flag that guards every raylib call made afterwards. An
 * effect's clip is converted and loaded at its first play, then kept with its voices until Close,
 * while music is loaded anew at each start. Update has to be called regularly while music plays,
 * because it refills the stream's buffers.
 */
using Raylib_cs;

namespace Pelmaviston.Runtime
{
    /// <summary>
    /// Sound through raylib's audio device. Without a sound card the device is not ready and every call is
    /// silently ignored, so the game runs the same.
    /// </summary>
    internal sealed class RaylibAudio : IAudioBackend
    {
        const int Voices = 4;

        /// <summary>
        /// Voice 0 is the source sound itself; the others are aliases that share its sample data
        /// but play independently.
        /// </summary>
        sealed class ClipSounds
        {
            public Sound source;
            public Sound[] aliases;
            public int next;
        }

        readonly bool _ready;
        readonly Dictionary<AudioClip, ClipSounds> _sounds = new();
        /// <summary>
        /// Indexed by the integer value of AudioGroup, so a further group needs an entry here.
        /// </summary>
        readonly float[] _groupVolume = { 1, 1, 1 };
        Music _music;
        bool _hasMusic;
        float _musicVolume = 1;

        public bool Ready => _ready;

        public RaylibAudio()
        {
            try
            {
                Raylib.InitAudioDevice();
                _ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e)
            {
                Log.Warning("audio device unavailable: " + e.Message);
                _ready = false;
            }
            if (!_ready) Log.Info("audio: no sound device, playing silently");
        }

        ClipSounds Load(AudioClip clip)
        {
            if (_sounds.TryGetValue(clip, out var s)) return s;
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav16());
            var sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
            s = new ClipSounds { source = sound, aliases = new Sound[Voices] };
            s.aliases[0] = sound;
            for (int i = 1; i < Voices; i++) s.aliases[i] = Raylib.LoadSoundAlias(sound);
            _sounds[clip] = s;
            return s;
        }

        public void PlayOneShot(AudioClip clip, AudioGroup group, float pitch, float volume)
        {
            if (!_ready || clip == null) return;
            var s = Load(clip);
            // Round-robin voices so quick repeats overlap instead of restarting.
            var voice = s.aliases[s.next];
            // Voices run 0, 1, 2, 3, 0: a fifth quick play restarts the first.
            s.next = (s.next + 1) % Voices;
            Raylib.SetSoundPitch(voice, pitch);
            // Volume 0.8 in a group at 0.5 plays at 0.4; a later group change does not reach an
            // effect already playing.
            Raylib.SetSoundVolume(voice, Math.Clamp(volume * _groupVolume[(int)group], 0, 1));
            Raylib.PlaySound(voice);
        }

        public void PlayMusic(AudioClip clip, bool loop, float volume)
        {
            if (!_ready) return;
            // Stopping before the null check makes a null clip simply end the current music.
            StopMusic();
            if (clip == null) return;
            _music = Raylib.LoadMusicStreamFromMemory(".wav", clip.ToWav16());
            _music.Looping = loop;
            _hasMusic = true;
            // Kept without the group's factor so SetGroupVolume can rescale the running music.
            _musicVolume = volume;
            Raylib.SetMusicVolume(_music, Math.Clamp(volume * _groupVolume[(int)AudioGroup.Music], 0, 1));
            Raylib.PlayMusicStream(_music);
        }

        public void StopMusic()
        {
            if (!_ready || !_hasMusic) return;
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            _hasMusic = false;
        }

        public void SetGroupVolume(AudioGroup group, float volume)
        {
            // Stored even without a device or music, so the next play picks it up.
            _groupVolume[(int)group] = Math.Clamp(volume, 0, 1);
            if (_ready && _hasMusic && group == AudioGroup.Music)
                Raylib.SetMusicVolume(_music, Math.Clamp(_musicVolume * volume, 0, 1));
        }

        public void Update()
        {
            if (_ready && _hasMusic) Raylib.UpdateMusicStream(_music);
        }

        public void Close()
        {
            if (!_ready) return;
            StopMusic();
            foreach (var s in _sounds.Values)
            {
                // Starts at 1 because voice 0 is the source, and aliases go first because they use
                // its samples.
                for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(s.aliases[i]);
                Raylib.UnloadSound(s.source);
            }
            _sounds.Clear();
            Raylib.CloseAudioDevice();
        }
    }
}
