using Yardling.Engine.Core;
using Yardling.Engine.UI;

namespace Yardling.Web.Tests.Fixture;

/// <summary>Fills the image on its object from empty to full at a steady rate of game time, as a timer's bar does, and starts again.</summary>
public sealed class SteadyFill : Behaviour
{
    public const float PerSecond = 0.25f;

    protected override void Update()
    {
        var bar = GetComponent<Image>()!;
        bar.fillAmount = (bar.fillAmount + (PerSecond * Engine.Timing.Time.DeltaTime)) % 1f;
    }
}
