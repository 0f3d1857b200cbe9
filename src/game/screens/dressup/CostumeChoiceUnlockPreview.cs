/*
 * Fills the unlock popup with one costume's thumbnail and starts an endless halo tween; calling
 * Construct again kills the running tween before starting another, and OnDestroy kills the last
 * one.
 */
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>The popup after an unlock: the item over a halo turning a full circle every <see cref="_spinDuration"/> seconds.</summary>
public sealed class CostumeChoiceUnlockPreview : MonoCached
{
    public Node? _halo;
    public Image? _root;
    public float _spinDuration = 0.5f;

    Tween? _tween;

    public Costume? costume { get; private set; }

    public void Construct(Costume item)
    {
        costume = item;
        if (_root != null)
        {
            _root.sprite = Game.Screens.ItemThumbnails.Get(item);
            _root.preserveAspect = true;
        }
        _tween?.Kill();
        if (_halo is { } halo && _spinDuration > 0f)
        {
            // Starting from zero makes each loop run 0 to -360 degrees, so the restart lands on
            // the same orientation without a visible jump.
            halo.localRotation = 0f;
            _tween = Tweens.To(() => halo.localRotation, v => halo.localRotation = v, -360f, _spinDuration)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled(true).KillWith(halo);
        }
    }

    protected override void OnDestroy() => _tween?.Kill();
}
