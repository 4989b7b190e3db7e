namespace Yardling.Web.Tests.Browser;

/// <summary>A test in WebKitGTK's MiniBrowser (the engine of Safari) on a virtual screen: skipped, saying what to install, where it is missing, except in CI, where it fails.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WebKitFactAttribute : FactAttribute
{
    public WebKitFactAttribute()
    {
        Skip = DesktopPrograms.WebKitSkipReason;
    }
}
