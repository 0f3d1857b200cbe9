namespace Game;

/// <summary>Kinds of countable events quests are made of. Each is reported with a count of 1 where it happens.</summary>
public enum QuestType
{
    Unset = 0,
    /// <summary>A costume item is unlocked; reported with its slot (both earrings as the left one).</summary>
    CostumeUnlock = 1,
    PKPlay = 101,
    PKWin = 102,
    PhotographSave = 201,
    PhotographCapture = 202,
    /// <summary>A photograph filter is applied or the photograph is flipped.</summary>
    PhotographEdit = 203,
    CostumeChoiceShuffle = 301,
    AdsReward = 401,
    GiftUnlock = 501,
    GachaSpin = 601,
    CosplayUnlockCharacter = 701,
    CosplayPlay = 702,
}
