/*
 * Forwards outfit reads and changes to the skin of one character, fixed at construction, and
 * stores no outfit state itself.
 */
namespace Game;

/// <summary>The dressed character of a screen as the outfit rules see it.</summary>
public sealed class CharacterOutfitRig : IOutfitRig
{
    private readonly Character _character;

    public CharacterOutfitRig(Character character)
    {
        _character = character ?? throw new ArgumentNullException(nameof(character));
    }

    /// <summary>
    /// CostumeChoiceCharacter compares this with its own character and makes a new rig when they
    /// differ.
    /// </summary>
    public Character character => _character;

    public Costume? GetCostume(CostumeType type) => _character.skin.GetCostume(type);

    /// <summary>
    /// Reads the base outfit, not what is worn; null when the skin has no base outfit.
    /// </summary>
    public Costume? GetCostumeBase(CostumeType type) => _character.skin._costumeBase?.GetCostumeByType(type);

    public void Equip(Dictionary<CostumeType, Costume?>? costumes) => _character.skin.Equip(costumes);

    public void Equip(Costume? costume, bool updateSkin) => _character.skin.Equip(costume, updateSkin);

    public void Unequip(CostumeType type, bool updateSkin) => _character.skin.Unequip(type, updateSkin);

    public void SetVisible(bool visible) => _character.node.SetActive(visible);
}
