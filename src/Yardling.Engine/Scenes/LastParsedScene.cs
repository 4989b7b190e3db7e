using System.Text.Json;

namespace Yardling.Engine.Scenes;

/// <summary>
/// The scene file parsed last, kept for the next load: a location entered again (after a fall, or
/// a catch at night) is built without parsing its file again. The text is compared whole, so a
/// file that changed on the disk is parsed afresh.
/// </summary>
internal sealed class LastParsedScene
{
    private string? text;
    private JsonElement root;

    public JsonElement Parse(string sceneText)
    {
        if (!string.Equals(text, sceneText, StringComparison.Ordinal))
        {
            root = SceneBuilder.Parse(sceneText);
            text = sceneText;
        }

        return root;
    }
}
