using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The character's interaction sounds, one per accepted pose, taken in turn.</summary>
public sealed class CharacterSFX : Component
{
    public List<AudioConfig?> _interacts = new();
    int _index;

    public int index => _index;

    /// <summary>Plays the next sound of the list once; with no sounds authored nothing plays.</summary>
    public void PlayInteract()
    {
        if (_interacts.Count == 0)
            return;
        AudioManager.Play(_interacts[_index % _interacts.Count], false);
        _index++;
        // Wraps before overflowing, keeping the cycle's place.
        if (_index == int.MaxValue)
            _index %= _interacts.Count;
    }
}
