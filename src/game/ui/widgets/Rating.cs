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

    public Button? _btnRateGood;
    public Button? _btnRateBad;
    public Label? _txtContent;
    public LocalizedString? _strRating1;
    public LocalizedString? _strRating2;
    UIPopupBehaviour? _popup;

    protected override void Awake()
    {
        _btnRateGood?.onClick.AddListener(BtnRateGood_OnClick);
        _btnRateBad?.onClick.AddListener(BtnRateBad_OnClick);
        _popup = GetComponent<UIPopupBehaviour>();
        if (_txtContent != null)
            _txtContent.text = $"{_strRating1?.GetLocalizedString()} <color=\"orange\">{Application.productName}</color>\n{_strRating2?.GetLocalizedString()}";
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
