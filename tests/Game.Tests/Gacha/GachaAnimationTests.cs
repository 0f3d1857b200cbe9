/*
 * Wires a machine rig, a ball rig and a dim image to a GachaMachineAnimation and walks it through
 * two rolls in frames of 1/60 s. The expected moments are computed from the rigs' clip lengths and
 * the component's own delays, so retimed art moves the checkpoints with it. The payout callback
 * records when it was called, which checks both the count and the time. The second Play on the
 * same component shows that pose, skin and dimming are reset.
 */
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Game.Screens.Gacha;

namespace Game.Tests.Gacha;

/// <summary>The roll sequence on the shipped rigs: its steps in order and on time, run again for every roll.</summary>
public sealed class GachaAnimationTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    readonly Canvas _canvas = Canvas.Create("Canvas");
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    static SkeletonGraphic Rig(Node parent, string name, SkeletonData data)
    {
        var n = UITemplates.Rect(name, parent, Vector2.Zero, Vector2.Zero);
        var g = n.AddComponent<SkeletonGraphic>();
        g.textures = GachaArt.textures;
        // The rigs run on unscaled time, the same clock that Elapsed reads below.
        g.unscaledTime = true;
        g.startingAnimation = "idle";
        g.skeletonData = data;
        return g;
    }

    static string Current(SkeletonGraphic g) => g.state!.GetCurrent(0)!.animation.name;

    [Fact]
    public void A_roll_turns_drops_dims_zooms_and_opens_then_pays_once_and_the_next_roll_starts_over()
    {
        var root = UITemplates.StretchRect("Overlay", _canvas.node);
        // The overlay is inactive while its parts are wired and is switched on only when every
        // field is set.
        root.SetActive(false);
        var machine = Rig(root, "Machine", GachaArt.machine);
        machine.timeScale = 2f; // waits follow the machine's speed
        var ball = Rig(root, "Ball", GachaArt.ball);
        // This position and the 0.7 scale are the starting pose that the second roll must restore.
        var start = new Vector2(-100, -240);
        ball.rectTransform!.anchoredPosition = start;
        ball.node.localRotation = -20f;
        ball.node.localScale = new Vector3(0.7f, 0.7f, 1f);
        // The dim starts at half opacity, so the alpha of 0 after the first frame shows that
        // playing a roll clears it.
        var dim = UITemplates.Img(UITemplates.StretchRect("Dim", root), null, Color.black.WithAlpha(0.5f));
        var anim = root.AddComponent<GachaMachineAnimation>();
        anim._machine = machine;
        anim._ball = ball;
        anim._imgOverlay = dim;
        anim._ballZoomPos = new Vector2(0, 230);
        anim._ballZoomValue = 2.4f;
        anim._ballSkins = GachaArt.Skins.ToList();
        root.SetActive(true);

        // At time scale 2 a clip takes half its length: one of 3 s would be over after 1.5 s.
        float roll = GachaArt.machine.FindAnimation("roll")!.duration / 2f, finish = GachaArt.machine.FindAnimation("finish")!.duration / 2f;
        // The moments build on each other: the ball appears at shown, starts to open at open once
        // the dim has faded in, and the prize is paid at end when the zoom is done.
        float shown = roll + finish + anim._ballZoomDelay, open = shown + anim._overlayFadeDuration, end = open + anim._ballZoomDuration;
        const float dt = 1f / 60f;

        var paid = new List<float>();
        float t0 = Time.unscaledTime;
        // The function captures the variable t0 itself, so assigning t0 again later restarts the
        // count.
        float Elapsed() => Time.unscaledTime - t0;
        anim.Play(9, () => paid.Add(Elapsed()));
        // The skins are checked before any frame has run, so Play must apply them at once to both
        // rigs.
        Assert.Equal("costume_set", anim.skin);
        Assert.Equal("costume_set", machine.skeleton!.skin?.name);
        Assert.Equal("costume_set", ball.skeleton!.skin?.name);
        host.Frame(dt);
        Assert.Equal("roll", Current(machine));
        Assert.False(ball.node.activeSelf);
        Assert.Equal(0f, dim.color.a);

        // One frame has already run, so this stops one frame before the roll clip ends, and the
        // next three frames land two frames after it.
        host.Step(roll - 2 * dt, dt);
        Assert.Equal("roll", Current(machine));
        host.Step(3 * dt, dt);
        Assert.Equal("finish", Current(machine));
        Assert.False(ball.node.activeSelf);
        // Each wait is worked out from the time really elapsed, so rounding to whole frames does
        // not add up over the sequence.
        host.Step(shown - Elapsed() + 2 * dt, dt);
        Assert.True(ball.node.activeSelf);
        Assert.Equal("idle", Current(ball));
        host.Step(open - Elapsed() + 2 * dt, dt);
        Assert.Equal(anim._overlayAlpha, dim.color.a, 2);
        Assert.Equal("open", Current(ball));
        Assert.Equal("idle", Current(machine));
        Assert.Empty(paid);

        host.Step(end - Elapsed() + 3 * dt, dt);
        Assert.Single(paid);
        // The window runs from two frames early to three late, about 0.03 s and 0.05 s.
        Assert.InRange(paid[0], end - 2 * dt, end + 3 * dt);
        Assert.Equal(new Vector2(0, 230), ball.rectTransform.anchoredPosition);
        Assert.Equal(2.4f, ball.node.localScale.X, 3);
        Assert.Equal(0f, ball.node.localRotation, 3);

        // The next roll, with an index below the list, uses the first skin and begins at the chute again.
        var again = new List<float>();
        t0 = Time.unscaledTime;
        anim.Play(-1, () => again.Add(Elapsed()));
        host.Frame(dt);
        Assert.Equal("coin", machine.skeleton.skin?.name);
        Assert.Equal("coin", ball.skeleton.skin?.name);
        Assert.Equal(start, ball.rectTransform.anchoredPosition);
        Assert.Equal(0.7f, ball.node.localScale.X, 3);
        Assert.False(ball.node.activeSelf);
        Assert.Equal(0f, dim.color.a);
        host.Step(end + 0.2f, dt);
        Assert.Single(again);
        // The first callback is still at one call, so the second roll did not pay the first again.
        Assert.Single(paid);
    }
}
