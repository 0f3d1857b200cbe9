using Engine;

namespace Game;

/// <summary>
/// A dressed character as screens hold it: its outfit (<see cref="skin"/>), its idle and poses, and its sounds.
/// Poses are throttled so a burst of taps plays one.
/// </summary>
public sealed class Character : Component
{
    public static readonly float s_playInteractCooldown = 2f;

    CharacterSkin? _skin;
    CharacterAnimation? _animation;
    CharacterSFX? _sfx;
    float _lastTimePlayInteract = float.NegativeInfinity;

    public CharacterSkin skin => _skin ??= GetComponent<CharacterSkin>() ?? GetComponentInChildren<CharacterSkin>(true)
        ?? throw new InvalidOperationException($"{node.path} has no {nameof(CharacterSkin)}");

    public CharacterAnimation? anim => _animation ??= GetComponent<CharacterAnimation>();
    public CharacterSFX? sfx => _sfx ??= GetComponent<CharacterSFX>();

    protected override void Awake()
    {
        _animation = GetComponent<CharacterAnimation>();
        _sfx = GetComponent<CharacterSFX>();
    }

    public void PlayIdle() => anim?.PlayIdle();

    /// <summary>Plays a pose (and its sound) unless one was accepted less than the cooldown ago.</summary>
    public void PlayPose(bool playSfx)
    {
        if (Time.time - _lastTimePlayInteract < s_playInteractCooldown)
            return;
        _lastTimePlayInteract = Time.time;
        anim?.PlayPose();
        if (playSfx)
            sfx?.PlayInteract();
    }
}

/// <summary>Tapping the character makes it pose with a sound.</summary>
public sealed class CharacterTap : Component, IPointerClickHandler
{
    public bool _playSfx = true;

    public void OnPointerClick(PointerEventData e) => GetComponent<Character>()?.PlayPose(_playSfx);
}
