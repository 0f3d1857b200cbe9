using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A dress-up button with a stock of free uses: while any remain a tap is rewarded at once, after that it asks
/// for a rewarded advertisement. A reward spends one use and runs the button's action.
/// </summary>
public abstract class CostumeChoiceButtonCharacter : UIButtonAdReward
{
    public Label? _txtCount;
    public Node? _objCount;
    public Node? _objAds;

    private KValue<int>? _bound;

    /// <summary>The persistent stock of free uses.</summary>
    protected abstract KValue<int> _count { get; }

    protected abstract void Action();

    protected override bool _isSkip => _count.value > 0;

    protected override void OnEnable()
    {
        _bound = _count;
        _bound.eventValueChanged += OnCounterChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_bound is not null)
            _bound.eventValueChanged -= OnCounterChanged;
        _bound = null;
    }

    protected override void Start() => Refresh();

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        Refresh();
    }

    protected override void HandleRewarded(bool isRewarded)
    {
        if (isRewarded)
        {
            KValue<int> count = _count;
            count.value = Math.Max(0, count.value - 1);
            Action();
        }
        base.HandleRewarded(isRewarded);
        Refresh();
    }

    /// <summary>The count, and which of the count and the advertisement mark shows.</summary>
    public void Refresh()
    {
        int value = _count.value;
        if (_txtCount is not null)
            _txtCount.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _objCount?.SetActive(value > 0);
        _objAds?.SetActive(value <= 0);
    }

    private void OnCounterChanged(int _) => Refresh();
}

/// <summary>Dresses the character at random.</summary>
public sealed class CostumeChoiceButtonCharacterShuffle : CostumeChoiceButtonCharacter
{
    public CostumeChoiceButtonCharacterShuffle()
    {
        _placement = AdsRewardPlacement.Costume_Choice_Button_Shuffle;
    }

    protected override KValue<int> _count => DataResources.costumeChoiceShuffle;

    protected override void Action()
    {
        StaticBus<EventCostumeChoiceCharacterShuffle>.Post();
        QuestManager.AddProgress(QuestType.CostumeChoiceShuffle, 1);
    }
}

/// <summary>Puts the base outfit back on.</summary>
public sealed class CostumeChoiceButtonCharacterReset : CostumeChoiceButtonCharacter
{
    public CostumeChoiceButtonCharacterReset()
    {
        _placement = AdsRewardPlacement.Costume_Choice_Button_Reset;
    }

    protected override KValue<int> _count => DataResources.costumeChoiceReset;

    protected override void Action() => StaticBus<EventCostumeChoiceCharacterReset>.Post();

    /// <summary>The question open before a reset, if any.</summary>
    public Confirm? openConfirm { get; private set; }

    // Starting again throws the look away: asked first, unless the look is the basic one already.
    public override void Button_OnClick()
    {
        var wearer = GetComponentInParent<CostumeChoiceCharacter>() ?? Objects.FindObjectOfType<CostumeChoiceCharacter>();
        if (wearer is not { differsFromBase: true } || UIPopupBehaviour.popupCount > 0)
        {
            if (UIPopupBehaviour.popupCount == 0) base.Button_OnClick();
            return;
        }
        var confirm = UIPopupHelper.Create<Confirm>(UITemplates.confirm);
        if (confirm is null) { base.Button_OnClick(); return; }
        openConfirm = confirm;
        confirm.Construct(ScreenHooks.Text("DressUp", "confirm_reset", "Start again from the basic look?"));
        confirm.eventConfirm += yes =>
        {
            openConfirm = null;
            if (yes) base.Button_OnClick();
        };
    }
}
