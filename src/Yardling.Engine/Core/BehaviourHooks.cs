namespace Yardling.Engine.Core;

/// <summary>Which per-frame hooks a behaviour type overrides, so the frame calls only those.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
