using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.UI;

/// <summary>Popup cards in a wide window: a tall card shrinks into the room above the banner, a wide one keeps its size.</summary>
public sealed class PopupFitTests : UITestBase
{
    static Template CardPopup(Vector2? wide) => new("FitCard", () =>
    {
        var root = UITemplates.PopupRoot("FitCard");
        var card = UITemplates.Card(root, new Vector2(960, 1560), "Title", out _, out _);
        if (wide is { } size) UITemplates.LandscapeCard(card, size);
        return root;
    });

    void Settle() => host.Step(0.8f, 0.05f);

    public static TheoryData<string> SharedPopups => new() { "confirm", "popupConfirm", "message", "rating" };

    [Theory]
    [MemberData(nameof(SharedPopups))]
    public void The_shared_popups_have_wide_cards_with_their_text_and_buttons_apart(string which)
    {
        var template = which switch
        {
            "confirm" => UITemplates.confirm,
            "popupConfirm" => UITemplates.popupConfirm,
            "message" => UITemplates.message,
            _ => UITemplates.rating,
        };
        host.Resize(1280, 720);
        host.Frame();
        var popup = UIPopupHelper.Create(template)!;
        Settle();
        var card = popup.node.Find("Card")!;
        Assert.Equal(1f, card.localScale.X);
        Assert.True(Of(card).width > Of(card).height * 1.6f, $"{which} is not a wide card");
        Inside(AboveBanner, card, card.Find("Ribbon")!);
        var parts = card.children.Where(c => c.name.StartsWith("Btn", StringComparison.Ordinal) || c.name == "Content").ToArray();
        Assert.True(parts.Length >= 3, $"{which} has {parts.Length} parts");
        // The close button sits over the corner, as in the tall card.
        Inside(Of(card), parts.Where(p => p.name != "BtnClose").ToArray());
        Apart(parts);
    }

    [Theory]
    // A tall card without a wide layout, one with a wide layout that fits, one whose wide layout is still too big.
    [InlineData(0f, 0f, false, true)]
    [InlineData(0f, 0f, true, true)]
    [InlineData(1600f, 800f, false, false)]
    [InlineData(1900f, 1000f, false, true)]
    [InlineData(1900f, 1000f, true, true)]
    public void A_card_fits_above_the_banner_in_a_wide_window_and_comes_back_as_built(float w, float h, bool openWide, bool shrinks)
    {
        Vector2? wide = w > 0 ? new Vector2(w, h) : null;
        if (openWide) { host.Resize(1280, 720); host.Frame(); }
        var popup = UIPopupHelper.Create(CardPopup(wide))!;
        Settle();
        var card = popup.node.Find("Card")!;
        if (!openWide) { host.Resize(1280, 720); host.Frame(); }
        Assert.True(Arrangements.landscape);

        float scale = card.localScale.X;
        Assert.Equal(shrinks, scale < 0.999f);
        Inside(AboveBanner, card, card.Find("Ribbon")!);
        Assert.Equal(960f, Of(card).center.X, 1);
        if (wide is { } size && !shrinks) Assert.Equal(size, Of(card).size);
        if (shrinks)
        {
            // Shrunk to the room, not further: the card and its ribbon fill the height above the banner.
            float top = Of(card.Find("Ribbon")!).yMax, bottom = Of(card).yMin;
            Assert.Equal(AboveBanner.height, top - bottom, 0);
        }

        host.Resize(540, 960);
        host.Frame();
        Assert.True(popup.isOnStack);
        Assert.Equal(1f, card.localScale.X);
        Assert.Equal(new Vector2(0, 30), card.rectTransform!.anchoredPosition);
        Assert.Equal(new Vector2(960, 1560), card.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0, 780), card.Find("Ribbon")!.rectTransform!.anchoredPosition);
    }
}
