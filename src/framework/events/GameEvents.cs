using Korvel.Framework;

// The game's event classes that carry no game types. The ones that carry a costume, a costume slot or a
// resource type live beside those types in the game assembly.
namespace Game;

/// <summary>The home screen takes over; with <see cref="initCheck"/>, through the loading screen and start checks.</summary>
public sealed class EventHomeStart : IEvent
{
    public readonly bool initCheck;

    public EventHomeStart(bool initCheck)
    {
        this.initCheck = initCheck;
    }
}

/// <summary>Show the loading screen and call <see cref="onLoadingComplete"/> when its bar is full.</summary>
public sealed class EventLoadingStart : IEvent
{
    public readonly Action? onLoadingComplete;

    public EventLoadingStart(Action? onLoadingComplete)
    {
        this.onLoadingComplete = onLoadingComplete;
    }
}

/// <summary>Open the cosplay selection list. Posted without an object.</summary>
public sealed class EventCosplaySelectionStart : IEvent
{
}

/// <summary>The dress-up screen opens for the current mode; with <see cref="isLoading"/>, behind the loading screen.</summary>
public sealed class EventCostumeChoiceStart : IEvent
{
    public readonly bool isLoading;

    public EventCostumeChoiceStart(bool isLoading)
    {
        this.isLoading = isLoading;
    }
}

/// <summary>Unlock state or prices of items changed; cells refresh. Posted without an object.</summary>
public sealed class EventCostumeChoiceItemUpdate : IEvent
{
}

/// <summary>Dress the character at random. Posted without an object.</summary>
public sealed class EventCostumeChoiceCharacterShuffle : IEvent
{
}

/// <summary>Take everything off. Posted without an object.</summary>
public sealed class EventCostumeChoiceCharacterReset : IEvent
{
}

/// <summary>The PK battle begins with the confirmed outfits. Posted without an object.</summary>
public sealed class EventPKBattleStart : IEvent
{
}

/// <summary>One step of points for one side of the PK battle.</summary>
public sealed class EventPKBattlePoint : IEvent
{
    public readonly int point;
    public readonly bool isPlayer;
    public readonly bool isBonus;

    public EventPKBattlePoint(int point, bool isPlayer, bool isBonus)
    {
        this.point = point;
        this.isPlayer = isPlayer;
        this.isBonus = isBonus;
    }
}

/// <summary>The PK battle is decided.</summary>
public sealed class EventPKBattleResult : IEvent
{
    public readonly bool isPlayerWin;

    public EventPKBattleResult(bool isPlayerWin)
    {
        this.isPlayerWin = isPlayerWin;
    }
}

/// <summary>The result screen opens.</summary>
public sealed class EventResultStart : IEvent
{
    public readonly bool isWin;

    public EventResultStart(bool isWin)
    {
        this.isWin = isWin;
    }
}

/// <summary>The flying resources have arrived. Posted without an object.</summary>
public sealed class EventResourceSpreadEnd : IEvent
{
}

/// <summary>A photograph was taken. Posted without an object.</summary>
public sealed class EventPhotographCapture : IEvent
{
}

/// <summary>A photo filter was chosen; <see cref="index"/> may be changed by handlers.</summary>
public sealed class EventPhotographFilter : IEvent
{
    public int index;

    public EventPhotographFilter(int index)
    {
        this.index = index;
    }
}

/// <summary>A quest reached its goal.</summary>
public sealed class EventQuestComplete : IEvent
{
}
