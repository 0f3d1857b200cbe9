using Korvel.Framework;

namespace Framework.Tests;

/// <summary>Which records were written, in order; tests clear it when they start a host.</summary>
public static class SaveLog
{
    public static readonly List<string> saved = new();
}

public sealed class StoreA : KDataBlock<StoreA>
{
    private KValue<string>? _name;
    private KValue<int>? _coin;
    private KValue<int>? _gem;
    private List<string>? _skins;

    public static KValue<string> name => instance._name!;
    public static KValue<int> coin => instance._coin!;
    public static KValue<int> gem => instance._gem!;
    public static List<string> skins => instance._skins!;

    protected override void Init()
    {
        base.Init();
        _name ??= new KValue<string>("Player");
        _coin ??= new KValue<int>(100);
        _gem ??= new KValue<int>(5);
        _skins ??= new List<string>();
    }

    protected override void OnSaved() => SaveLog.saved.Add(nameof(StoreA));
}

public sealed class StoreB : KDataBlock<StoreB>
{
    private int _count;

    public static int count { get => instance._count; set => instance._count = value; }

    protected override void OnSaved() => SaveLog.saved.Add(nameof(StoreB));
}

/// <summary>Its defaults come from another record, and its Init reads its own instance.</summary>
public sealed class StoreC : KDataBlock<StoreC>
{
    private string? _copiedName;
    private bool _sawItself;

    public static string? copiedName => instance._copiedName;
    public static bool sawItself => instance._sawItself;

    protected override void Init()
    {
        base.Init();
        _sawItself = ReferenceEquals(instance, this);
        _copiedName ??= "copy of " + StoreA.name.value;
    }

    protected override void OnSaved() => SaveLog.saved.Add(nameof(StoreC));
}

/// <summary>Can be made unwritable by linking its tree into a cycle.</summary>
public sealed class StoreCycle : KDataBlock<StoreCycle>
{
    private Tree? _root;
    private int _value;

    public static int value { get => instance._value; set => instance._value = value; }

    public static void MakeCycle()
    {
        var tree = new Tree { children = new List<Tree>() };
        tree.children.Add(tree);
        instance._root = tree;
    }
}

/// <summary>An earlier shape of <see cref="StoreA"/>: no gem or skins yet, and a field since dropped.</summary>
public sealed class StoreAVersion1
{
    public KValue<string> _name = new("Old name");
    public KValue<int> _coin = new(42);
    public string _dropped = "dropped";
}
