using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The avatar and the places: the avatar's skin, where it stands and where the camera is, and
/// the stored poses of the locations' objects.
/// </summary>
public static partial class Account
{
    public static void SetAvatarSkin(AvatarSkinType skin) => SetAvatarSkin((short)skin);

    public static void SetAvatarSkin(short skin) => Current.avatar_skin = skin;

    public static short GetAvatarSkin() => Current.avatar_skin;

    public static void SetAvatarState(string? location_id, Vector3 avatar_position, Quaternion avatar_rotation, Vector3 cam_position)
    {
        var state = Current.avatar_state ??= new RecordAvatarState();
        state.location_id = location_id;
        state.position = avatar_position;
        state.rotation = avatar_rotation;
        state.cam_position = cam_position;
    }

    public static void SetAvatarState(RecordAvatarState? avatar_state) => Current.avatar_state = avatar_state;

    public static void SetAvatarCameraState(Vector3 cam_position) => (Current.avatar_state ??= new RecordAvatarState()).cam_position = cam_position;

    /// <summary>
    /// Asks the avatar (<see cref="onAvatarStateWanted"/>) to store where it stands in the current
    /// location and where the main camera is, and to save; without an avatar, nothing.
    /// </summary>
    public static void SaveCurrentAvatarState() => onAvatarStateWanted?.Invoke();

    public static RecordAvatarState? GetAvatarState() => record?.avatar_state;

    public static void AddPlace(string? id, string? location_id, Transform transform) =>
        AddPlace(new RecordPlace { id = id, location_id = location_id, position = transform.Position, rotation = transform.Rotation });

    /// <summary>Stores a place; a place of a known id takes the new pose and keeps its location.</summary>
    public static void AddPlace(RecordPlace place)
    {
        var places = Current.places ??= [];
        var known = places.Find(stored => stored is not null && string.Equals(stored.id, place.id, StringComparison.Ordinal));
        if (known is null)
        {
            places.Add(place);
            return;
        }

        known.position = place.position;
        known.rotation = place.rotation;
    }

    public static RecordPlace? GetPlace(string? id) =>
        record?.places?.Find(stored => stored is not null && string.Equals(stored.id, id, StringComparison.Ordinal));
}
