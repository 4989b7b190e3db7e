namespace Yardling.Web.Tests.Browser;

/// <summary>A test in real Chromium: skipped, saying how to install it, where there is none, except in CI, where it fails.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        Skip = Chromium.SkipReason;
    }
}
