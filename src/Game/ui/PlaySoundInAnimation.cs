/*
 * Looks the index up in _clips and plays that entry; a null array, an index out of range or an
 * empty slot logs a warning instead.
 */
using Pelmaviston.Runtime;

namespace Utils;

/// <summary>Plays an interface sound from an animation event.</summary>
public class PlaySoundInAnimation : Component
{
    public AudioClip[] _clips = [];

    public void PlaySound(int index)
    {
        if (_clips == null || index < 0 || index >= _clips.Length || _clips[index] == null)
        {
            Log.Warning($"PlaySoundInAnimation on \"{name}\": no clip {index}");
            return;
        }
        Audio.PlayUI(_clips[index]);
    }
}
