/*
 * Turns the frame's queued pointer samples and wheel movement into enter, exit, press, drag, click
 * and scroll calls on components. ProcessFrame takes the samples in order; a move, press or
 * release is hit-tested with Raycast, and the handler is found by climbing from the node that was
 * hit. A press fixes its press, click and drag targets in static state, and later moves and the
 * release use those wherever the pointer has gone. ProcessFrame has to run before ProcessScroll,
 * since the wheel is aimed at the position the last sample left behind.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// EventSystem passes one reused instance to its handlers, so a handler that needs a value later
/// must copy it out instead of keeping the object.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int pointerId { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>The node the pointer hit (the graphic under it), before bubbling to a handler.</summary>
    public Node? pointerCurrentRaycast { get; internal set; }
    public Node? pointerPress { get; internal set; }
    public Node? pointerDrag { get; internal set; }
    public bool used { get; private set; }
    public void Use() => used = true;
    /// <summary>
    /// Clears just the used mark; the press position, targets and drag state must survive from one
    /// sample to the next.
    /// </summary>
    internal void Reset() => used = false;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e, float delta); }

/// <summary>
/// Routes the pointer to the topmost hit graphic and bubbles each event up to the first handler of its kind.
/// Canvas groups that do not block raycasts take their subtree out of hit tests; non-interactable groups
/// still block the pointer but their handlers receive nothing. Moving further than <see cref="dragThreshold"/>
/// after a press starts a drag and cancels the click.
/// </summary>
public static class EventSystem
{
    public static float dragThreshold { get; set; } = 12f;
    private static readonly PointerEventData s_data = new();
    /// <summary>
    /// Hovered nodes as of the last UpdateHover, deepest first up to the root; compared with the
    /// new chain to find who was entered or left.
    /// </summary>
    private static readonly List<Node> s_hoverChain = new();
    private static readonly List<Node> s_newChain = new();
    private static bool s_pressed;
    private static Vector2 s_lastPos;
    /// <summary>
    /// Chosen at the press; the release must resolve to this same node for a click to be sent.
    /// </summary>
    private static Node? s_clickTarget;

    /// <summary>False while something (a modal transition, a tutorial) wants no input at all.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>
    /// Drops the node references without sending exit, up or end-drag events.
    /// </summary>
    internal static void Reset()
    {
        s_hoverChain.Clear(); s_newChain.Clear();
        s_pressed = false; s_lastPos = default; s_clickTarget = null;
        s_data.pointerPress = s_data.pointerDrag = s_data.pointerCurrentRaycast = null;
        s_data.dragging = false;
        enabled = true;
        dragThreshold = 12f;
    }

    /// <summary>
    /// A hit with interactable false is still returned, so the graphic hides whatever lies behind
    /// it from the pointer.
    /// </summary>
    public readonly record struct Hit(Node node, Graphic graphic, bool interactable);

    /// <summary>The topmost graphic under a world point, honouring groups and raycast filters.</summary>
    public static Hit? Raycast(Vector2 world)
    {
        Hit? best = null;
        var roots = SceneRenderer.RootsInDrawOrder();
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], world, true, ref best);
        return best;
    }

    /// <summary>
    /// Walks depth first in draw order and lets each later match overwrite best, so the last one
    /// drawn wins. The interactable flag is passed by value: a group changes it for its own
    /// subtree, not for siblings.
    /// </summary>
    private static void Visit(Node n, Vector2 world, bool interactable, ref Hit? best)
    {
        if (!n.activeInHierarchy) return;
        // Groups and filters get a pass of their own before the graphics, because one listed after
        // a graphic on the same node must still be able to rule it out.
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.enabled)
            {
                // Returning here cuts off the whole subtree, so a group further down cannot opt
                // back in, even with ignoreParentGroups.
                if (!g.blocksRaycasts) return;
                // Under a parent group that is not interactable, a child group set to interactable
                // gives false & true = false; with ignoreParentGroups it gives true.
                if (g.ignoreParentGroups) interactable = g.interactable;
                else interactable &= g.interactable;
            }
            else if (c is IRaycastFilter f && c.enabled && !f.IsRaycastLocationValid(world)) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && gr.raycastTarget && !gr.isDestroyed && gr.HitTest(world))
                best = new Hit(n, gr, interactable);
        }
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i], world, interactable, ref best);
    }

    /// <summary>First node from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static Node? FindHandler<T>(Node? start) where T : class
    {
        for (var n = start; n != null; n = n.parent)
        {
            var comps = n._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return n;
        }
        return null;
    }

    /// <summary>
    /// Calls every enabled T on this one node, with no bubbling. An exception is logged, so the
    /// remaining components still get the event.
    /// </summary>
    private static void Send<T>(Node? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.isDestroyed) return;
        // Works on a copy because a handler may add or remove components; the enabled check in the
        // loop still skips one that an earlier handler switched off.
        var comps = target._components.ToArray();
        foreach (var c in comps)
        {
            if (c is T h && c.isActiveAndEnabled)
            {
                try { call(h, s_data); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {c}"); }
            }
        }
    }

    internal static void ProcessFrame()
    {
        var samples = Input.pendingPointer;
        if (samples.Count == 0) return;
        // Copy: handlers may feed synthetic input while we dispatch.
        Span<Input.PointerSample> local = samples.Count <= 32 ? stackalloc Input.PointerSample[samples.Count] : new Input.PointerSample[samples.Count];
        for (int i = 0; i < samples.Count; i++) local[i] = samples[i];
        // Emptied before dispatch, so samples fed by a handler stay queued for a later call
        // instead of being wiped with this batch.
        samples.Clear();
        foreach (var s in local)
        {
            Input.mousePosition = s.position;
            switch (s.kind)
            {
                case 0: Move(s.position); break;
                case 1: Down(s.position); break;
                default: Up(s.position); break;
            }
        }
    }

    /// <summary>
    /// Null when nothing was hit, when a group makes the hit non-interactable, or while input is
    /// disabled.
    /// </summary>
    private static Node? HandlerTarget<T>(Hit? hit) where T : class =>
        hit is { } h && h.interactable && enabled ? FindHandler<T>(h.node) : null;

    /// <summary>
    /// Moving from button A to button B in the same panel gives the chains A, panel, root and B,
    /// panel, root: A gets an exit, B an enter, the shared parents nothing. While input is disabled
    /// the new chain is empty, so hovered nodes get exits at the next update.
    /// </summary>
    private static void UpdateHover(Hit? hit)
    {
        s_newChain.Clear();
        if (hit is { } h && enabled) for (var n = h.node; n != null; n = n.parent) s_newChain.Add(n);
        s_data.pointerCurrentRaycast = hit?.node;
        for (int i = 0; i < s_hoverChain.Count; i++)
            if (!s_newChain.Contains(s_hoverChain[i])) Send<IPointerExitHandler>(s_hoverChain[i], static (x, e) => x.OnPointerExit(e));
        // Runs backwards so parents are entered before their children; exits above go deepest
        // first.
        for (int i = s_newChain.Count - 1; i >= 0; i--)
            if (!s_hoverChain.Contains(s_newChain[i])) Send<IPointerEnterHandler>(s_newChain[i], static (x, e) => x.OnPointerEnter(e));
        s_hoverChain.Clear();
        s_hoverChain.AddRange(s_newChain);
        WindowMode.pointerOverPressable = hit is { interactable: true } && Pressable(hit.Value.node);
    }

    private static bool Pressable(Node n)
    {
        for (var p = n; p != null; p = p.parent)
            foreach (var c in p._components)
                if (c is Selectable s && s.isActiveAndEnabled && s.IsInteractable()) return true;
        return false;
    }

    private static void Move(Vector2 p)
    {
        s_data.Reset();
        s_data.delta = p - s_lastPos;
        s_data.position = p;
        s_lastPos = p;
        UpdateHover(Raycast(p));
        if (!s_pressed) return;
        // With the default of 12, a move from (100, 100) to (112, 100) can still become a click;
        // (113, 100) starts a drag. The click is lost even if no node handles drags.
        if (!s_data.dragging && Vector2.Distance(p, s_data.pressPosition) > dragThreshold)
        {
            s_data.eligibleForClick = false;
            s_data.dragging = true;
            if (s_data.pointerDrag != null)
                Send<IBeginDragHandler>(s_data.pointerDrag, static (x, e) => x.OnBeginDrag(e));
        }
        // Not an else branch: the sample that starts a drag sends OnBeginDrag and then OnDrag.
        if (s_data.dragging && s_data.pointerDrag != null)
            Send<IDragHandler>(s_data.pointerDrag, static (x, e) => x.OnDrag(e));
    }

    private static void Down(Vector2 p)
    {
        // A second press without a release first closes the old one, so its handlers still get
        // their up and end-drag events.
        if (s_pressed) Up(p);
        s_data.Reset();
        s_data.position = p; s_data.pressPosition = p; s_data.delta = Vector2.Zero; s_lastPos = p;
        s_data.dragging = false; s_data.eligibleForClick = true;
        var hit = Raycast(p);
        UpdateHover(hit);
        KeyboardFocus.PointerPressed();
        // Set before handlers run, so a Press call made from OnPointerDown is refused.
        s_pressed = true;
        Input.mouseHeld = true;
        // The three targets are looked up separately and may differ: a child can take the press
        // while its parent takes the click.
        s_data.pointerPress = HandlerTarget<IPointerDownHandler>(hit);
        s_clickTarget = HandlerTarget<IPointerClickHandler>(hit);
        if (s_clickTarget != null && !AcceptsPress(s_clickTarget)) s_clickTarget = null;
        // An IDragHandler anywhere up the chain is preferred over a nearer node that has just
        // IBeginDragHandler.
        s_data.pointerDrag = HandlerTarget<IDragHandler>(hit) ?? HandlerTarget<IBeginDragHandler>(hit);
        Send<IPointerDownHandler>(s_data.pointerPress, static (x, e) => x.OnPointerDown(e));
    }

    // A control that only just appeared or came back to life was not what the player was pressing at.
    private static bool AcceptsPress(Node target)
    {
        // One enabled Selectable that refuses is enough to drop the click; a target without any
        // accepts. The press and drag targets are not affected.
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.isActiveAndEnabled && !s.AcceptsPressNow()) return false;
        return true;
    }

    private static void Up(Vector2 p)
    {
        if (!s_pressed) return;
        s_data.Reset();
        s_data.delta = p - s_lastPos;
        s_data.position = p; s_lastPos = p;
        s_pressed = false;
        Input.mouseHeld = false;
        // Hit-tested before the handlers run, so anything OnPointerUp moves or hides does not
        // change where the release landed.
        var hit = Raycast(p);
        Send<IPointerUpHandler>(s_data.pointerPress, static (x, e) => x.OnPointerUp(e));
        // Pressing A and releasing over B within the drag threshold sends no click, because the
        // release resolves to a different node.
        if (s_data.eligibleForClick && s_clickTarget != null && HandlerTarget<IPointerClickHandler>(hit) == s_clickTarget)
        {
            s_data.clickCount = 1;
            Send<IPointerClickHandler>(s_clickTarget, static (x, e) => x.OnPointerClick(e));
        }
        if (s_data.dragging && s_data.pointerDrag != null)
            Send<IEndDragHandler>(s_data.pointerDrag, static (x, e) => x.OnEndDrag(e));
        // Cleared after the sends, so up and end-drag handlers can still read that a drag was in
        // progress.
        s_data.dragging = false;
        s_data.pointerPress = null; s_data.pointerDrag = null; s_clickTarget = null;
        UpdateHover(hit);
    }

    /// <summary>A press and release on <paramref name="target"/> without a pointer (the keyboard's Enter, a shortcut).</summary>
    public static void Press(Node target)
    {
        // Refused while the pointer is held, since the lines below would overwrite the shared
        // press and drag state.
        if (!enabled || s_pressed) return;
        s_data.Reset();
        var centre = target.rectTransform?.worldRect.center ?? Vector2.Zero;
        s_data.position = centre; s_data.pressPosition = centre; s_data.delta = Vector2.Zero;
        s_data.dragging = false; s_data.eligibleForClick = true; s_data.clickCount = 1;
        s_data.pointerPress = target;
        // The events go straight to the target, with no hit test or climb to a parent. Send checks
        // the target each time, so if one handler destroys it the later events are dropped.
        Send<IPointerDownHandler>(target, static (x, e) => x.OnPointerDown(e));
        Send<IPointerUpHandler>(target, static (x, e) => x.OnPointerUp(e));
        Send<IPointerClickHandler>(target, static (x, e) => x.OnPointerClick(e));
        s_data.pointerPress = null;
    }

    /// <summary>Mouse wheel goes to the first scroll handler under the pointer.</summary>
    internal static void ProcessScroll()
    {
        if (Input.scrollDelta == 0 || !enabled) return;
        var target = HandlerTarget<IScrollHandler>(Raycast(Input.mousePosition));
        // Read once, so each scroll handler on the node gets the same amount even if one of them
        // changes the input.
        float d = Input.scrollDelta;
        if (target != null)
            foreach (var c in target._components.ToArray())
                if (c is IScrollHandler h && c.isActiveAndEnabled)
                {
                    try { h.OnScroll(s_data, d); } catch (Exception e) { Log.Exception(e, $"Scroll of {c}"); }
                }
    }
}
