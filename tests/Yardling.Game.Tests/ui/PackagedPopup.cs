using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>Builds a popup from the game's packaged template on a canvas laid out for 1024 x 768, as the start scene holds it.</summary>
internal static class PackagedPopup
{
    public static T Build<T>(EngineHarness harness, string template)
        where T : Menu
    {
        harness.Runtime.Resources.AddSource(new EmbeddedResourceSource(typeof(Menu).Assembly, "resources/"));
        var canvas = new GameObject("popups");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var popup = Resources.Load<Template>(template)!.Instantiate(canvas.Transform).GetComponent<T>()!;
        harness.RunFrame();
        return popup;
    }
}
