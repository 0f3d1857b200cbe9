namespace Engine.Skeleton;

/// <summary>A posed slot: the attachment it currently shows and its colour.</summary>
public sealed class Slot
{
    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }

    /// <summary>Multiplied with the skeleton colour and the attachment tint when drawing.</summary>
    public Color Color;

    public Attachment? Attachment { get; set; }

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        Color = data.Color;
    }

    public string Name => Data.Name;
    public int Index => Data.Index;

    public void SetColor(Color color) => Color = color;

    /// <summary>Setup colour and the setup attachment as found in the skeleton's current skin.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        string? name = Data.AttachmentName;
        Attachment = name == null ? null : Skeleton.GetAttachment(Data.Index, name);
    }

    public override string ToString() => Name;
}
