namespace Yardling.Engine.Core;

/// <summary>
/// Marks a behaviour the application cannot run without (the one that starts all the others):
/// when its Awake, OnEnable or Start throws, the runtime keeps the failure as
/// <see cref="Runtime.EssentialFailure"/> and calls no behaviour hook from then on, so that a host
/// ends the application rather than run frames of one that never started. A derived behaviour is
/// as essential as its base.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class EssentialAttribute : Attribute
{
}
