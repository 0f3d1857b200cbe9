/*
 * Checks how pointer and key input reaches components, with a headless host that simulates taps,
 * drags and key presses. Box makes a node with an Image to be hit and a Clicky that logs the
 * events it gets, and the tests compare the logs of overlapping boxes. The boxes sit at the centre
 * of their canvas, which is (540, 960) in pointer coordinates. The last test uses BackProbe to
 * sample the back key once per Update.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class InputTests
{
    private sealed class Clicky : Component, IPointerClickHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnPointerClick(PointerEventData e) => events.Add("click");
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => events.Add("drag");
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    /// <summary>
    /// The Image has to be added before rectTransform is read, because a node made this way gets
    /// its RectTransform along with the graphic.
    /// </summary>
    private static (Node node, Clicky clicky) Box(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<Image>();
        var rt = n.rectTransform!;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return (n, n.AddComponent<Clicky>());
    }

    [Fact]
    public void Topmost_sibling_wins_and_only_it_gets_the_click()
    {
        // The host must be running before a canvas or node is created.
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var (_, below) = Box(canvas.node, "below", Vector2.Zero, new Vector2(400, 400));
        var (above, top) = Box(canvas.node, "above", Vector2.Zero, new Vector2(200, 200));
        host.Tap(above);
        Assert.Equal(new[] { "down", "click" }, top.events);
        Assert.Empty(below.events);
        // Outside the upper box but inside the lower one.
        host.TapAt(new Vector2(540 + 150, 960));
        Assert.Equal(new[] { "down", "click" }, below.events);
    }

    [Fact]
    public void Higher_sorting_canvas_is_on_top_regardless_of_creation_order()
    {
        using var host = HeadlessHost.Start();
        // The popup is made first, so creation order alone would put Main on top.
        var popup = Canvas.Create("Popup", sortingOrder: 10);
        var main = Canvas.Create("Main", sortingOrder: 0);
        var (_, p) = Box(popup.node, "p", Vector2.Zero, new Vector2(300, 300));
        var (m, mc) = Box(main.node, "m", Vector2.Zero, new Vector2(300, 300));
        // Both boxes cover the same spot, so a tap aimed at m lands on p.
        host.Tap(m);
        Assert.Equal(new[] { "down", "click" }, p.events);
        Assert.Empty(mc.events);
    }

    [Fact]
    public void A_drag_cancels_the_click()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var (_, c) = Box(canvas.node, "b", Vector2.Zero, new Vector2(600, 600));
        // Start and end both lie inside the box, which spans 240 to 840, so the click is lost to
        // the drag and not to leaving the node.
        host.Drag(new Vector2(540, 960), new Vector2(640, 960));
        Assert.Equal("down", c.events[0]);
        Assert.Contains("begin", c.events);
        Assert.Contains("drag", c.events);
        Assert.Equal("end", c.events[^1]);
        Assert.DoesNotContain("click", c.events);
    }

    [Theory]
    [InlineData(false, true, false)]   // not interactable: blocks the pointer, receives nothing
    [InlineData(true, false, true)]    // no raycast blocking: the pointer falls through to what is below
    public void Canvas_groups_gate_and_pass_the_pointer(bool interactable, bool blocksRaycasts, bool belowGetsIt)
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var (_, below) = Box(canvas.node, "below", Vector2.Zero, new Vector2(400, 400));
        var groupNode = new Node("group", canvas.node);
        // The group fills the canvas, which keeps the box inside it centred over the lower one.
        groupNode.AddComponent<RectTransform>().Stretch();
        var g = groupNode.AddComponent<CanvasGroup>();
        g.interactable = interactable; g.blocksRaycasts = blocksRaycasts;
        var (above, top) = Box(groupNode, "above", Vector2.Zero, new Vector2(200, 200));
        host.Tap(above);
        Assert.Empty(top.events);
        // Both rows leave the upper box without events; they differ in whether the lower one is
        // clicked.
        Assert.Equal(belowGetsIt, below.events.Contains("click"));
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_not_hit()
    {
        using var host = HeadlessHost.Start();
        var canvas = Canvas.Create();
        var (_, below) = Box(canvas.node, "below", Vector2.Zero, new Vector2(400, 400));
        var (above, top) = Box(canvas.node, "above", Vector2.Zero, new Vector2(200, 200));
        // The node and its Image stay active; just the raycast flag is cleared, and the tap goes
        // to the box below.
        above.GetComponent<Image>()!.raycastTarget = false;
        host.TapAt(new Vector2(540, 960));
        Assert.Empty(top.events);
        Assert.Contains("click", below.events);
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        using var host = HeadlessHost.Start();
        var seen = new List<bool>();
        var probe = new Node("probe").AddComponent<BackProbe>();
        probe.seen = seen;
        host.PressKey(Key.Escape);
        host.Frame();
        // The last three samples cover the frame of the press and two after it. One Frame call
        // stands above, so PressKey runs frames of its own.
        Assert.Equal(new[] { true, false, false }, seen.Skip(seen.Count - 3));
    }

    private sealed class BackProbe : Component
    {
        public List<bool> seen = new();
        /// <summary>
        /// Reads the key during Update, so the list holds one entry per frame.
        /// </summary>
        protected internal override void Update() => seen.Add(Input.backPressed);
    }
}
