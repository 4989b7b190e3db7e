using System.Diagnostics.CodeAnalysis;

namespace Yardling.Engine.Core;

/// <summary>
/// The base of game objects and components.
/// <para>
/// A destroyed object is absent: it compares equal to null with <c>==</c> and <c>!=</c>, and
/// <see cref="IsAlive"/> is false. C# cannot overload <c>is null</c>, <c>?.</c> and <c>??</c>,
/// so wherever a reference may outlive its object, read it through <see cref="Live{T}"/>
/// (for example a static <c>Instance</c> property returns <c>instance.Live()</c>) and then use
/// any null test you like.
/// </para>
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public int InstanceId { get; }

    /// <summary>True once the engine has destroyed the object (at the end of the frame of a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for an object that exists and is not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAbsent = a is null || a.IsDestroyed;
        var bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent)
        {
            return aAbsent && bAbsent;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;
}
