namespace Yardling.Web.Tests.Browser;

/// <summary>A test in Debian's Firefox ESR on a virtual screen: skipped, saying what to install, where it is missing, except in CI, where it fails.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FirefoxFactAttribute : FactAttribute
{
    public FirefoxFactAttribute()
    {
        Skip = DesktopPrograms.FirefoxSkipReason;
    }
}
