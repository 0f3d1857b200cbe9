using Engine;
using Korvel.Framework;

namespace Game.Screens.Quests;

/// <summary>Screenshot-tour stops of the quest popup: rows in every state, a claim paying out, the gift box opening and its reward.</summary>
public static class QuestTour
{
    static void Later(float seconds, Action action) => Engine.Tweening.Tweens.DelayedCall(seconds, action, unscaled: true);

    static Quest? popup => Objects.FindObjectOfType<Quest>();

    /// <summary>Claimed, ready and partly done quests, so every row state shows near the top of the list.</summary>
    static void MixStates()
    {
        var quests = QuestManager.questCurrent;
        for (int i = 0; i < quests.Count; i++)
        {
            if (quests[i].data is not { } d) continue;
            int goal = quests[i].conditionCount;
            switch (i % 4)
            {
                case 0: d.AddProgress(goal - d.progressCount); d.Claim(); break;
                case 1: d.AddProgress(goal + 2 - d.progressCount); break;
                case 2: d.AddProgress(Math.Max(0, goal / 2) - d.progressCount); break;
            }
        }
    }

    static void Claim(QuestItem item) => item._objClaim?.GetComponentInChildren<Button>()?.onClick.Invoke();

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        // Two quests are ready: the home button says so.
        new TourStops.Stop("quest-badge", () => Later(0.1f, () =>
        {
            QuestManager.UpdateQuests();
            MixStates();
            StaticBus<EventQuestComplete>.Post(new EventQuestComplete());
        }), 0.6f),
        new TourStops.Stop("quest-popup", () => Later(0.1f, () => ScreenHooks.TryOpen<Quest>()), 1.0f),
        // The second row is ready: its coins burst out and fly to the counter.
        new TourStops.Stop("quest-claim", () => Later(0.1f, () =>
        {
            if (popup is { } p && p._items.Count > 1) Claim(p._items[1]);
        }), 1.5f),
        // Everything else done and claimed but one; claiming it closes the list and the gift box opens.
        new TourStops.Stop("quest-gift-open", () => Later(0.1f, () =>
        {
            if (popup is not { } p) return;
            QuestItem? last = null;
            foreach (var item in p._items)
            {
                if (item.config?.data is not { isClaimed: false } d) continue;
                d.AddProgress(item.config.conditionCount);
                if (last == null) last = item;
                else d.Claim();
            }
            p.UpdateGUI();
            if (last != null) Claim(last);
        }), 2.35f),
        new TourStops.Stop("quest-gift-reward", () => { }, 1.6f, () =>
        {
            if (Objects.FindObjectOfType<QuestGift>()?.GetComponent<UIPopupBehaviour>() is { } gift) gift.ForceClose();
            if (popup?.popup is { } p) p.ForceClose();
        }),
    };
}
