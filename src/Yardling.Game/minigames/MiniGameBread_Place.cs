using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.UI;

namespace Yardling.Game.MiniGames;

/// <summary>One place on the bread shelves: filled while its object is shown, free while hidden.</summary>
public class MiniGameBread_Place : Behaviour
{
    public MiniGameBreadType breadType;

    /// <summary>The loaf's picture: the image on this object, else the first among its children.</summary>
    public Sprite? Picture => (GetComponent<Image>() ?? GetComponentInChildren<Image>(includeInactive: true))?.sprite;

    public bool IsFilled => GameObject.ActiveSelf;
}
