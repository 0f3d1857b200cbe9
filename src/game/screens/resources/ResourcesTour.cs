using System.Numerics;
using Engine;
using Game.Effects;

namespace Game;

/// <summary>Screenshot-tour stops of the reward bursts, touch sparkles and the received-rewards popup on home.</summary>
public static class ResourcesTour
{
    static void Later(float seconds, Action action) => Engine.Tweening.Tweens.DelayedCall(seconds, action, unscaled: true);

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        // Coins earned on the stage fly to the counter; the picture catches them in the air, with a sparkle under a touch.
        new TourStops.Stop("resources-coin-burst", () => Later(0.1f, () =>
        {
            DataResources.Add(ResourceType.Coin, 250);
            // From the middle of whichever canvas the window has, to the counter wherever it stands.
            float w = Canvas.ReferenceWidth, h = Canvas.ReferenceHeight;
            Korvel.Framework.StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(250, new Vector3(w * 0.555f, h * 0.52f, 0), ResourceType.Coin));
            Later(0.95f, () => Objects.FindObjectOfType<VFXTouch>()?.Spawn(new Vector2(w * 0.28f, h * 0.365f)));
        }), 1.1f),
        new TourStops.Stop("resources-receive", () => Later(0.1f, () =>
        {
            // One item of each of a few slots, so the list shows several colours.
            var costumes = CostumeManager.costumes.Where(static c => !c.isDefault && c.type < CostumeType.Background)
                .GroupBy(static c => c.type).Select(static g => g.Last()).Take(5).ToList();
            ReceivePopup.Open(300, costumes, pay: true);
        }), 0.9f),
        new TourStops.Stop("resources-receive-claimed", () => Later(0.1f, () =>
            Objects.FindObjectOfType<ReceivePopup>()?._btnClaim?.onClick.Invoke()), 1.0f),
    };
}
