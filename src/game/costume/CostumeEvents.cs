using Korvel.Framework;

namespace Game;

/// <summary>A costume slot tab was chosen.</summary>
public sealed class EventCostumeChoiceTabItem : IEvent
{
    public readonly CostumeType costumeType;

    public EventCostumeChoiceTabItem(CostumeType costumeType)
    {
        this.costumeType = costumeType;
    }
}

/// <summary>Put on (<see cref="isEquip"/> true) or take off an item.</summary>
public sealed class EventCostumeChoiceItem : IEvent
{
    public readonly Costume? costume;
    public readonly bool isEquip;

    public EventCostumeChoiceItem(Costume? costume, bool isEquip)
    {
        this.costume = costume;
        this.isEquip = isEquip;
    }
}

/// <summary>Empty a slot.</summary>
public sealed class EventCostumeChoiceItemNone : IEvent
{
    public readonly CostumeType costumeType;

    public EventCostumeChoiceItemNone(CostumeType costumeType)
    {
        this.costumeType = costumeType;
    }
}

/// <summary>The character now wears this item.</summary>
public sealed class EventCostumeChoiceItemConfirm : IEvent
{
    public readonly Costume? costume;

    public EventCostumeChoiceItemConfirm(Costume? costume)
    {
        this.costume = costume;
    }
}

/// <summary>The character no longer wears an item of this slot.</summary>
public sealed class EventCostumeChoiceItemUnconfirm : IEvent
{
    public readonly CostumeType costumeType;

    public EventCostumeChoiceItemUnconfirm(CostumeType costumeType)
    {
        this.costumeType = costumeType;
    }
}
