using System.Xml.Serialization;

namespace Yardling.Game.Core.Records;

/// <summary>One row of the skin table: a skin's number and the model template it loads from "avatars/".</summary>
[Serializable]
public class RecordAvatar
{
    public short skin;
    public string? visual;

    /// <summary>The skin number read as its member; setting it stores the member's number.</summary>
    [XmlIgnore]
    public AvatarSkinType skinType
    {
        get => (AvatarSkinType)skin;
        set => skin = (short)value;
    }
}
