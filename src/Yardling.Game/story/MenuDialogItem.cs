using Yardling.Engine.Core;

namespace Yardling.Game.Story;

/// <summary>One line of the conversation popup: a question, a repeated answer or an answer to choose.</summary>
public class MenuDialogItem : Behaviour
{
}
