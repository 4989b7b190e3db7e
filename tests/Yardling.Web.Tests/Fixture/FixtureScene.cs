using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;

namespace Yardling.Web.Tests.Fixture;

/// <summary>
/// A small yard to draw until the game's own locations are there: green ground, a white ball lit
/// by the sun, a red marker on the game's right, a sky-blue background seen from a camera in
/// front, and an interface with a button, its label and a tool picture without art.
/// </summary>
public static class FixtureScene
{
    public const string Name = "fixture";

    public const string SoundClip = "sounds/bell";

    public static readonly Vector3 CameraPosition = new(0f, 1f, -6f);
    public static readonly Vector3 BallPosition = new(0f, 1f, 0f);
    public static readonly Vector3 MarkerPosition = new(2.5f, 1f, 0f);
    public static readonly Color Sky = new(0.435f, 0.659f, 0.863f);

    /// <summary>The button's screen rectangle on a 1024 x 768 screen: 200 x 80 pixels, 20 in from the lower-right corner.</summary>
    public static readonly Rect ButtonRect = new(804f, 20f, 200f, 80f);

    private const string Manifest = """
        { "sprites": { "tools/hammer": [64, 64] }, "clips": { "sounds/bell": 1.5 } }
        """;

    private const string Scene = """
        {
          "objects": [
            { "name": "main camera", "tag": "MainCamera", "position": [0, 1, -6],
              "components": [ { "type": "Camera", "fields": { "fieldOfView": 60, "backgroundColor": "#6FA8DCFF" } } ] },
            { "name": "sun", "rotation": [50, 30, 0], "components": [ { "type": "Light", "fields": { "intensity": 1 } } ] },
            { "name": "ground", "tag": "Ground", "position": [0, -0.5, 0], "scale": [40, 1, 40],
              "components": [ { "type": "MeshRenderer", "fields": { "shape": "Box", "materials": [ { "color": "#3C7A2EFF" } ] } } ] },
            { "name": "ball", "position": [0, 1, 0],
              "components": [ { "type": "MeshRenderer", "fields": { "shape": "Sphere", "materials": [ { "color": "#F0F0F0FF" } ] } } ] },
            { "name": "marker", "position": [2.5, 1, 0],
              "components": [ { "type": "MeshRenderer", "fields": { "shape": "Box", "materials": [ { "color": "#E02020FF" } ] } } ] },
            { "name": "bell", "components": [ { "type": "AudioSource", "fields": { "clip": "sounds/bell", "playOnAwake": false } } ] },
            { "name": "events", "components": [ { "type": "EventSystem" }, { "type": "InputLog", "id": "log" } ] },
            { "name": "hud", "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
              "children": [
                { "name": "ok", "components": [
                    { "type": "RectTransform", "fields": { "AnchorMin": [1, 0], "AnchorMax": [1, 0], "Pivot": [1, 0], "AnchoredPosition": [-20, 20], "SizeDelta": [200, 80] } },
                    { "type": "Image", "fields": { "color": "#F2C14EFF" } },
                    { "type": "Button", "fields": { "onClick": { "calls": [ { "target": "log", "method": "OnButton" } ] } } } ],
                  "children": [
                    { "name": "ok label", "components": [
                        { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                        { "type": "Text", "fields": { "text": "OK", "fontSize": 32, "alignment": "MiddleCenter", "raycastTarget": false } } ] } ] },
                { "name": "hammer", "components": [
                    { "type": "RectTransform", "fields": { "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "AnchoredPosition": [20, -20], "SizeDelta": [96, 96] } },
                    { "type": "Image", "fields": { "sprite": "tools/hammer" } } ] }
              ] }
          ]
        }
        """;

    /// <summary>Starts the fixture the way the game starts: known component types, its pictures' words, then the scene loads.</summary>
    public static void Start(Runtime runtime)
    {
        Runtime.Current = runtime;
        runtime.ComponentTypes.AddAssembly(typeof(FixtureScene).Assembly);
        runtime.Module<UiSystem>().PictureWords = static name => name == "hammer" ? "Hammer" : null;
        runtime.Resources.AddManifest(Manifest);
        Scenes.Registry.Register(Name, () => Scene);
        Scenes.LoadScene(Name);
    }
}
