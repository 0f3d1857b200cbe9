using Korvel.Framework;

namespace Game;

/// <summary>How close an outfit is to a cosplay's reference set.</summary>
public static class CosplayMatch
{
    /// <summary>The percentages at which the bar's three stars light up.</summary>
    public static readonly int[] StarThresholds = [34, 67, 100];

    /// <summary>The number of items a set asks for.</summary>
    public static int ItemCount(CostumeCharacter? character) => character?.costumes.Count(c => c.IsValid()) ?? 0;

    /// <summary>matched ÷ total × 100 in single precision, rounded half to even; 0 for an empty set.</summary>
    public static int GetPercent(int matched, int total) =>
        total <= 0 ? 0 : (int)MathF.Round((float)matched / total * 100f, MidpointRounding.ToEven);

    public static int GetPercent(CostumeCharacter character, IEnumerable<Costume?>? worn) =>
        GetPercent(character.GetMatchCount(worn), ItemCount(character));

    public static int GetPercent(CostumeCharacter character, IReadOnlyCollection<string>? skins) =>
        GetPercent(character.GetMatchCount(skins), ItemCount(character));

    /// <summary>Stars earned at a percentage: one per threshold reached.</summary>
    public static int GetStars(int percent) => StarThresholds.Count(t => percent >= t);
}

/// <summary>The ways a cosplay is opened: free, coins or gems at once, or a number of rewarded advertisements.</summary>
public static class CosplayUnlock
{
    public static bool IsLocked(CosplayData data) => !data.isUnlocked;

    /// <summary>
    /// Opens a character's cosplay as a gift (a milestone's reward): saved at once and counted for the quests;
    /// false when it was open already.
    /// </summary>
    public static bool Grant(CostumeCharacter character)
    {
        CosplayData data = character.cosplayData;
        if (data.isUnlocked)
            return false;
        data.Unlock();
        DataCosplay.Save();
        QuestManager.AddProgress(QuestType.CosplayUnlockCharacter, 1);
        return true;
    }

    /// <summary>The text of the price badge: watched/needed for advertisements, the amount otherwise.</summary>
    public static string PriceText(CosplayData data) => data.price.type == CosplayPrice.Type.Reward
        ? $"{data.unlockProgress}/{data.price.value}"
        : data.price.value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One earned advertisement towards a <see cref="CosplayPrice.Type.Reward"/> price; true once enough are watched.</summary>
    public static bool EarnAd(CosplayData data)
    {
        data.unlockProgress++;
        return data.unlockProgress >= data.price.value;
    }

    /// <summary>
    /// Pays a coin or gem price; false (nothing spent) when the balance is short. A free or advertisement price
    /// cannot be paid this way. Opening the cosplay is the caller's.
    /// </summary>
    public static bool TryPay(CosplayData data)
    {
        ResourceType? currency = data.price.type switch
        {
            CosplayPrice.Type.Coin => ResourceType.Coin,
            CosplayPrice.Type.Gem => ResourceType.Gem,
            _ => null,
        };
        if (currency is not { } type || !DataResources.TrySpend(type, data.price.value))
            return false;
        DataResources.Save();
        return true;
    }
}

/// <summary>What a cosplay result booked.</summary>
public readonly record struct CosplayBooking(int percent, int rewardBase, bool completed);

/// <summary>The cosplay side of the result: the match of the stored outfit, the coin base and the completion.</summary>
public static class ResultCosplay
{
    public const int MinRewardBase = 10;

    public static CosplayBooking Book(CostumeCharacter character)
    {
        CosplayData data = character.cosplayData;
        int percent = CosplayMatch.GetPercent(character, data.costumes);
        bool completed = percent > 99;
        if (completed)
            data.Complete();
        return new CosplayBooking(percent, Math.Max(percent, MinRewardBase), completed);
    }

    /// <summary>
    /// Keeps a confirmed outfit as the cosplay's last one, saves the cosplay record and hands over to the result;
    /// a win is every item of the set worn.
    /// </summary>
    public static void Confirm(CostumeCharacter character, IReadOnlyDictionary<CostumeType, Costume?> outfit)
    {
        CosplayData data = character.cosplayData;
        data.costumes = CostumeChoicePK.GetCostumesString(outfit);
        DataCosplay.Save();
        bool win = character.GetMatchCount(data.costumes) == CosplayMatch.ItemCount(character);
        StaticBus<EventResultStart>.Post(new EventResultStart(win));
    }
}
