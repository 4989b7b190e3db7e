using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.UI;

/// <summary>
/// The stamina bar: the account's stamina out of its maximum, coloured by zone (enough to run,
/// enough to walk, nearly spent), with a mark over the level that running needs. The filler
/// is recoloured only when the zone changes.
/// </summary>
public class StaminaDisplay : ProgressBarFill
{
    public Color runZoneColor = Color.White;
    public Color walkZoneColor = Color.Yellow;
    public Color redZoneColor = Color.Red;

    /// <summary>The mark over the run threshold; it shares the filler's parent and anchoring.</summary>
    public RectTransform? runPointer;

    public StaminaDisplayZone zone = StaminaDisplayZone.Red;

    /// <summary>The zone of a stamina level: Run from the run threshold, Walk from a tenth of the maximum, else Red.</summary>
    public static StaminaDisplayZone ZoneOf(float stamina) =>
        stamina >= Account.StaminaRun ? StaminaDisplayZone.Run
        : stamina >= 0.1f * Account.StaminaMax ? StaminaDisplayZone.Walk
        : StaminaDisplayZone.Red;

    protected override void Start()
    {
        Set(Account.Stamina, Account.StaminaMax);
        CheckZone(true);
        if (runPointer is not null && filler is not null)
        {
            var rect = filler.RectTransform;
            var width = rect.Rect.width;
            runPointer.AnchoredPosition = rect.AnchoredPosition + new Vector2(Account.StaminaRun / Account.StaminaMax * width - width / 2f, 0f);
        }
    }

    protected override void Update()
    {
        CheckZone(false);
        Set(Account.Stamina);
    }

    private void CheckZone(bool anyway)
    {
        var current = ZoneOf(Account.Stamina);
        if (current == zone && !anyway)
        {
            return;
        }

        zone = current;
        if (filler is not null)
        {
            filler.color = current switch
            {
                StaminaDisplayZone.Run => runZoneColor,
                StaminaDisplayZone.Walk => walkZoneColor,
                _ => redZoneColor,
            };
        }
    }
}
