using Engine;
using Game.Screens;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Outfit;

/// <summary>The lock panel on the real dress-up screen, reached from home.</summary>
public sealed class UnlockScreenTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    CostumeChoice screen => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    CostumeChoiceUnlock unlock => screen.GetComponent<CostumeChoiceUnlock>()!;
    CostumeChoiceUnlock panel => screen.GetComponent<CostumeChoiceUnlock>()!;
    Character character => screen.GetComponent<CostumeChoiceItemManager>()!.character!;

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.5f);
    }

    [Fact]
    public void An_outfit_opened_with_two_locked_items_leaves_the_panel_open_for_the_later_slot()
    {
        BootToHome();
        RemoteConfig.CONFIG.costumeChoiceRewardConfirmSkip = false;
        Costume hat = CostumeManager.GetCostumesByType(CostumeType.Hat)[0];
        Costume shoes = CostumeManager.GetCostumesByType(CostumeType.Shoes)[0];
        DataCostume.Get(hat.skin).price = new CostumePrice(CostumePrice.Type.Gem, 120);
        DataCostume.Get(shoes.skin).price = new CostumePrice(CostumePrice.Type.Gem, 150);
        DataArchive.Set(new ArchiveData { costumes = [shoes.skin, hat.skin] }, 0);
        DataArchive.index = 0;
        GameManager.PlayArchive();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        host.Step(0.5f);

        // The replay walks the slots in order and its closing tab selection keeps the later item pending.
        Assert.True(screen.isShown);
        Assert.True(screen.GetComponent<CostumeChoiceTab>()!.Find(CostumeType.BodyColor)!.isActive);
        Assert.Same(shoes, unlock.costume);
        Assert.True(unlock.isOpen);
        Assert.True(panel.isShown);
        Assert.False(panel._objScrollRect!.activeSelf);
        Assert.All(panel._btnInteractables, b => Assert.False(b.button!.interactable));
        // In the avatar maker a coin price is offered for an advertisement.
        Assert.False(panel._btnGem!.node.activeSelf);
        Assert.True(panel._btnAdReward!.node.activeSelf);
        Assert.Same(shoes, character.skin.GetCostume(CostumeType.Shoes));
        // The earlier locked item is not kept on unpaid.
        Assert.Null(character.skin.GetCostume(CostumeType.Hat));

        // A tab the player taps does give the pending item back.
        var tab = screen.GetComponent<CostumeChoiceTab>()!.Find(CostumeType.Hat)!;
        tab.Button_OnClick();
        host.Step(0.3f);
        Assert.Null(unlock.costume);
        Assert.False(panel.isShown);
        Assert.True(panel._objScrollRect!.activeSelf);
        Assert.All(panel._btnInteractables, b => Assert.True(b.button!.interactable));
        Assert.Null(character.skin.GetCostume(CostumeType.Shoes));
        Assert.False(shoes.isUnlocked);
    }
}
