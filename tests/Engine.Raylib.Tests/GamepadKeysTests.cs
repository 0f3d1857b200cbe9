/*
 * Feeds GamepadKeys made-up pad states with explicit times in seconds and checks the key changes
 * each Step returns. The pad object remembers what was held, so the order of the steps matters and
 * no real clock or device is needed.
 */
using Engine.Raylib;

namespace Engine.Raylib.Tests;

public class GamepadKeysTests
{
    static GamepadKeys.Pad Pad(bool down = false, bool a = false, bool b = false, float stickX = 0) => new(false, down, false, false, a, b, false, false, stickX, 0);

    [Fact]
    public void Buttons_press_and_release_their_keys_and_a_held_move_repeats_but_a_held_press_does_not()
    {
        var pad = new GamepadKeys();
        Assert.Equal([(Key.Down, true), (Key.Enter, true)], pad.Step(Pad(down: true, a: true), 0));
        Assert.Empty(pad.Step(Pad(down: true, a: true), 0.2));
        // Past the first delay the move repeats; A stays one press.
        Assert.Equal([(Key.Down, false), (Key.Down, true)], pad.Step(Pad(down: true, a: true), 0.41));
        Assert.Empty(pad.Step(Pad(down: true, a: true), 0.45));
        // The last repeat came at 0.41: 0.04 s later was too soon for another, 0.13 s is enough.
        Assert.Equal([(Key.Down, false), (Key.Down, true)], pad.Step(Pad(down: true, a: true), 0.54));
        // Releases are listed before the new press, and the list comparison checks that order.
        Assert.Equal([(Key.Down, false), (Key.Enter, false), (Key.Escape, true)], pad.Step(Pad(b: true), 0.6));
    }

    [Theory]
    [InlineData(0.3f, new Key[0])]
    [InlineData(0.9f, new[] { Key.Right })]
    [InlineData(-0.9f, new[] { Key.Left })]
    public void The_stick_moves_only_past_its_dead_zone(float x, Key[] pressed)
    {
        var got = new GamepadKeys().Step(Pad(stickX: x), 0).Where(c => c.down).Select(c => c.key);
        Assert.Equal(pressed, got);
    }

    [Fact]
    public void A_pad_pulled_out_mid_press_lets_its_keys_go()
    {
        var pad = new GamepadKeys();
        // This result is ignored; the step only makes Right and Enter held, so the next one has
        // something to release.
        pad.Step(Pad(a: true, stickX: 1), 0);
        // Gone: it reads as nothing held.
        Assert.Equal([(Key.Right, false), (Key.Enter, false)], pad.Step(default, 0.1));
    }
}
