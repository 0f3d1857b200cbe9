using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Base of the debug panel's controls. They are made non-interactable when created, so a shipped game shows
/// the values but cannot change them; a developer run (environment variable VR_DEBUG=1) leaves them live.
/// </summary>
public class DebugButton : UIButtonBase
{
    /// <summary>Whether debug controls stay pressable; read when each is created.</summary>
    public static bool developerMode = ReadDeveloperMode();

    static DebugButton()
    {
        EngineRuntime.onReset += static () => developerMode = ReadDeveloperMode();
    }

    static bool ReadDeveloperMode() => Environment.GetEnvironmentVariable("VR_DEBUG") == "1";

    protected override void OnCreate()
    {
        base.OnCreate();
        if (button != null) button.interactable = developerMode;
        // A dead button looks it; a switch keeps its colours, which show the value.
        if (developerMode || this is DebugToggle) return;
        var grey = UIHooks.grayscaleMaterial();
        foreach (var g in node.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g is not Label) g.material = grey;
    }
}

/// <summary>A debug switch: green while on, red while off; a press flips it.</summary>
public class DebugToggle : DebugButton
{
    public static readonly Color OnColor = new(0, 1, 0, 1);
    public static readonly Color OffColor = new(1, 0, 0, 1);

    /// <summary>The graphic that shows the value; the button's own graphic when unset.</summary>
    public Graphic? _graphic;
    bool _value;

    public virtual bool isOn
    {
        get => _value;
        set => _value = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        isOn = !isOn;
        Refresh();
    }

    public void Refresh()
    {
        var g = _graphic ?? button?.targetGraphic ?? GetComponent<Graphic>();
        if (g != null) g.color = isOn ? OnColor : OffColor;
    }
}

public sealed class DebugToggleAdInterSkip : DebugToggle
{
    public override bool isOn
    {
        get => DataMaster.adInterSkip.value;
        set => DataMaster.adInterSkip.value = value;
    }
}

public sealed class DebugToggleAdRewardSkip : DebugToggle
{
    public override bool isOn
    {
        get => DataMaster.adRewardSkip.value;
        set => DataMaster.adRewardSkip.value = value;
    }
}

public sealed class DebugToggleUIHidden : DebugToggle
{
    public override bool isOn
    {
        get => DataMaster.uiHidden.value;
        set => DataMaster.uiHidden.value = value;
    }
}

/// <summary>On means the PK tutorial is still to come; switching it on reloads the scene so it shows again.</summary>
public sealed class DebugToggleTutorial : DebugToggle
{
    public override bool isOn
    {
        get => !DataMaster.tutorialPK.value;
        set => DataMaster.tutorialPK.value = !value;
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (isOn) UIHooks.reloadScene();
    }
}

/// <summary>Adds wins and losses to the PK record.</summary>
public sealed class DebugButtonMatchCount : DebugButton
{
    public int _winCount;
    public int _loseCount;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        DataPlayer.pkLoseCount += _loseCount;
        DataPlayer.pkWinCount += _winCount;
    }
}

/// <summary>Moves the last daily reward claim some days back, then reloads the scene.</summary>
public sealed class DebugButtonSkipDay : DebugButton
{
    public int _day;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        DataDailyReward.time = Time.utcNow.AddDays(-_day);
        UIHooks.reloadScene();
    }
}
