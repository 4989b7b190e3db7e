using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Input;

/// <summary>One finger on the screen in this frame; positions are in pixels from the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
