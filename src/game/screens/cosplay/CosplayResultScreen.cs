using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Screens.PK;
using Korvel.Framework;

namespace Game.Screens.Cosplay;

/// <summary>
/// The result of a cosplay: the title, the character in the confirmed outfit beside the reference, the match
/// bar with its stars, and the multiplier bar paying coins from the match (at least 10). A match above 99
/// completes the cosplay; after the coins have flown the screen goes home.
/// </summary>
public sealed class CosplayResultScreen : ResultScreenBase
{
    public Character? _reference;
    public Label? _txtName;
    public CosplayMatchBar? _matchBar;
    public Node? _objCompleted;

    public CosplayBooking? lastBooking { get; private set; }

    protected override void Awake()
    {
        // Not attached to the bus: the PK result books PK matches; this one starts only for a cosplay.
        _result = new Result(_bar) { rewardPosition = RewardPosition };
        Wire(_result);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventResultStart>.Unsubscribe(EventResultStart_Handle);
        _bar.Close();
    }

    protected override void EventResultStart_Handle(EventResultStart e)
    {
        if (!GameManager.isCosplay || GameManager.cosplayCharacter is not { } set || _result is null) return;
        _result.StartLogic(e.isWin);
        var booking = ResultCosplay.Book(set);
        lastBooking = booking;
        bool win = booking.completed;

        ShowTitle(win, win ? ScreenHooks.Text("Result", "cosplay_win", "Perfect Match!") : ScreenHooks.Text("Result", "cosplay_lose", "Nice Try!"));
        ShowCharacter(CostumeManager.GetCostumeDict(set.cosplayData.costumes), win);
        if (_reference != null)
        {
            CosplayArt.Dress(_reference.skin, set);
            _reference.PlayIdle();
        }
        if (_txtName != null) _txtName.text = CosplayNames.Of(set.type);
        _objCompleted?.SetActive(win);
        if (_matchBar != null)
        {
            _matchBar.SetProgress(0);
            _matchBar.UpdateProgress(booking.percent);
        }
        SetButtons(true);
        _coinBar?.ForceUpdateValue(DataResources.coin.value);
        _bar.Construct(booking.rewardBase);
        UpdateRewardText();
    }

    protected override void Result_EventEnd(bool _)
    {
        if (!GameManager.isCosplay) return;
        _uiGroup?.Hide(false);
        Result.Complete();
    }
}
