/*
 * Checks the older popup base class through a small subclass that counts finished openings and can
 * refuse to open. The test builds the node and body by hand, then drives one popup through
 * showing, reading its data, a refused show and closing.
 */
using System.Numerics;
using Engine;
using KorvelCommon;

namespace Game.Tests.UI;

public sealed class OldRewardPopup : BasePopup<OldRewardPopup>
{
    public int completed;
    public bool refuse;

    protected override void PopupShowBegin()
    {
        // Setting closing inside this hook makes Show give up, so PopupShowComplete is not
        // reached.
        if (refuse) closing = true;
    }

    protected override void PopupShowComplete() => completed++;
}

public sealed class BasePopupTests : UITestBase
{
    [Fact]
    public void TheOlderPopupScalesItsBodyInKeepsItsDataAndScalesOutBeforeGoing()
    {
        var node = new Node(nameof(OldRewardPopup), canvas.node);
        node.AddComponent<RectTransform>();
        var body = new Node("Body", node);
        body.AddComponent<RectTransform>();
        // No popup component is added by hand; INSTANCE supplies one on the node that bears the
        // class name.
        var popup = OldRewardPopup.INSTANCE;
        popup.body = body;

        popup.Show(("coins", 5), ("title", "Reward"));
        Assert.Equal(Vector3.Zero, body.localScale);
        Assert.Equal(new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), node.rectTransform!.worldRect);
        host.Step(0.3f);
        Assert.Equal(1, popup.completed);
        Assert.Equal(1f, body.localScale.X, 4);
        Assert.Equal(5, popup.GetData("coins", 0));
        Assert.Equal("Reward", popup.GetData<string>("title"));
        Assert.Equal(7, popup.GetData("missing", 7));
        // Data is keyed by name, so a repeated name in one call throws.
        Assert.Throws<ArgumentException>(() => popup.Show(("a", 1), ("a", 2)));

        popup.refuse = true;
        popup.Show();
        Assert.Equal(1, popup.completed); // stopped by its own show hook
        popup.refuse = false;

        popup.Close();
        host.Step(0.15f);
        Assert.False(node.isDestroyed);
        host.Step(0.05f);
        Assert.True(node.isDestroyed);
    }
}
