namespace Yardling.Web.Tests.Browser;

/// <summary>A table of cases in Debian's Firefox ESR on a virtual screen, skipped or failing like <see cref="FirefoxFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FirefoxTheoryAttribute : TheoryAttribute
{
    public FirefoxTheoryAttribute()
    {
        Skip = DesktopPrograms.FirefoxSkipReason;
    }
}
