using Engine;
using Game;

namespace Korvel.Framework;

/// <summary>A yes/no popup whose callback gets the answer once the popup is gone.</summary>
public class UIPopupConfirm : UIPopupBehaviour
{
    public Label header { get; private set; } = null!;
    public Label content { get; private set; } = null!;
    public Button yes { get; private set; } = null!;
    public Button no { get; private set; } = null!;
    public Action<bool>? _onConfirm;
    bool _confirmed;

    /// <summary>Builds the popup, hidden, its header and question empty until <see cref="UIPopupHelper.CreateConfirm"/> fills them.</summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRootOf<UIPopupConfirm>("PopupConfirm", out var popup);
        UITemplates.QuestionCard(root, popup, "", out var header, out var content, out var no, out var yes, out _);
        popup.header = header;
        popup.content = content;
        popup.no = no;
        popup.yes = yes;
        return root;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        no.onClick.AddListener(BtnNo_OnClick);
        yes.onClick.AddListener(BtnYes_OnClick);
        onClosed.AddListener(() => _onConfirm?.Invoke(_confirmed));
    }

    void BtnNo_OnClick() => ForceClose();

    void BtnYes_OnClick()
    {
        // A tap while an animation runs is not an answer.
        if (!isClosable) return;
        _confirmed = true;
        ForceClose();
    }
}
