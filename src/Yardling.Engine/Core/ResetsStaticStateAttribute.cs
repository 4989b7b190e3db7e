namespace Yardling.Engine.Core;

/// <summary>
/// Marks a static method without parameters that puts a class's static state back to how the
/// process started. Hosts and test harnesses call every such method before a new run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetsStaticStateAttribute : Attribute
{
}
