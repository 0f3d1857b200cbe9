/*
 * Runs the gacha popup inside the booted game, from the button on the home screen to the closing
 * of the popup. Each test boots to home with BootToHome, adjusts DataGacha if it needs a certain
 * number of rolls, and opens the machine with OpenFromHome, which returns only when the popup can
 * be closed. From there taps and clock steps drive the roll, and the checks compare the saved
 * counts and balances with the labels, buttons and animations on screen.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Gacha;

/// <summary>The gacha popup played from the home screen with the stepped clock and taps.</summary>
public sealed class GachaPopupFlowTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, as xUnit makes one instance per test, and released in Dispose.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fails with the missing path in the message, where a null would only surface later at the
    /// caller.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    const string GachaButton = "Canvas/Screens/Home/Group/MetaButtons/BtnGacha";

    void BootToHome()
    {
        GameBoot.Boot();
        // Steps until the home screen reports itself shown and gives up after 8 seconds of game
        // time.
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
    }

    /// <summary>
    /// Adds up every quest that counts gacha spins, taking one without saved data as 0, so tests
    /// compare the sum before and after a roll.
    /// </summary>
    static int GachaQuestProgress() => FactoryQuest.configs.Where(c => c.type == QuestType.GachaSpin).Sum(c => DataQuest.Get(c.id)?.progressCount ?? 0);

    GachaMachine OpenFromHome()
    {
        host.Tap(Find(GachaButton));
        var machine = host.FindComponent<GachaMachine>() ?? throw new Xunit.Sdk.XunitException("the gacha popup did not open");
        // Waiting for this keeps later taps and the back key from arriving during the opening.
        Assert.True(host.StepUntil(() => machine._popup!.isClosable, 2f));
        return machine;
    }

    [Fact]
    public void From_home_a_roll_plays_the_machine_pays_when_the_capsule_opens_and_claim_hands_the_popup_back()
    {
        BootToHome();
        int max = FactoryGacha.rollMaxCount;
        int start = DataGacha.rollCount.value;
        // The test needs a roll to spend, and a count below the cap so that the countdown is
        // running.
        Assert.InRange(start, 1, max - 1);
        var badge = Find(GachaButton + "/Badge");
        Assert.True(badge.activeSelf);
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), Find(GachaButton + "/Badge/Count").GetComponent<Label>()!.text);

        var machine = OpenFromHome();
        // The countdown's first frame filled the texts in.
        Assert.Equal($"{start}/{max}", machine._txtRollCount!.text);
        Assert.True(HeadlessHost.IsVisible(machine._txtFreeRollCountdown!.node));
        Assert.True(machine._objRollFree!.activeSelf);
        Assert.False(machine._objRollGem!.activeSelf);
        Assert.False(machine._btnGetRoll!.node.activeSelf);
        float width = machine._rmRollCountProgress!.rectTransform!.rect.width;
        // The bar is filled by shrinking its right padding, with 5 units kept at each end. For 2
        // of 5 rolls and a width of 210 the padding is 0.6 * 200 + 5 = 125.
        Assert.Equal((1f - (float)start / max) * (width - 10f) + 5f, machine._rmRollCountProgress.paddingRight, 2);

        // Both are read before the tap, because the roll counts for the quests at once while the
        // coins come only when the capsule opens.
        int coins = DataResources.coin.value, quests = GachaQuestProgress();
        host.Tap(machine._btnRoll!);
        Assert.Equal(start - 1, DataGacha.rollCount.value);
        Assert.Equal($"{start - 1}/{max}", machine._txtRollCount.text);
        Assert.Equal(quests + 1, GachaQuestProgress());
        Assert.False(machine._popup!.allowClose);
        host.Frame();
        var animation = machine._animation!;
        Assert.Equal("roll", animation._machine!.state!.GetCurrent(0)!.animation.name);
        Assert.False(animation._ball!.node.activeSelf);
        Assert.NotNull(machine.lastReward);
        // The reward is already drawn when the machine starts turning, and its type decides the
        // colour skin of the capsule.
        Assert.Equal(GachaMachineReward.BallIndex(machine.lastReward!._type), Array.IndexOf(Game.Screens.Gacha.GachaArt.Skins, animation.skin));

        // Nothing is paid while the machine turns; the capsule drops, grows to the middle and opens.
        host.Step(1.8f);
        Assert.Null(machine.lastGrant);
        Assert.Equal(coins, DataResources.coin.value);
        Assert.True(host.StepUntil(() => animation._ball.node.activeSelf, 2f));
        // The grant appears only with the opening of the capsule, so its being set marks the
        // moment of payment.
        Assert.True(host.StepUntil(() => machine.lastGrant != null, 2f));
        Assert.Equal("open", animation._ball.state!.GetCurrent(0)!.animation.name);
        Assert.Equal("idle", animation._machine.state.GetCurrent(0)!.animation.name);
        Assert.Equal(animation._ballZoomValue, animation._ball.node.localScale.X, 3);
        var grant = machine.lastGrant!;
        Assert.Equal(coins + grant.coins, DataResources.coin.value);
        var items = machine._rewardAnimation!.items;
        // Each costume has an entry of its own, and each other kind has one whatever its amount:
        // one costume with 50 coins makes two entries.
        int expectedItems = grant.costumes.Count + new[] { grant.coins, grant.rolls, grant.shuffles, grant.resets }.Count(n => n > 0);
        Assert.Equal(expectedItems, items.Count);

        // The row flies in, then Claim pops up; until then the back key does nothing.
        host.Back();
        // Closing is still barred although the reward is paid, so the back key must leave the
        // popup on the stack.
        Assert.True(machine._popup.isOnStack);
        // The scale is compared with 0.999 because the button grows in and may end a rounding
        // error short of 1.
        Assert.True(host.StepUntil(() => machine._btnClaim!.node.activeSelf && machine._btnClaim.node.localScale.X >= 0.999f, 3f));
        host.Step(0.5f);
        Assert.All(items, i => Assert.Equal(1f, i._root!.node.localScale.X, 3));
        Assert.All(items, i => Assert.Equal(System.Numerics.Vector2.Zero, i._root!.anchoredPosition));
        Assert.All(items, i => Assert.True(HeadlessHost.IsVisible(i._root!.node)));

        host.Tap(machine._btnClaim!);
        Assert.False(machine._objOverlay!.activeSelf);
        Assert.Empty(machine._rewardAnimation.items);
        Assert.True(machine._popup.allowClose);
        host.Step(1f);
        host.Back();
        Assert.True(host.StepUntil(() => !machine._popup.isOnStack, 1f));
        host.Step(1f);
        // Compared with the current count and not with the one after the tap, since the reward
        // itself may have added rolls.
        Assert.Equal(DataGacha.rollCount.value > 0, badge.activeSelf);
    }

    [Fact]
    public void Out_of_rolls_the_button_costs_gems_and_the_advertisement_gives_two()
    {
        BootToHome();
        var ads = new Game.Tests.Services.FakeAds();
        Korvel.KorvelAdsSdk.s_adsManager = ads;
        // Set before opening, so the popup comes up in its gem state.
        DataGacha.rollCount.value = 0;
        var machine = OpenFromHome();
        Assert.False(machine._objRollFree!.activeSelf);
        Assert.True(machine._objRollGem!.activeSelf);
        Assert.True(HeadlessHost.IsVisible(machine._btnGetRoll!.node));
        Assert.False(Find(GachaButton + "/Badge").activeSelf);

        // Too few gems: nothing happens but the notice.
        host.Tap(machine._btnRoll!);
        // Relies on the new game's gems being fewer than a roll costs.
        Assert.False(machine.isRolling);
        Assert.Equal(ResourceTexts.notEnoughGem, UINotificationText.current?._txtMain?.text);

        host.Tap(machine._btnGetRoll);
        Assert.Equal(1, ads.rewardeds);
        ads.lastReward!(true);
        host.Frame();
        // The count was 0, so it must now equal exactly what one advertisement gives.
        Assert.Equal(GachaMachine.AdRollCount, DataGacha.rollCount.value);
        Assert.True(machine._objRollFree.activeSelf);
        Assert.False(machine._btnGetRoll.node.activeSelf);
    }

    [Fact]
    public void When_the_countdown_runs_out_the_open_popup_counts_the_new_roll_and_starts_the_next_period()
    {
        BootToHome();
        float period = FactoryGacha.rollFreeDuration;
        DataGacha.rollCount.value = 1;
        // Dates the start of the period so that 1.5 seconds of it remain. Opening the popup uses
        // up part of that, hence the range checked below.
        DataGacha.rollFreeTime = Time.utcNow.AddSeconds(-(period - 1.5f));
        var machine = OpenFromHome();
        var countdown = machine._txtFreeRollCountdown!;
        Assert.Equal($"1/{FactoryGacha.rollMaxCount}", machine._txtRollCount!.text);
        Assert.InRange(countdown.timeRemain, 0.5f, 1.5f);

        host.Step(1.6f);
        // UpdateGUI is not called here, so the running countdown has to add the roll and refresh
        // the text itself.
        Assert.Equal($"2/{FactoryGacha.rollMaxCount}", machine._txtRollCount.text);
        Assert.InRange(countdown.timeRemain, period - 1f, period);
        Assert.True(countdown.enabled);

        // Filled to the cap, the countdown goes away and the bar turns to its full look.
        DataGacha.rollCount.value = FactoryGacha.rollMaxCount;
        // The count was written directly to the data, so the popup is told to read it again.
        machine.UpdateGUI();
        Assert.False(HeadlessHost.IsVisible(countdown.node));
        Assert.True(machine._objRollBarFull!.activeSelf);
        Assert.False(machine._objRollBarNormal!.activeSelf);
        // At the cap the unfilled share is 0 and only the 5 unit margin is left.
        Assert.Equal(5f, machine._rmRollCountProgress!.paddingRight, 3);
    }

    [Fact]
    public void The_info_button_shows_odds_that_add_up_to_100_percent()
    {
        BootToHome();
        var machine = OpenFromHome();
        host.Tap(machine.node.FindDeep("BtnInfo")!);
        host.Frame();
        var info = host.FindComponent<GachaMachineInfo>() ?? throw new Xunit.Sdk.XunitException("no odds shown");
        Assert.True(HeadlessHost.IsVisible(info._txtCoinPercent!.node));
        var shown = new[] { info._txtCoinPercent, info._txtSpinPercent!, info._txtCostumePercent!, info._txtBonusPercent! }
            .Select(l => int.Parse(l.text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Four shares rounded one by one could add up to 99 or 101, so the whole numbers shown
        // must be made to fit together.
        Assert.Equal(100, shown.Sum());
        Assert.All(shown, p => Assert.True(p > 0));
    }
}
