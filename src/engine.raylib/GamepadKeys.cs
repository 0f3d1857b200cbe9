namespace Engine.Raylib;

/// <summary>
/// A gamepad speaks the keys the game already answers: the d-pad or the left stick are the arrow keys (held, they
/// repeat as a keyboard does), A is Enter, B is Escape (back), the shoulder buttons are Page Up and Page Down.
/// Plugging a pad in or out needs nothing: a pad that is gone simply reads as nothing held.
/// </summary>
public sealed class GamepadKeys
{
    public readonly record struct Pad(bool up, bool down, bool left, bool right, bool a, bool b, bool lb, bool rb, float stickX, float stickY);

    public const float StickDeadZone = 0.5f;
    public const double RepeatAfter = 0.4, RepeatEvery = 0.12;

    static readonly Key[] s_keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.PageUp, Key.PageDown];
    readonly bool[] _held = new bool[s_keys.Length];
    readonly double[] _nextRepeat = new double[s_keys.Length];

    /// <summary>The key changes of this moment, in order: releases, presses, repeats (a repeat is a release and a press).</summary>
    public List<(Key key, bool down)> Step(Pad p, double now)
    {
        // Stick up is negative on a pad; the game's up is the arrow up.
        bool[] want =
        [
            p.up || p.stickY < -StickDeadZone, p.down || p.stickY > StickDeadZone,
            p.left || p.stickX < -StickDeadZone, p.right || p.stickX > StickDeadZone,
            p.a, p.b, p.lb, p.rb,
        ];
        var changes = new List<(Key, bool)>();
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (want[i] && !_held[i])
            {
                changes.Add((s_keys[i], true));
                _nextRepeat[i] = now + RepeatAfter;
            }
            else if (!want[i] && _held[i]) changes.Add((s_keys[i], false));
            else if (want[i] && i < 4 && now >= _nextRepeat[i])
            {
                // Only moves repeat: a held A must not press again and again.
                changes.Add((s_keys[i], false));
                changes.Add((s_keys[i], true));
                _nextRepeat[i] = now + RepeatEvery;
            }
            _held[i] = want[i];
        }
        return changes;
    }
}
