/*
 * Wires the guided first PK into screens that are already built, and builds the highlight both of
 * its halves share. Build finds the nodes by name and hands them to a Tutorial on the home screen
 * and a TutorialDressUp beside the dress-up screen. Each instantiates focusTemplate when it has
 * something to point at, sets the message, activates the copy and then calls Construct, which
 * starts the shrink and the following of the target.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Screens.Settings.MenuUI;

namespace Game.Screens.Tutorial;

/// <summary>Puts the PK tutorial on the home screen and its continuation on the dress-up screen.</summary>
public static class TutorialScreens
{
    public static readonly Template focusTemplate = new("Tutorial/Focus", BuildFocus);

    static readonly Color Dim = new(0.2f, 0.06f, 0.2f, 0.55f);
    const float Pad = 18f;
    const float Far = 4000f;

    public static void Build(Node screens)
    {
        var home = screens.FindDeep("Home");
        var pk = home?.FindDeep("ModeButtons")?.FindDeep("BtnPK")?.rectTransform;
        // Without the home node or its PK button nothing sets guidingFirstPK, so the dress-up
        // guide below stays idle too.
        if (home != null && pk != null)
        {
            // Qualified because plain Tutorial would mean the enclosing namespace here.
            var tutorial = home.AddComponent<Game.Tutorial>();
            tutorial._btnPK = pk;
            tutorial._focusPrefab = focusTemplate;
        }

        var dressUp = screens.FindDeep("DressUp");
        if (dressUp?.GetComponent<CostumeChoice>() is not { } screen) return;
        var guide = new Node("TutorialDressUp", screens).AddComponent<TutorialDressUp>();
        guide._screen = screen;
        // These lookups may give null: a step whose target is null shows no highlight, and without
        // BtnOK the guide never reaches PressGo.
        guide._items = dressUp.FindDeep("Grid")?.rectTransform;
        guide._btnPK = dressUp.FindDeep("ModeButtons")?.FindDeep("BtnPK")?.rectTransform;
        guide._btnGo = dressUp.FindDeep("ConfirmBar")?.FindDeep("BtnOK")?.rectTransform;
        guide._focusPrefab = focusTemplate;
    }

    /// <summary>
    /// The offsets count from the anchors, so with anchors 0 to 1 a negative min and a positive max
    /// grow the node past its parent.
    /// </summary>
    static Node Stretched(string name, Node parent, Vector2 min, Vector2 max, Vector2 anchorMin, Vector2 anchorMax)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = min;
        rt.offsetMax = max;
        return n;
    }

    static Node BuildFocus()
    {
        var root = new Node("TutorialFocus");
        // Stays hidden until its owner has set the message and switches it on.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        // The highlight only shows the way: every tap goes through to the screen under it.
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;

        var frame = Stretched("Frame", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // TutorialFocus rewrites the frame's offsets on each tween step, so the padding needs a
        // node of its own. A 200-wide target gets a 236-wide cut-out.
        var padded = Stretched("Padded", frame, new Vector2(-Pad, -Pad), new Vector2(Pad, Pad), Vector2.Zero, Vector2.One);
        // The dim: the four sides round the cut-out, and its rounded corners.
        Img(Stretched("DimTop", padded, new Vector2(-Far, 0), new Vector2(Far, Far), new Vector2(0, 1), Vector2.One), null, Dim);
        Img(Stretched("DimBottom", padded, new Vector2(-Far, -Far), new Vector2(Far, 0), Vector2.Zero, new Vector2(1, 0)), null, Dim);
        // The side strips are only as tall as the cut-out, since the top and bottom ones already
        // cover the corners; overlapping translucent strips would look darker.
        Img(Stretched("DimLeft", padded, new Vector2(-Far, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 1)), null, Dim);
        Img(Stretched("DimRight", padded, Vector2.Zero, new Vector2(Far, 0), new Vector2(1, 0), Vector2.One), null, Dim);
        var hole = Img(Stretched("Hole", padded, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One), TutorialArt.Hole(), Dim);
        // Slicing keeps the corner radius while the middle stretches to the target's size.
        hole.type = ImageType.Sliced;
        const float glow = 16;
        var ring = Img(Stretched("Glow", padded, new Vector2(-glow, -glow), new Vector2(glow, glow), Vector2.Zero, Vector2.One), TutorialArt.Frame(), Color.FromHex("#FFE3F1"));
        ring.type = ImageType.Sliced;
        ring.node.AddComponent<TutorialPulse>();

        // The pointer is the fingertip; by default it rests right of and below the target's middle, so the
        // target's label stays readable.
        var pointer = Rect("Pointer", root, new Vector2(10, 10), Vector2.Zero);
        // Construct is given a zero pointer position, which makes Follow rest the pointer on this
        // anchor: on a 200 by 100 target, 52 right of the middle and 10 below it.
        pointer.rectTransform!.anchorMin = pointer.rectTransform.anchorMax = new Vector2(0.76f, 0.4f);
        var hand = Rect("Hand", pointer, TutorialArt.HandSize, TutorialArt.HandFromFingertip);
        // HandFromFingertip is worked out from this same tilt, so the fingertip stays by the
        // pointer only while both use HandTilt.
        hand.localRotation = TutorialArt.HandTilt;
        Img(Rect("Picture", hand, TutorialArt.HandSize, Vector2.Zero), TutorialArt.Hand(), Color.white);
        hand.AddComponent<TutorialHandTap>();

        // The bubble above the target, kept on the screen; its tail stays over the target.
        var bubbleRoot = new Node("Bubble", root);
        var brt = bubbleRoot.AddComponent<RectTransform>();
        brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 1f);
        brt.pivot = new Vector2(0.5f, 0f);
        brt.sizeDelta = new Vector2(760, 140);
        // The bubble's bottom edge sits 88 above the target's top, 70 clear of the padded frame.
        brt.anchoredPosition = new Vector2(0, Pad + 70);
        var body = Rect("Body", bubbleRoot, new Vector2(760, 140), Vector2.Zero);
        Img(Rect("Shadow", body, new Vector2(760, 140), new Vector2(0, -10)), UISkin.Shadow(60, 16), new Color(0.2f, 0.05f, 0.2f, 0.35f));
        Img(Rect("Outline", body, new Vector2(772, 152), Vector2.Zero), UISkin.Rounded(66, 0, 0), UISkin.lavenderDeep);
        Img(Rect("Face", body, new Vector2(760, 140), Vector2.Zero), UISkin.Rounded(60, 0, 4), UISkin.panel);
        // Empty until SetMessage fills it.
        var message = UITemplates.Text(body, "Text", "", 46, UISkin.plum, FontKind.Title, new Vector2(700, 120), new Vector2(0, 2));
        message.wrap = false;
        message.bestFit = true;
        message.minSize = 28;
        message.maxSize = 46;
        // Centred on the body's bottom edge, so half of its 70 height hangs below the bubble.
        var tail = Rect("Tail", bubbleRoot, new Vector2(90, 70), new Vector2(0, -70));
        Img(tail, TutorialArt.Tail(), Color.white);
        bubbleRoot.AddComponent<UIFloat>().amplitude = 6;

        var focus = root.AddComponent<TutorialFocus>();
        focus._focusTransform = frame.rectTransform;
        focus._pointerRectTransform = pointer.rectTransform;
        focus._txtMessage = message;
        var clamp = root.AddComponent<TutorialBubbleClamp>();
        clamp._body = body.rectTransform;
        clamp._tail = tail.rectTransform;
        return root;
    }
}
