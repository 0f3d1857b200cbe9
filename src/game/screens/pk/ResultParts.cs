/*
 * Builds the multiplier bar and the two payout buttons under a result screen's group and returns
 * the pieces that screen has to drive. MultiplierBar draws its zones from the milestones in
 * ResultBar, so a change to those widths or multiples shows here too. The buttons come back
 * without click handlers; ResultScreenBase.Wire adds those to its own button fields.
 */
using System.Numerics;
using Engine;

namespace Game.Screens.PK;

/// <summary>The parts the PK and the cosplay result screens build alike: the multiplier bar, and Get with No thanks under it.</summary>
internal static class ResultParts
{
    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.25f);
    /// <summary>
    /// Indexed from the centre zone outwards; zones past the fourth reuse the last colour.
    /// </summary>
    static readonly Color[] ZoneColors = { Color.FromHex("#FFD36A"), Color.FromHex("#FF9CC8"), Color.FromHex("#B9A4F2"), Color.FromHex("#9AD4F5") };

    /// <summary>
    /// Anchors the node to the parent's lower left corner, so x 540 and y 540 count right and up
    /// from there.
    /// </summary>
    static Node At(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position, anchor: Vector2.Zero);

    /// <summary>The multiplier bar in the rules' own units (zones and swing range), drawn larger; returns its indicator.</summary>
    internal static RectTransform? MultiplierBar(Node group)
    {
        var barFrame = At("MultiplierBar", group, new Vector2(396, 56), new Vector2(540, 540));
        // Children inherit this scale, so they stay in rule units: the 396 wide frame shows about
        // 911 wide.
        barFrame.localScale = new Vector3(2.3f, 2.3f, 1);
        barFrame.Landscape(PKLayout.MultiplierBar, scale: PKLayout.MultiplierScale);
        UITemplates.Img(UITemplates.Rect("Shadow", barFrame, new Vector2(412, 64), new Vector2(0, -4)), UISkin.Rounded(30, 0, 0), Shade);
        UITemplates.Img(UITemplates.Rect("Track", barFrame, new Vector2(412, 66), Vector2.Zero), UISkin.Rounded(32, 3, 2), Color.white);
        Zones(barFrame, ResultBar.s_defaultMilestones);
        // Starts over the bar's middle, x 0; ResultScreenBase changes x alone as the bar swings,
        // so the height set here stays.
        var indicatorNode = UITemplates.Rect("Indicator", barFrame, new Vector2(34, 42), new Vector2(0, 40));
        UITemplates.Img(indicatorNode, PKArt.Indicator(), Color.white);
        return indicatorNode.rectTransform;
    }

    /// <summary>The Get pill with its advertisement mark, and the quiet No thanks under it.</summary>
    internal static (Button get, Button cancel) GetAndCancel(Node group)
    {
        // Side by side in landscape, No thanks to the right of Get, both clear of the banner.
        var getNode = At("BtnGet", group, new Vector2(560, 150), new Vector2(540, 370)).Landscape(PKLayout.Get);
        var get = UITemplates.PillButton(getNode, "Pill", ScreenHooks.Text("Result", "get", "Get"), UISkin.mint, UISkin.mintDeep, new Vector2(560, 150), Vector2.Zero);
        var adBadge = UITemplates.Rect("Ad", get.node, new Vector2(92, 64), new Vector2(-200, 0));
        UITemplates.Img(adBadge, UISkin.Rounded(20, 3, 2), Color.white);
        UITemplates.Img(UITemplates.Rect("Play", adBadge, new Vector2(40, 40), Vector2.Zero), PKArt.Indicator(), UISkin.mintDeep).node.localRotation = 90;
        var cancelNode = At("BtnCancel", group, new Vector2(400, 90), new Vector2(540, 238)).Landscape(PKLayout.Cancel);
        // The clear image catches presses over the whole 400 by 90 area, not just on the letters.
        UITemplates.Img(cancelNode, null, Color.clear, raycast: true);
        UITemplates.FittedText(cancelNode, "Text", ScreenHooks.Text("Result", "no_thanks", "No thanks"), 44, UISkin.plum.WithAlpha(0.75f), new Vector2(380, 80), Vector2.Zero, FontKind.Regular);
        return (get, UITemplates.Press(cancelNode));
    }

    /// <summary>
    /// Lays the zones from the middle outwards, mirrored left and right. The first width is a half
    /// width, the others are full widths per side. With widths 50, 40 and 30, the centre covers -50
    /// to 50, the next pair is centred at 70 either side, and the last at 105.
    /// </summary>
    static void Zones(Node bar, IReadOnlyList<ResultBar.Milestone> zones)
    {
        // Distance from the middle to the inner edge of the zone being placed.
        float start = 0;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            var color = ZoneColors[Math.Min(i, ZoneColors.Length - 1)];
            if (i == 0)
            {
                // The centre zone is one piece across the middle.
                UITemplates.Img(UITemplates.Rect("Zone0", bar, new Vector2(z.width * 2, 48), Vector2.Zero), UISkin.Rounded(8, 0, 0), color);
                UITemplates.FittedText(bar, "Label0", "x" + z.multiple.ToString("0.#", inv), 22, UISkin.plum, new Vector2(60, 30), Vector2.Zero).OutlineIn(Color.white);
                start += z.width;
                continue;
            }
            bool outer = i == zones.Count - 1;
            foreach (int side in new[] { -1, 1 })
            {
                float cx = side * (start + z.width / 2f);
                // An outer zone grows by 6 and shifts outwards by 3, so its inner edge stays put
                // and the extra falls beyond the end: 90 to 120 becomes 90 to 126.
                UITemplates.Img(UITemplates.Rect($"Zone{i}{(side < 0 ? "L" : "R")}", bar, new Vector2(z.width + (outer ? 6 : 0), 48), new Vector2(cx + (outer ? side * 3 : 0), 0)),
                    UISkin.Rounded(outer ? 22 : 4, 0, 0), color);
                UITemplates.FittedText(bar, $"Label{i}{(side < 0 ? "L" : "R")}", "x" + z.multiple.ToString("0.#", inv), 20, UISkin.plum, new Vector2(z.width, 30), new Vector2(cx, 0)).OutlineIn(Color.white);
            }
            start += z.width;
        }
    }
}
