namespace Engine.Skeleton;

/// <summary>A posed slot: the attachment it currently shows and its colour.</summary>
public sealed class Slot
{
    public SlotData data { get; }
    public Bone bone { get; }
    public Skeleton skeleton { get; }

    /// <summary>Multiplied with the skeleton colour and the attachment tint when drawing.</summary>
    public Color color;

    public Attachment? attachment { get; set; }

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        this.data = data;
        this.bone = bone;
        this.skeleton = skeleton;
        color = data.color;
    }

    public string name => data.name;
    public int index => data.index;

    public void SetColor(Color color) => this.color = color;

    /// <summary>Setup colour and the setup attachment as found in the skeleton's current skin.</summary>
    public void SetToSetupPose()
    {
        color = data.color;
        string? name = data.attachmentName;
        attachment = name == null ? null : skeleton.GetAttachment(data.index, name);
    }

    public override string ToString() => name;
}
