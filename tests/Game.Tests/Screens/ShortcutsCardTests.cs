/*
 * Opens the keyboard shortcuts card with F1 on a portrait and a landscape window and checks its
 * layout, its language and how it closes. The size is set before boot and the language after it,
 * so the card has to pick up the language at the time it opens.
 */
using Engine;
using Game.Screens.Shortcuts;
using Korvel.Framework;

namespace Game.Tests.Screens;

public sealed class ShortcutsCardTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void F1_opens_the_card_in_the_players_language_and_its_rows_stay_inside_it(int w, int h)
    {
        host.Resize(w, h);
        _game.BootToHome();
        Localization.SetLanguage("ko");
        host.PressKey(Key.F1);
        host.Step(0.5f);
        var card = host.FindComponent<ShortcutsCard>();
        Assert.True(card is { popup.isOnStack: true }, "F1 opened nothing");
        // World rectangles are used so that the rows and the card face are compared in one space,
        // whatever their parents.
        var face = card!.node.FindDeep("Card")!.FindDeep("Face")!.rectTransform!.worldRect;
        var rows = card.node.GetComponentsInChildren<RectTransform>().Where(r => r.node.name.StartsWith("Row_")).ToList();
        Assert.Equal(15, rows.Count);
        // For an axis-aligned rectangle, having both its min and max corners inside the face means
        // the whole row is inside.
        Assert.All(rows, r => Assert.True(face.Contains(r.worldRect.min) && face.Contains(r.worldRect.max), $"{r.node.name} at {r.worldRect} outside {face}"));
        // The Korean label for full screen shows that the rows were translated and not left in the
        // default language.
        Assert.Contains(card.node.GetComponentsInChildren<Label>(), l => l.text == "전체 화면");
        // A second F1 does not stack a second card; Escape closes it.
        host.PressKey(Key.F1);
        // Waiting before the count lets a wrongly opened second card appear and be caught.
        host.Step(0.3f);
        Assert.Single(host.FindComponents<ShortcutsCard>());
        host.Back();
        host.Step(0.5f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
    }
}
