using Yardling.Engine.Core;

namespace Yardling.Game.Tables;

/// <summary>A marker for a line of dialog placed in a scene; it does nothing by itself.</summary>
public class DialogItem : Behaviour
{
}
