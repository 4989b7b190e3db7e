namespace Yardling.Web.Tests.Browser;

/// <summary>A table of cases in WebKitGTK's MiniBrowser on a virtual screen, skipped or failing like <see cref="WebKitFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WebKitTheoryAttribute : TheoryAttribute
{
    public WebKitTheoryAttribute()
    {
        Skip = DesktopPrograms.WebKitSkipReason;
    }
}
