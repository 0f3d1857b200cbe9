using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The wardrobe's keys: Left/Right (or A/D) wear the previous or next owned item of the open slot (a locked one
/// would stop the walk at its lock panel, and a slot's default entry wears nothing; the focus ring reaches both),
/// Up/Down (or W/S) open
/// the previous or next slot, 1–9 the first nine slots, R shuffles and P takes a photo. Each does exactly what a
/// click on that cell or button does (prices, locks, the shuffle's counter and its advert). Once Tab has shown the
/// focus ring the arrows move the ring instead, and nothing here answers while a popup or a text field has the keys.
/// </summary>
public sealed class DressUpKeys : MonoCached
{
    CostumeChoice? _choice;

    protected override void Awake() => _choice = GetComponent<CostumeChoice>();

    protected override void OnEnable() => KeyboardFocus.arrowsClaimed = true;

    protected override void OnDisable() => KeyboardFocus.arrowsClaimed = false;

    protected override void Update()
    {
        KeyboardFocus.arrowsClaimed = _choice?.isShown == true;
        if (_choice?.isShown != true || UIPopupBehaviour.popupCount > 0 || InputField.focused != null || !EventSystem.enabled) return;
        bool arrows = !KeyboardFocus.ringShown;
        if (arrows && (Down(Key.Left) || Down(Key.A))) StepItem(-1);
        else if (arrows && (Down(Key.Right) || Down(Key.D))) StepItem(1);
        else if (arrows && (Down(Key.Up) || Down(Key.W))) StepTab(-1);
        else if (arrows && (Down(Key.Down) || Down(Key.S))) StepTab(1);
        else if (Down(Key.R)) PressNamed("BtnShuffle");
        else if (Down(Key.P)) PressNamed("BtnPhoto");
        else
            for (int i = 0; i < 9; i++)
                if (Down(Key.Alpha1 + i)) { PressTab(i); break; }
    }

    static bool Down(Key k) => Input.GetKeyDown(k, KeyMods.None);

    /// <summary>The open slot's cells in the order the grid shows them: rows from the top, left to right.</summary>
    List<MonoCached> Cells()
    {
        var cells = new List<MonoCached>();
        cells.AddRange(node.GetComponentsInChildren<CostumeChoiceItemNone>().Where(c => c.node.activeInHierarchy));
        cells.AddRange(node.GetComponentsInChildren<CostumeChoiceItem>().Where(c => c.node.activeInHierarchy && c.costume is { isUnlocked: true, isDefault: false }));
        cells.Sort(static (a, b) =>
        {
            var pa = a.rectTransform!.worldRect.center; var pb = b.rectTransform!.worldRect.center;
            return MathF.Abs(pa.Y - pb.Y) > 10 ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
        return cells;
    }

    void StepItem(int by)
    {
        var cells = Cells();
        if (cells.Count == 0) return;
        int at = cells.FindIndex(c => c is CostumeChoiceItem i ? i.isSelected : ((CostumeChoiceItemNone)c).isSelected);
        // A locked try-on is not in the walk: step on from the first owned cell.
        int next = at < 0 ? (by > 0 ? 0 : cells.Count - 1) : Math.Clamp(at + by, 0, cells.Count - 1);
        if (next == at) return;
        var cell = cells[next];
        Press(cell.node);
        KeyboardFocus.ScrollIntoView(cell.GetComponent<Button>());
    }

    List<CostumeChoiceTabItem> Tabs() =>
        node.GetComponentsInChildren<CostumeChoiceTabItem>().Where(t => t.node.activeInHierarchy).ToList();

    void StepTab(int by)
    {
        var tabs = Tabs();
        if (tabs.Count == 0) return;
        int at = tabs.FindIndex(t => t.isActive);
        PressTab(at < 0 ? 0 : Math.Clamp(at + by, 0, tabs.Count - 1), tabs);
    }

    void PressTab(int index, List<CostumeChoiceTabItem>? tabs = null)
    {
        tabs ??= Tabs();
        if (index < 0 || index >= tabs.Count || tabs[index].isActive) return;
        Press(tabs[index].node);
        KeyboardFocus.ScrollIntoView(tabs[index].GetComponent<Button>());
    }

    void PressNamed(string name)
    {
        if (node.FindDeep(name) is { activeInHierarchy: true } n) Press(n);
    }

    static void Press(Node n)
    {
        if (n.GetComponent<Button>() is { } b && b.isActiveAndEnabled && b.IsInteractable()) EventSystem.Press(n);
    }
}
