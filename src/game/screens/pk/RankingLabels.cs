using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The player's rank on the ladder ("#k"), written each time the label is enabled.</summary>
public sealed class UITextRankingIndex : UITextBase
{
    protected override void OnEnable()
    {
        if (text != null)
            text.text = RankingList.GetRankText(DataResources.point);
    }
}

/// <summary>The player's ranking points, written each time the label is enabled.</summary>
public sealed class UITextRankingPoint : UITextBase
{
    protected override void OnEnable()
    {
        if (text != null)
            text.text = DataResources.point.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The rival's name of the current match, written once when the label is made.</summary>
public sealed class UITextNameEnemy : UITextBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        if (text != null)
            text.text = GameManager.pkEnemyName ?? string.Empty;
    }
}

/// <summary>The player's name, written once when the label is made.</summary>
public sealed class UITextNamePlayer : UITextBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        if (text != null)
            text.text = DataPlayer.name.value ?? string.Empty;
    }
}

/// <summary>The player's avatar picture, following the chosen avatar.</summary>
public sealed class UIAvatarPlayer : MonoCached
{
    public Image? _image;
    private bool _subscribed;

    public Image? image => _image ??= GetComponent<Image>();

    protected override void Start()
    {
        DataPlayer.avatarIndex.eventValueChanged += OnAvatar;
        _subscribed = true;
        OnAvatar(DataPlayer.avatarIndex.value);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            DataPlayer.avatarIndex.eventValueChanged -= OnAvatar;
    }

    private void OnAvatar(int index)
    {
        if (image == null)
            return;
        image.sprite = FactorySprite.GetAvatar(index);
        image.SetNativeSize();
    }
}

/// <summary>Adds its points to the player's ranking points (a debug and test button).</summary>
public sealed class UIButtonAddRankingPoint : UIButtonBase
{
    public int _point;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        DataResources.point += _point;
    }
}

/// <summary>One place of the ladder's top: the rival's name and avatar.</summary>
public sealed class RankingTopItem : MonoCached
{
    public Label? _txtName;
    public Image? _imgAvatar;

    public void Construct(RankingData data)
    {
        if (_txtName != null)
            _txtName.text = data.name;
        if (_imgAvatar != null)
            _imgAvatar.sprite = FactorySprite.GetAvatar(data.avatarIndex);
    }
}

/// <summary>The first places of the ladder, filled once when made.</summary>
public sealed class RankingTop : MonoCached
{
    public RankingTopItem[] _items = [];

    protected override void Awake()
    {
        List<RankingData> ladder = FactoryRanking.datas;
        for (int i = 0; i < _items.Length && i < ladder.Count; i++)
            _items[i]?.Construct(ladder[i]);
    }
}
