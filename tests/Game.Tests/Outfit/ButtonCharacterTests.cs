/*
 * Clicks the shuffle and reset buttons of the dress-up screen through their free uses and on into
 * rewarded advertisements. One theory serves both: OutfitFixture supplies the headless game with
 * its advertisement and replay counters, and a small node tree gives the button its label and
 * marks. The advertisement's answer is handed over through lastReward, so a click and its reward
 * are two steps that can be checked apart.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Outfit;

public class ButtonCharacterTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Free_uses_run_the_action_without_an_advertisement_then_each_use_asks_for_one(bool shuffle)
    {
        using var f = new OutfitFixture();
        var quest = new QuestConfig(1, QuestType.CostumeChoiceShuffle, 10, 10);
        f.game.Use(new FactoryQuest([quest], [new QuestConfigGroup([quest])], 10));
        QuestManager.RuntimeInit();
        KValue<int> counter = shuffle ? DataResources.costumeChoiceShuffle : DataResources.costumeChoiceReset;
        Assert.Equal(shuffle ? 3 : 5, counter.value);
        counter.value = 1;

        var node = new Node("Button");
        var count = new Node("Count", node);
        var mark = new Node("Ads", node);
        var label = new Node("Text", node).AddComponent<Label>();
        CostumeChoiceButtonCharacter button = shuffle
            ? node.AddComponent<CostumeChoiceButtonCharacterShuffle>()
            : node.AddComponent<CostumeChoiceButtonCharacterReset>();
        button._txtCount = label;
        button._objCount = count;
        button._objAds = mark;
        // The label and both marks are assigned before this frame, so the count of 1 set above is
        // already on show when they are checked.
        f.game.host.Frame();
        Assert.Equal(("1", true, false), (label.text, count.activeSelf, mark.activeSelf));
        Assert.Equal(shuffle ? AdsRewardPlacement.Costume_Choice_Button_Shuffle : AdsRewardPlacement.Costume_Choice_Button_Reset, button._placement);

        button.Button_OnClick();
        Assert.Equal(0, counter.value);
        Assert.Equal(0, f.ads.rewardeds);
        Assert.Equal(1, f.replay.replays);
        Assert.Equal(("0", false, true), (label.text, count.activeSelf, mark.activeSelf));

        button.Button_OnClick();
        Assert.Equal(1, f.ads.rewardeds);
        Assert.Equal(1, f.replay.replays);
        f.ads.lastReward!(false);
        Assert.Equal(1, f.replay.replays);
        // The use paid by advertisement leaves the counter at 0; it must not drop to -1.
        Assert.Equal(0, counter.value);

        button.Button_OnClick();
        f.ads.lastReward!(true);
        Assert.Equal(2, f.replay.replays);
        Assert.Equal(0, counter.value);

        // A gift from elsewhere (the gacha machine) shows at once and makes the next use free again.
        counter.value = 2;
        Assert.Equal(("2", true, false), (label.text, count.activeSelf, mark.activeSelf));
        button.Button_OnClick();
        // The gift of 2 less one use leaves 1. The three replays are the first free use, the
        // watched advertisement and this free use, while the advertisement count stays at 2
        // because this click asked for none.
        Assert.Equal((1, 3, 2), (counter.value, f.replay.replays, f.ads.rewardeds));
        // Every shuffle that ran counts for the shuffle quest; a refused advertisement does not.
        Assert.Equal(shuffle ? 3 : 0, DataQuest.Get(1)!.progressCount);
    }
}
