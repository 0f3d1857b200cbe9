using Engine;

namespace Korvel;

/// <summary>Registers itself and keeps its object across scene changes; nothing more.</summary>
public sealed class KorvelSdkLog : Component
{
    public static KorvelSdkLog? INSTANCE { get; private set; }

    static KorvelSdkLog()
    {
        ServicesRuntime.RegisterReset(() => INSTANCE = null);
    }

    protected override void Awake()
    {
        INSTANCE = this;
        if (node.parent == null) Node.DontDestroyOnLoad(node);
    }
}
