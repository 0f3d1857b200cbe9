using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The avatar shuffle that runs before a match can be started. It has no steps of its own yet; the popup waits
/// for whatever it returns.
/// </summary>
public sealed class PKStartAvatarShuffle : MonoCached
{
    private Sequence? _sequence;

    public Sequence Construct()
    {
        _sequence?.Kill();
        _sequence = Tweens.Sequence().KillWith(this);
        return _sequence;
    }

    protected override void OnDestroy() => _sequence?.Kill();
}

/// <summary>
/// A small popup with a start button. The button stays grey and dead until the avatar shuffle has played, then
/// pops in; pressing it closes the popup at once.
/// </summary>
public sealed class PKStart : MonoCached
{
    public const float StartPopDuration = 0.3f;

    public Button? _btnStart;
    public PKStartAvatarShuffle? _avatarShuffle;
    private UIPopupBehaviour? _popup;
    private Sequence? _sequence;
    private Material? _normalMaterial;
    private bool _shown;

    public Button? btnStart => _btnStart;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        _avatarShuffle ??= GetComponent<PKStartAvatarShuffle>();
        if (_btnStart == null)
            return;
        _btnStart.interactable = false;
        if (_btnStart.targetGraphic is { } image)
        {
            _normalMaterial = image.material;
            image.material = FactoryMaterial.uiGrayscale ?? Material.grayscale;
        }
        _btnStart.onClick.AddListener(BtnStart_OnClick);
    }

    protected override void Start()
    {
        if (_shown)
            return;
        _shown = true;
        _sequence?.Kill();
        Sequence sequence = Tweens.Sequence().KillWith(this);
        sequence.Append(_avatarShuffle != null ? _avatarShuffle.Construct() : Tweens.Sequence());
        sequence.AppendCallback(EnableStart);
        if (_btnStart != null)
        {
            _btnStart.node.localScale = Vector3.Zero;
            sequence.Append(_btnStart.node.TweenScale(1f, StartPopDuration).SetEase(Ease.OutBack));
        }
        _sequence = sequence;
    }

    protected override void OnDestroy() => _sequence?.Kill();

    private void EnableStart()
    {
        if (_btnStart == null || _btnStart.isDestroyed)
            return;
        _btnStart.interactable = true;
        if (_btnStart.targetGraphic is { } image)
            image.material = _normalMaterial;
    }

    private void BtnStart_OnClick()
    {
        // A press before the pop-in has enabled the button does nothing.
        if (_btnStart == null || !_btnStart.interactable)
            return;
        _popup?.ForceClose();
    }
}
