using System.Numerics;

namespace Engine;

/// <summary>
/// Where sounds are heard from: spatial sources grow quieter with their distance to the most recently enabled
/// listener. Without one, the world origin listens.
/// </summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> s_enabled = new();

    public static AudioListener? current => s_enabled.Count > 0 ? s_enabled[^1] : null;

    public static Vector2 position => current?.node.position2 ?? Vector2.Zero;

    protected internal override void OnEnable()
    {
        s_enabled.Remove(this);
        s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);
    protected internal override void OnDestroy() => s_enabled.Remove(this);

    internal static void ResetRegistry() => s_enabled.Clear();
}
