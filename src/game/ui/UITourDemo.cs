using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Stops of the screenshot tour that show the popup machinery on its own: a screen, the confirmation popup over
/// it and a notice. The tour's list of stops calls these.
/// </summary>
public static class UITourDemo
{
    /// <summary>A pastel stand-in screen with the confirm popup open over it and a notice on top.</summary>
    public static void ShowConfirmOverScreen()
    {
        var canvas = Canvas.Create("DemoCanvas", sortingOrder: 10);
        BuildBackdrop(canvas.node);
        // Over whatever screen the tour stands on: the demo canvas is the popup root for this stop.
        UIPopupHelper.popupRoot = canvas.node;
        var popup = UIPopupHelper.Create(UITemplates.confirm);
        popup?.GetComponent<Confirm>()?.Construct(Text("DressUp", "confirm_exit_pk", "Leave the PK battle? Your outfit will not be saved."));
        UINotificationText.Push(Text("Messages", "no_ads_available", "No ads available right now. Please try again later."));
    }

    static void BuildBackdrop(Node parent)
    {
        var bands = new[] { "#FFE1EE", "#F8D3F1", "#E8D2FB", "#D6DDFC", "#CDEBF9" };
        for (int i = 0; i < bands.Length; i++)
        {
            var band = UITemplates.Rect($"Band{i}", parent, Vector2.Zero, Vector2.Zero);
            var rt = band.rectTransform!;
            rt.anchorMin = new Vector2(0, i / (float)bands.Length);
            rt.anchorMax = new Vector2(1, (i + 1) / (float)bands.Length);
            UITemplates.Img(band, null, Color.FromHex(bands[i]));
        }
        var title = UITemplates.Text(parent, "Title", "Velvet Runway", 96, UISkin.pinkDeep, FontKind.Title, new Vector2(1000, 160), new Vector2(0, 700));
        title.node.rectTransform!.anchorMin = title.node.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        var top = UITemplates.Rect("TopBar", parent, new Vector2(1040, 120), new Vector2(0, 880));
        UITemplates.Img(top, UISkin.Rounded(60, 5, 4), UISkin.panel);
        for (int i = 0; i < 3; i++)
        {
            var pill = UITemplates.Rect($"Counter{i}", top, new Vector2(220, 80), new Vector2(-60 + 240 * i, 0));
            UITemplates.Img(pill, UISkin.Rounded(40, 4, 3), i == 0 ? UISkin.peach : i == 1 ? UISkin.sky : UISkin.lavender);
        }
        UITemplates.PillButton(parent, "PK", "PK", UISkin.pink, UISkin.pinkDeep, new Vector2(600, 170), new Vector2(0, -520));
        UITemplates.PillButton(parent, "Cosplay", "Cosplay", UISkin.lavender, UISkin.lavenderDeep, new Vector2(420, 140), new Vector2(-230, -730));
        UITemplates.PillButton(parent, "Wardrobe", "Wardrobe", UISkin.mint, UISkin.mintDeep, new Vector2(420, 140), new Vector2(230, -730));
    }

    static string Text(string table, string key, string english) =>
        Localization.TryGetString(table, key, out var text) ? text : english;
}
