using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The rate-the-game prompt; it counts as asked the moment it is shown, whatever the answer. A phone rates in its
/// store; a desktop has none and opens the game's web page from the service settings instead.
/// </summary>
public sealed class Rating : MonoCached
{
    public const string STORE_PAGE = "market://details?id=";

    public Button rateGood { get; private set; } = null!;
    public Button rateBad { get; private set; } = null!;
    public Label content { get; private set; } = null!;
    readonly LocalizedString _rating1 = new("Rating", "rating1"), _rating2 = new("Rating", "rating2");
    UIPopupBehaviour? _popup;

    /// <summary>Builds the prompt, hidden: the card with its words and the two answers, wider and shorter in a wide window.</summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupRating", out var popup);
        var card = UITemplates.Card(root, new Vector2(900, 700), UITemplates.T("Rating", "title", "Rate us"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        var r = root.AddComponent<Rating>();
        r.content = UITemplates.Text(card, "Content", "", 46, UISkin.plum, FontKind.Regular, new Vector2(780, 320), new Vector2(0, 50));
        r.rateBad = UITemplates.PillButton(card, "BtnRateBad", UITemplates.T("Rating", "rate_bad", "Not really"), UISkin.lavender, UISkin.lavenderDeep, new Vector2(360, 124), new Vector2(-200, -236));
        r.rateGood = UITemplates.PillButton(card, "BtnRateGood", UITemplates.T("Rating", "rate_good", "Love it!"), UISkin.pink, UISkin.pinkDeep, new Vector2(360, 124), new Vector2(200, -236));
        UITemplates.LandscapeCard(card, WideLayout.RatingCard);
        r.content.node.Landscape(new Vector2(0, 60), size: WideLayout.RatingContent);
        r.rateBad.node.Landscape(new Vector2(-WideLayout.ButtonGap, -200));
        r.rateGood.node.Landscape(new Vector2(WideLayout.ButtonGap, -200));
        return root;
    }

    protected override void Awake()
    {
        rateGood.onClick.AddListener(BtnRateGood_OnClick);
        rateBad.onClick.AddListener(BtnRateBad_OnClick);
        _popup = GetComponent<UIPopupBehaviour>();
        content.text = $"{_rating1.GetLocalizedString()} <color=\"orange\">{Application.productName}</color>\n{_rating2.GetLocalizedString()}";
        UIHooks.onRatingShown?.Invoke();
    }

    void BtnRateGood_OnClick()
    {
        if (OperatingSystem.IsAndroid()) Application.OpenURL(STORE_PAGE + Application.identifier);
        else if (WebPage(Korvel.KorvelServiceSettings.CONFIG.webPageUrl) is { } page) Application.OpenURL(page);
        else Log.Warning("The game's web page is not set to an https address; nothing to open");
        _popup?.ForceClose();
    }

    /// <summary>The desktop's page to rate on: an absolute https address, or none.</summary>
    public static string? WebPage(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host) ? uri.AbsoluteUri : null;

    void BtnRateBad_OnClick() => _popup?.ForceClose();
}
