namespace Game;

/// <summary>
/// What the outfit rules need of the dressed character on the dress-up screen: its worn outfit, its base
/// outfit and the ways to change them. The character rig provides it.
/// </summary>
public interface IOutfitRig
{
    /// <summary>The worn item of a slot, or none.</summary>
    Costume? GetCostume(CostumeType type);

    /// <summary>The item of a slot in the base outfit (what the rig wears when given no outfit), or none.</summary>
    Costume? GetCostumeBase(CostumeType type);

    /// <summary>Adopts the map as the worn outfit; none wears the base outfit.</summary>
    void Equip(Dictionary<CostumeType, Costume?>? costumes);

    /// <summary>Puts one item on in its slot; recomposes the look when <paramref name="updateSkin"/>.</summary>
    void Equip(Costume? costume, bool updateSkin);

    /// <summary>Leaves a slot explicitly empty; recomposes the look when <paramref name="updateSkin"/>.</summary>
    void Unequip(CostumeType type, bool updateSkin);

    /// <summary>Shows or hides the character.</summary>
    void SetVisible(bool visible);
}

/// <summary>The item grids of the dress-up screen: after the outfit changes wholesale they replay it as requests.</summary>
public interface ICostumeChoiceReplay
{
    void Replay();
}
