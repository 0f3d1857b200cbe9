/*
 * Awake wires both buttons, finds the popup on the same object and fills in the text before
 * raising the shown hook. Either button ends by force-closing that popup, and the good one opens
 * the store page first.
 */
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The rate-the-game prompt; it counts as asked the moment it is shown, whatever the answer.</summary>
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
        // The application's identifier is appended directly, so the constant has to keep ending in
        // "id=".
        Application.OpenURL(STORE_PAGE + Application.identifier);
        _popup?.ForceClose();
    }

    void BtnRateBad_OnClick() => _popup?.ForceClose();
}
