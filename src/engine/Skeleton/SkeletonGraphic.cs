using System.Numerics;

namespace Engine.Skeleton;

/// <summary>
/// Shows an animated skeleton on a UI node. The skeleton's origin sits at the node's pivot and follows the
/// node's transform (a negative node scale mirrors it). Each frame the animation state advances by the frame
/// time (scaled or unscaled) and is applied; drawing poses the bones from the node's current matrix.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    SkeletonData? _data;
    float _timeScale = 1f;
    readonly DrawListSink _sink = new();

    /// <summary>The rig. Setting it builds a fresh skeleton and animation state (null clears both).</summary>
    public SkeletonData? skeletonData
    {
        get => _data;
        set
        {
            _data = value;
            Initialize();
        }
    }

    public Skeleton? skeleton { get; private set; }
    public AnimationState? state { get; private set; }

    /// <summary>Where attachment names turn into textures; <see cref="SkeletonTextureSource.shared"/> when null.</summary>
    public SkeletonTextureSource? textures { get; set; }

    /// <summary>Skin set when the skeleton is built (before <see cref="startingAnimation"/>).</summary>
    public string? initialSkin { get; set; }

    /// <summary>Animation set on track 0 when the skeleton is built.</summary>
    public string? startingAnimation { get; set; }
    public bool startingLoop { get; set; } = true;

    /// <summary>Animation speed of this graphic (the state's time scale).</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = TrackEntry.ValidScale(value);
            if (state != null) state.timeScale = _timeScale;
        }
    }

    /// <summary>Advance with real time, so a paused game (time scale 0) keeps this animating.</summary>
    public bool unscaledTime { get; set; }

    /// <summary>Stops advancing the animation; the current pose still draws.</summary>
    public bool freeze { get; set; }

    /// <summary>Quads added by the last draw (for tests and the bench).</summary>
    public int lastQuadCount { get; private set; }

    /// <summary>Builds a new skeleton and state from <see cref="skeletonData"/>, then applies the initial skin and animation.</summary>
    public void Initialize()
    {
        if (_data == null)
        {
            skeleton = null;
            state = null;
            return;
        }
        skeleton = new Skeleton(_data);
        state = new AnimationState(_data) { timeScale = _timeScale };
        if (!string.IsNullOrEmpty(initialSkin) && !skeleton.SetSkin(initialSkin))
            Log.Error($"[skeleton] \"{_data}\" has no skin \"{initialSkin}\"");
        if (!string.IsNullOrEmpty(startingAnimation))
            state.SetAnimation(0, startingAnimation, startingLoop);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform(_node != null ? Affine.FromMatrix(_node.localToWorldMatrix) : Affine.identity);
    }

    /// <summary>Advances the state by <paramref name="deltaTime"/> and applies it to the skeleton.</summary>
    public void Advance(float deltaTime)
    {
        if (skeleton == null || state == null) return;
        state.Update(deltaTime);
        state.Apply(skeleton);
    }

    protected internal override void Update()
    {
        if (freeze) return;
        Advance(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    public override void Populate(DrawList list)
    {
        lastQuadCount = 0;
        if (skeleton == null) return;
        skeleton.UpdateWorldTransform(Affine.FromMatrix(node.localToWorldMatrix));
        _sink.list = list;
        list.PushMaterial(material);
        lastQuadCount = SkeletonRenderer.Render(skeleton, textures ?? SkeletonTextureSource.shared, _sink, color);
        list.PopMaterial();
        _sink.list = null;
    }

    /// <summary>Feeds skeleton quads into the frame's draw list.</summary>
    sealed class DrawListSink : ISkeletonQuadSink
    {
        public DrawList? list;

        public void AddQuad(Texture? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color) =>
            list!.AddQuad(texture, bl, tl, tr, br, uv, color);
    }
}
