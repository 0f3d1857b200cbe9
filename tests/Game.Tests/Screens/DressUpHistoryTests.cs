/*
 * Plays one long wardrobe session on a headless host through taps and key events, then reads the
 * worn costumes from the character's skin. The session is a single chain: each undo or redo starts
 * from the look and the steps left by the taps before it, so the order matters. The screen, grid
 * and button properties look their targets up at each use and need the wardrobe to be open.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>Undo and redo in the wardrobe, pressed as a player presses them.</summary>
public sealed class DressUpHistoryTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    CostumeChoice screen => host.FindComponent<CostumeChoice>(true)!;
    CostumeChoiceItemManager grid => screen.GetComponent<CostumeChoiceItemManager>()!;
    CostumeChoiceTab tabs => screen.GetComponent<CostumeChoiceTab>()!;
    DressUpHistory history => screen.GetComponent<DressUpHistory>()!;
    Node undo => screen.node.FindDeep("BtnUndo")!;
    Node redo => screen.node.FindDeep("BtnRedo")!;

    string? Worn(CostumeType t) => grid.character!.skin.GetCostume(t)?.skin;

    /// <summary>
    /// Closing one popup can bring up another, so the top one is read afresh each round. A popup
    /// that isn't closable ends the loop and stays up.
    /// </summary>
    void Settle()
    {
        host.Step(0.4f);
        while (UIPopupBehaviour.top is { } p && p.isClosable) { p.ForceClose(); host.Step(0.3f); }
    }

    void Wear(Costume c)
    {
        var cell = grid.Find(c)!;
        KeyboardFocus.ScrollIntoView(cell.GetComponent<Button>());
        host.Frame();
        host.Tap(cell.node);
        Settle();
    }

    [Fact]
    public void Undo_and_redo_walk_back_and_forth_and_never_give_back_a_locked_try_on_or_a_shuffle()
    {
        _game.BootToHome();
        _game.OpenWardrobe();
        Settle();
        Assert.False(undo.GetComponent<Button>()!.interactable);

        host.Tap(tabs.Find(CostumeType.Hair)!.node);
        Settle();
        // A list made now, so later changes to the cells can't shift the picks. The test needs at
        // least two owned hairs that aren't the default.
        var owned = grid._items.Where(i => i.node.activeInHierarchy && i.costume is { isUnlocked: true, isDefault: false }).Select(i => i.costume!).ToList();
        var locked = grid._items.First(i => i.node.activeInHierarchy && i.costume is { isUnlocked: false }).costume!;
        var start = Worn(CostumeType.Hair);
        Wear(owned[0]);
        Wear(owned[1]);
        // A locked hair tried on and given up is no step.
        Wear(locked);
        Assert.Equal(locked.skin, Worn(CostumeType.Hair));
        // The steps are start, owned[0], owned[1]; from the locked try-on one undo lands on
        // owned[0], not on owned[1].
        host.Tap(undo);
        Settle();
        Assert.Equal(owned[0].skin, Worn(CostumeType.Hair));
        host.Tap(undo);
        Settle();
        Assert.Equal(start, Worn(CostumeType.Hair));
        Assert.False(undo.GetComponent<Button>()!.interactable);
        // Ctrl+Y, tapped fast, as a redo.
        Input.FeedKey(Key.LeftControl, true); Input.FeedKey(Key.Y, true); Input.FeedKey(Key.Y, false); Input.FeedKey(Key.LeftControl, false);
        // All four key events are queued before this frame, so Y is already up when it runs.
        host.Frame();
        Settle();
        Assert.Equal(owned[0].skin, Worn(CostumeType.Hair));

        // A shuffle is a step; undoing it gives the look back but not the use.
        int uses = DataResources.costumeChoiceShuffle.value;
        host.Tap(screen.node.FindDeep("BtnShuffle")!);
        Settle();
        Assert.Equal(uses - 1, DataResources.costumeChoiceShuffle.value);
        host.Tap(undo);
        Settle();
        Assert.Equal(owned[0].skin, Worn(CostumeType.Hair));
        Assert.Equal(uses - 1, DataResources.costumeChoiceShuffle.value);
        // Looks at the other slots too, as the asserts above read hair alone.
        Assert.All(grid.character!.skin.costumeDict.Values.Where(c => c.IsValid()), c => Assert.True(c!.isUnlocked, $"{c} came back locked"));
    }
}
