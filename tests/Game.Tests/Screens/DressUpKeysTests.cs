/*
 * Sends keys and pointer moves to the dress-up screen on a headless host and checks the active
 * tab, the worn costume, the focus ring or the tooltip. Each test boots its own game and opens the
 * wardrobe through the shared helpers. The arrow keys have two meanings, split between two tests:
 * they wear items and change slots until Tab shows the ring, and then they move the ring.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>The wardrobe played from the keyboard: every key does what the click it stands for does.</summary>
public sealed class DressUpKeysTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    CostumeChoice screen => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    CostumeChoiceTab tabs => screen.GetComponent<CostumeChoiceTab>()!;
    CostumeChoiceItemManager grid => screen.GetComponent<CostumeChoiceItemManager>()!;

    void BootToHome() => _game.BootToHome();

    void OpenWardrobe()
    {
        BootToHome();
        OpenWardrobeFromHome();
    }

    void OpenWardrobeFromHome() => _game.OpenWardrobe();

    /// <summary>
    /// Single throws unless exactly one tab is active, so each read also checks that.
    /// </summary>
    CostumeChoiceTabItem activeTab => tabs.items.Single(t => t.isActive);

    string? Worn(CostumeType type) => grid.character!.skin.GetCostume(type)?.skin;

    /// <summary>
    /// Closes popups after the press so the next key meets the wardrobe again. The method's name
    /// hides the enum inside this class, which is why callers write Engine.Key.
    /// </summary>
    void Key(Key k)
    {
        host.PressKey(k);
        host.Step(0.3f);
        while (UIPopupBehaviour.top is { } p && p.isClosable) { p.ForceClose(); host.Step(0.3f); }
    }

    [Fact]
    public void Arrows_step_items_and_slots_numbers_jump_to_a_slot_and_R_shuffles_as_the_button_does()
    {
        OpenWardrobe();
        // Slots are counted among the visible tabs: key 2 means shown[1], Down goes on to
        // shown[2], and W comes back to shown[1].
        var shown = tabs.items.Where(t => t.node.activeInHierarchy).ToList();

        Key(Engine.Key.Alpha2);
        Assert.Same(shown[1], activeTab);
        Key(Engine.Key.Down);
        Assert.Same(shown[2], activeTab);
        Key(Engine.Key.W);
        Assert.Same(shown[1], activeTab);

        // Right wears the next owned item of the slot (locked ones are passed over), Left the one before.
        var type = activeTab.costumeType;
        var before = Worn(type);
        Key(Engine.Key.Right);
        var first = Worn(type);
        Key(Engine.Key.Right);
        var second = Worn(type);
        // Three different values prove that both presses changed the item and the second didn't
        // return to the start. The slot therefore needs enough owned items.
        Assert.Equal(3, new[] { before, first, second }.Distinct().Count());
        Assert.True(CostumeManager.GetCostume(second)!.isUnlocked, $"{second} is locked");
        Key(Engine.Key.Left);
        Assert.Equal(first, Worn(type));

        int uses = DataResources.costumeChoiceShuffle.value;
        Key(Engine.Key.R);
        Assert.Equal(uses - 1, DataResources.costumeChoiceShuffle.value);
    }

    [Fact]
    public void Once_Tab_shows_the_ring_the_arrows_move_it_and_wear_nothing()
    {
        OpenWardrobe();
        var type = activeTab.costumeType;
        var worn = Worn(type);
        Key(Engine.Key.Tab);
        Assert.True(KeyboardFocus.ringShown);
        var first = KeyboardFocus.focused;
        Key(Engine.Key.Right);
        Assert.NotSame(first, KeyboardFocus.focused);
        // Right wears an item while the ring is hidden, so an unchanged costume shows that the key
        // went to the ring.
        Assert.Equal(worn, Worn(type));
        Assert.Equal(type, activeTab.costumeType);
    }

    [Fact]
    public void Home_buttons_and_slot_tabs_say_what_they_are_when_the_mouse_rests_on_them()
    {
        BootToHome();
        foreach (var (button, words) in new[] { ("BtnWardrobe", "Dress up and keep your outfits"), ("BtnQuest", "Daily quests and their coin rewards") })
        {
            host.PointerMove(HeadlessHost.CenterOf(host.Find("Canvas/Screens/Home")!.FindDeep(button)!));
            // Waits a little past the delay, since the tooltip isn't due before it.
            host.Step(UITooltip.Delay + 0.2f);
            Assert.Equal(words, UITooltip.shown);
            // Takes the pointer off the button, so the next one starts a hover of its own.
            host.PointerMove(new System.Numerics.Vector2(5, 5));
        }
        OpenWardrobeFromHome();
        var hair = tabs.Find(CostumeType.Hair)!;
        host.PointerMove(HeadlessHost.CenterOf(hair.node));
        host.Step(UITooltip.Delay + 0.2f);
        Assert.Equal("Hair", UITooltip.shown);
    }
}
