/*
 * Turns the loose key and value pairs of a tween call into a Parsed value. Read walks the pairs
 * once and passes each value to the helper for its type, replacing the options record with a
 * changed copy or setting the goal, from and to values. A value of the wrong type throws and
 * nothing is returned, while unknown keys and unknown eases only log a warning.
 */
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Tweens;

/// <summary>Reads the hash-keyed options of a tween into its typed options.</summary>
internal static class TweenArguments
{
    public readonly record struct Parsed(TweenOptions Options, Vector3 Goal, float From, float To);

    public static Parsed Read(GameObject target, TweenKind kind, IDictionary<string, object?> arguments)
    {
        var options = new TweenOptions();
        // Without a scale option, a ScaleTo keeps the target's present local scale as its goal;
        // the other kinds start from zero.
        var goal = kind == TweenKind.ScaleTo ? target.Transform.LocalScale : Vector3.Zero;
        float from = 0f, to = 0f;
        foreach (var (key, value) in arguments)
        {
            // Keys match in any letter case. Two keys that differ only in case both apply, and the
            // one enumerated last wins.
            switch (key.ToLowerInvariant())
            {
                case "time":
                    options = options with { Time = Number(key, value) };
                    break;
                case "delay":
                    options = options with { Delay = Number(key, value) };
                    break;
                case "easetype":
                    options = options with { Ease = Ease(value) };
                    break;
                case "islocal":
                    // Only a boxed true turns this on; the text "true" or the number 1 gives false
                    // without a warning.
                    options = options with { IsLocal = value is true };
                    break;
                case "oncomplete":
                    // A delegate is stored to be called directly; anything else must be a method
                    // name, so null throws here.
                    options = value is Action action ? options with { OnComplete = action } : options with { OnCompleteMethod = Text(key, value) };
                    break;
                case "oncompletetarget":
                    options = options with { OnCompleteTarget = Receiver(key, value) };
                    break;
                case "oncompleteparams":
                    options = options with { OnCompleteParameter = value };
                    break;
                case "onupdate":
                    options = value is Action<float> update ? options with { OnUpdate = update } : options with { OnUpdateMethod = Text(key, value) };
                    break;
                case "onupdatetarget":
                    options = options with { OnUpdateTarget = Receiver(key, value) };
                    break;
                // Each guard belongs to its own label, so a position given to a ScaleTo falls
                // through to the default warning and leaves the goal alone.
                case "position" when kind == TweenKind.MoveTo:
                case "rotation" when kind == TweenKind.RotateTo:
                case "scale" when kind == TweenKind.ScaleTo:
                case "amount" when kind is TweenKind.MoveBy or TweenKind.RotateBy:
                    goal = Vector(key, value);
                    break;
                case "from" when kind == TweenKind.ValueTo:
                    from = Number(key, value);
                    break;
                case "to" when kind == TweenKind.ValueTo:
                    to = Number(key, value);
                    break;
                default:
                    Log.Warning($"tween {kind} on {target.Name}: unknown option {key}");
                    break;
            }
        }

        return new Parsed(options, goal, from, to);
    }

    /// <summary>
    /// Matches the boxed type exactly, without parsing: "2" or a decimal throws. Large integers are
    /// rounded to float precision, so 16777217 becomes 16777216.
    /// </summary>
    private static float Number(string key, object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        _ => throw new ArgumentException($"tween option {key} takes a number, not {value ?? "nothing"}"),
    };

    private static Vector3 Vector(string key, object? value) =>
        value as Vector3? ?? throw new ArgumentException($"tween option {key} takes a vector, not {value ?? "nothing"}");

    private static string Text(string key, object? value) =>
        value as string ?? throw new ArgumentException($"tween option {key} takes a method name, not {value ?? "nothing"}");

    /// <summary>
    /// A component stands for the object it sits on. An explicit null throws, unlike leaving the
    /// key out, which keeps the option null.
    /// </summary>
    private static GameObject Receiver(string key, object? value) => value switch
    {
        GameObject gameObject => gameObject,
        Component component => component.GameObject,
        _ => throw new ArgumentException($"tween option {key} takes an object, not {value ?? "nothing"}"),
    };

    private static EaseType Ease(object? value)
    {
        if (value is EaseType ease)
        {
            return ease;
        }

        var name = Convert.ToString(value, CultureInfo.InvariantCulture);
        // TryParse also accepts numeric text, even for values no member has, so IsDefined must
        // follow it to send those to the default ease.
        if (Enum.TryParse<EaseType>(name, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed))
        {
            return parsed;
        }

        Log.Warning($"tween ease {name} is not known; using {Tween.DefaultEase}");
        return Tween.DefaultEase;
    }
}
