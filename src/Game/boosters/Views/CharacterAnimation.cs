using System.Collections;
using Models;
using Pelmaviston.Runtime;
using Utils;

namespace Views
{
    /// <summary>The character's moods; the names are also the animator's state names.</summary>
    public enum AnimationState
    {
        Sad = 0,
        Happy = 1,
        Hey = 2,
        Idle = 3,
        Angry = 4,
    }

    /// <summary>The clips one mood may play.</summary>
    public class AnimationsSound
    {
        public AnimationState state;
        public List<AudioClip> clips = new List<AudioClip>();
    }

    /// <summary>The clips a character plays for one booster.</summary>
    public class BoosterSound
    {
        public BoosterType type;
        public List<AudioClip> clips = new List<AudioClip>();
    }

    /// <summary>
    /// A match character: plays a mood with its voice (a request while another mood plays is dropped) and calls out
    /// every booster use. Only presentation: nothing here touches the board or a seeded generator.
    /// </summary>
    public class CharacterAnimation : Component
    {
        Animator _animator;
        public List<AnimationsSound> _audioClips = new List<AnimationsSound>();
        public List<BoosterSound> _boosterClips = new List<BoosterSound>();
        bool _waitForAnimation;

        public bool IsPlayingMood => _waitForAnimation;

        /// <summary>Fills the clip lists with a character's synthesised voice.</summary>
        public void UseVoice(long characterId)
        {
            _audioClips.Clear();
            _boosterClips.Clear();
            foreach (AnimationState s in System.Enum.GetValues<AnimationState>())
                _audioClips.Add(new AnimationsSound { state = s, clips = GameSounds.MoodClips(characterId, s.ToString()) });
            foreach (BoosterType t in System.Enum.GetValues<BoosterType>())
                _boosterClips.Add(new BoosterSound { type = t, clips = GameSounds.BoosterClips(characterId, (int)t) });
        }

        protected override void Start() => _animator = FindAnimator();

        /// <summary>The animator on this object; a drawn figure gets its mood controller on first use.</summary>
        Animator FindAnimator()
        {
            var drawn = GetComponent<CharacterAnimator>();
            return drawn != null ? drawn.Animator : GetComponent<Animator>();
        }

        public Animator Animator
        {
            get
            {
                if (_animator == null || !IsAlive(_animator)) _animator = FindAnimator();
                return _animator;
            }
        }

        public void SetAnimation(AnimationState state)
        {
            if (_waitForAnimation) return;
            _waitForAnimation = true;
            var animator = Animator;
            string name = state.ToString();
            bool playing = animator != null && animator.HasState(name);
            if (playing) animator.Play(name);
            foreach (var entry in _audioClips)
            {
                if (entry.state != state) continue;
                if (entry.clips.Count > 0) Audio.PlayUI(entry.clips[GameSounds.PresentationRandom(entry.clips.Count)]);
                break;
            }
            StartRoutine(WaitForAnimation(playing ? animator : null, name));
        }

        IEnumerator WaitForAnimation(Animator animator, string name)
        {
            yield return null;
            // A figure without that state has nothing to wait for; the request still ends.
            while (animator != null && IsAlive(animator) && animator.CurrentState.IsName(name) && animator.CurrentState.normalizedTime < 1f)
                yield return null;
            if (animator != null && IsAlive(animator) && animator.HasState(nameof(AnimationState.Idle))) animator.Play(nameof(AnimationState.Idle));
            _waitForAnimation = false;
        }

        /// <summary>The call-out of a booster use. The repaint and the golden wood swap their lines.</summary>
        public void PlayBoosterSound(BoosterType boosterType)
        {
            var lookup = boosterType switch
            {
                BoosterType.COLOR => BoosterType.GOLDEN_WOOD,
                BoosterType.GOLDEN_WOOD => BoosterType.COLOR,
                _ => boosterType,
            };
            foreach (var entry in _boosterClips)
            {
                if (entry.type != lookup) continue;
                if (entry.clips.Count > 0) Audio.PlayUI(entry.clips[GameSounds.PresentationRandom(entry.clips.Count)]);
                return;
            }
        }
    }
}
