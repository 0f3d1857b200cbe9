using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.UI;

/// <summary>A headless host with a screen canvas, and small builders for popups and buttons.</summary>
public abstract class UITestBase : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.Start();
    protected readonly Canvas canvas = Canvas.Create("Canvas");

    public virtual void Dispose() => host.Dispose();

    /// <summary>A bare popup template (no transitions) with the given durations.</summary>
    protected static Template BarePopup(float open, float close, string name = "Bare", bool withTransitions = false) => new(name, () =>
    {
        var root = new Node(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var p = root.AddComponent<UIPopupBehaviour>();
        p._openDuration = open;
        p._closeDuration = close;
        if (withTransitions)
        {
            root.AddComponent<UIPopupTransitionBackground>();
            root.AddComponent<UIPopupTransitionScale>();
        }
        return root;
    });

    /// <summary>A button with a visible hit area.</summary>
    protected Button MakeButton(string name, Vector2 position, Node? parent = null)
    {
        var n = new Node(name, parent ?? canvas.node);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = position;
        n.AddComponent<Image>();
        return n.AddComponent<Button>();
    }

    protected static Vector2 ScreenCentre => new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);

    /// <summary>A point near the top left of the screen, outside every card.</summary>
    protected static Vector2 OutsideCards => new(60, Canvas.ReferenceHeight - 60);

    protected static string Location(string relative, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException(relative);
    }
}
