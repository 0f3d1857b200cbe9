using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The reveal every gift popup plays: the rewards and the claim button start hidden; after a pause the box opens,
/// the rewards rise out of it, the claim button pops in, and only then may the popup close. <c>openBox</c> says
/// whether there was a box to open.
/// </summary>
public static class GiftReveal
{
    public static Sequence Build(Component owner, RectTransform? root, Button? claim, UIPopupBehaviour? popup, Func<bool> openBox,
        float giftBoxDelay, float itemAppearDelay, float itemUpY, float itemUpDuration, Ease itemUpEase)
    {
        var seq = Tweens.Sequence().SetUnscaled(true).KillWith(owner);
        if (root != null)
        {
            root.node.localScale = Vector3.Zero;
            root.anchoredPosition = new Vector2(root.anchoredPosition.X, 0);
        }
        if (claim != null) claim.node.localScale = Vector3.Zero;
        seq.AppendInterval(giftBoxDelay);
        seq.AppendCallback(() =>
        {
            // No box to open, no opening sound.
            if (openBox()) AudioManager.Play(AudioConfigs.Get(SoundNames.GiftOpen), false);
        });
        seq.AppendInterval(itemAppearDelay);
        if (root != null)
        {
            seq.Append(root.TweenAnchoredY(itemUpY, itemUpDuration).SetEase(itemUpEase));
            seq.Join(root.node.TweenScale(1f, itemUpDuration).SetEase(itemUpEase));
        }
        if (claim != null) seq.Append(claim.node.TweenScale(1f, 0.3f).SetEase(Ease.OutBack));
        seq.AppendCallback(() => { if (popup != null) popup.allowClose = true; });
        return seq;
    }
}
