using System.Numerics;
using Engine;
using Engine.Raylib;

// A window with one button filling it, for driving the real window backend from outside (xdotool).
// Prints one line per click and per key press so the driving test can read what arrived.
var host = new RaylibHost();
int frames = 0;
int code = host.Run(new RaylibHost.Options
{
    width = 270, height = 480,
    dataPath = args.Length > 0 ? args[0] : null,
    boot = () =>
    {
        var canvas = Canvas.Create();
        var node = new Node("button", canvas.node);
        var rt = node.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        node.AddComponent<Image>();
        node.AddComponent<Button>().onClick.AddListener(() => Console.WriteLine("click"));
    },
    afterFrame = () =>
    {
        foreach (var k in new[] { Key.Escape, Key.A, Key.F12 })
            if (Input.GetKeyDown(k)) Console.WriteLine($"key {k}");
        if (++frames == 10) Console.WriteLine("ready");
        return true;
    },
});
Console.WriteLine($"exit {code}");
return code;
