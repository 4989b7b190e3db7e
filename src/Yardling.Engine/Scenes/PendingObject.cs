using System.Text.Json;
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>An object of a file still to be made: what the file says of it, the parent it goes under, and where it stands in the file.</summary>
internal readonly record struct PendingObject(JsonElement Json, Transform? Parent, string Where);
