/*
 * Maps a currency to one of two sprite fields, reached through a static instance that is null
 * until the component awakes.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>Hands out the coin pictures of the two money currencies.</summary>
public class SpritesManager : Behaviour
{
    private static SpritesManager? instance;

    public Sprite? iconReal;
    public Sprite? iconIngame;

    public static SpritesManager? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>
    /// Null for any other currency, and also while the matching field is unset.
    /// </summary>
    public Sprite? CoinSprite(Currency currency) => currency switch
    {
        Currency.Ingame => iconIngame,
        Currency.Real => iconReal,
        _ => null,
    };

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// The last one to awake replaces any earlier instance.
    /// </summary>
    protected override void Awake() => Instance = this;
}
