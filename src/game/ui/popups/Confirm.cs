using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The content of the game's confirmation popup. The answer comes once, after the popup is gone; either answer
/// may ask for an interstitial first. Back key and background answer no and show nothing.
/// </summary>
public sealed class Confirm : MonoCached
{
    public const string SUFFIX_YES = "_button_yes";
    public const string SUFFIX_NO = "_button_no";

    /// <summary>The question.</summary>
    public Label content { get; private set; } = null!;
    public Button yes { get; private set; } = null!;
    public Button no { get; private set; } = null!;
    /// <summary>The card the popup grows in, and its close button (an answer of no, like the back key).</summary>
    public Node card { get; private set; } = null!;
    public Button close { get; private set; } = null!;
    UIPopupBehaviour? _popup;
    bool _isYes;
    bool _isShowAd;
    AdsInterPlacement _placement;

    /// <summary>Raised once with the answer when the popup has been destroyed.</summary>
    public event Action<bool>? eventConfirm;

    public UIPopupBehaviour? popup => _popup;
    public bool isShowAd => _isShowAd;

    /// <summary>Builds the popup, hidden: it wakes with every part in place once it sits under the popup root.</summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupConfirm", out var popup);
        var card = UITemplates.QuestionCard(root, popup, UITemplates.T("Common", "confirm", "Confirm"), out _, out var content, out var no, out var yes, out var close);
        var c = root.AddComponent<Confirm>();
        c.card = card;
        c.close = close;
        c.content = content;
        c.yes = yes;
        c.no = no;
        return root;
    }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        yes.onClick.AddListener(BtnYes_OnClick);
        no.onClick.AddListener(BtnNo_OnClick);
        _popup?.onClosed.AddListener(() => eventConfirm?.Invoke(_isYes));
    }

    public void Construct(string question) => content.text = question;

    /// <summary>Shows an interstitial for <paramref name="placement"/> on either answer.</summary>
    public void SetAd(AdsInterPlacement placement)
    {
        _isShowAd = true;
        _placement = placement;
    }

    /// <summary>The placement name asked for on an answer: the placement's name in lower case and the answer's suffix.</summary>
    public static string PlacementName(AdsInterPlacement placement, bool yes) =>
        AdsHelper.PlacementName(placement) + (yes ? SUFFIX_YES : SUFFIX_NO);

    void BtnYes_OnClick() => Answer(true);

    void BtnNo_OnClick() => Answer(false);

    void Answer(bool yes)
    {
        // Taps while the popup opens or closes are no answer: no advertisement and no change of the answer.
        if (_popup == null || !_popup.isClosable) return;
        if (_isShowAd) UIHooks.showInterstitial?.Invoke(PlacementName(_placement, yes));
        _isYes = yes;
        _popup.ForceClose();
    }
}
