using System.Text;
using System.Text.RegularExpressions;
using Yardling.Engine.Core;

namespace Yardling.Web.Loop;

/// <summary>
/// What stopped the game's start, in one line for the operator: the hook that failed, then the
/// exception's type and message, each of its causes after it in brackets ("a type's start failed
/// (a library did not load)"). A message of several lines (a library's list of the places it was
/// looked for) is joined into the one line.
/// </summary>
internal static partial class GameFailureLine
{
    public static string Of(EssentialFailure failure)
    {
        var line = new StringBuilder("The game cannot start: ").Append(failure.Hook).Append(" failed: ");
        Append(line, failure.Exception);
        for (var cause = failure.Exception.InnerException; cause is not null; cause = cause.InnerException)
        {
            Append(line.Append(" ("), cause);
            line.Append(')');
        }

        return line.ToString();
    }

    private static void Append(StringBuilder line, Exception exception) =>
        line.Append(exception.GetType().FullName).Append(": ").Append(Spaces().Replace(exception.Message, " ").Trim());

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
