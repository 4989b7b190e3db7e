using Yardling.Engine.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>The avatar's outfits: each skin and the model it loads from "avatars/" followed by its visual.</summary>
public static class Avatars
{
    public static List<RecordAvatar> items { get; private set; } = Build();

    /// <summary>The first row of the skin; none when no row has it.</summary>
    public static RecordAvatar? GetAvatar(AvatarSkinType skinType) => GetAvatar((short)skinType);

    public static RecordAvatar? GetAvatar(short skin) => items.Find(item => item.skin == skin);

    [ResetsStaticState]
    internal static void ResetStatics() => items = Build();

    private static List<RecordAvatar> Build() =>
    [
        Row(AvatarSkinType.Nopioneer, "nopioneer"),
        Row(AvatarSkinType.Pioneer_NoTie_NoBag, "pioneer-notie-nobag"),
        Row(AvatarSkinType.Pioneer_NoTie, "pioneer-notie"),
        Row(AvatarSkinType.Pioneer_NoTie_Smenka, "pioneer-notie-smenka"),
        Row(AvatarSkinType.Pioneer, "pioneer"),
    ];

    private static RecordAvatar Row(AvatarSkinType skin, string visual) => new() { skinType = skin, visual = visual };
}
