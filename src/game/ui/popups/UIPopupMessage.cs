/*
 * Build lays out a card with an empty message, and UIPopupHelper.CreateMessage wakes an instance
 * and then passes the text to Construct. Stacking, opening and closing come from the base class.
 */
using System.Numerics;
using Engine;
using Game;

namespace Korvel.Framework;

/// <summary>A popup that shows one message.</summary>
public class UIPopupMessage : UIPopupBehaviour
{
    public Label content { get; private set; } = null!;
    public Button ok { get; private set; } = null!;

    /// <summary>Builds the popup, hidden: a card with the message and OK, wider and shorter in a wide window.</summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRootOf<UIPopupMessage>("PopupMessage", out var popup);
        string okText = UITemplates.T("Common", "ok", "OK");
        var card = UITemplates.Card(root, new Vector2(860, 560), okText, out _, out var close);
        // Close, unlike ForceClose, obeys allowClose, and it drops a tap while the popup is still
        // opening or already closing.
        close.onClick.AddListener(popup.Close);
        popup.content = UITemplates.Text(card, "Content", "", 48, UISkin.plum, FontKind.Regular, new Vector2(740, 260), new Vector2(0, 40));
        popup.ok = UITemplates.PillButton(card, "BtnOk", okText, UISkin.pink, UISkin.pinkDeep, new Vector2(360, 124), new Vector2(0, -180));
        popup.ok.onClick.AddListener(popup.Close);
        UITemplates.LandscapeCard(card, WideLayout.MessageCard);
        popup.content.node.Landscape(new Vector2(0, 50), size: WideLayout.MessageContent);
        popup.ok.node.Landscape(new Vector2(0, -150));
        return root;
    }

    /// <summary>
    /// Runs after the popup has woken and begun opening, so OnCreate and onClose or onShow setup
    /// there can't rely on the text.
    /// </summary>
    public void Construct(string msg) => content.text = msg;
}
