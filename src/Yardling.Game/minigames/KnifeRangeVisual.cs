using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Game.MiniGames;

/// <summary>
/// Lays out the knife board's two outlines as segment objects stretched along their local z axis,
/// cloned from one template per side into pools that only grow; segments not needed wait hidden.
/// </summary>
public class KnifeRangeVisual : Behaviour
{
    /// <summary>The template of one segment of the player's outline.</summary>
    public GameObject? segMy;

    /// <summary>The template of one segment of the computer's outline.</summary>
    public GameObject? segEnemy;

    public List<GameObject> itemsMy = [];
    public List<GameObject> itemsEnemy = [];

    /// <summary>One segment from every dot to the next, the last back to the first when looped.</summary>
    public void Redraw(List<Vector3> dots, bool mine, bool loop)
    {
        var items = mine ? itemsMy : itemsEnemy;
        var proto = mine ? segMy : segEnemy;
        if (proto.Live() is not { } template)
        {
            return;
        }

        var segments = loop ? dots.Count : dots.Count - 1;
        for (var index = 0; index < Math.Max(segments, items.Count); index++)
        {
            var item = GetItem(index, items, template)!;
            if (index >= segments)
            {
                item.SetActive(false);
                continue;
            }

            var next = dots[index + 1 < dots.Count ? index + 1 : 0];
            var step = next - dots[index];
            var scale = item.Transform.LocalScale;
            item.Transform.LocalScale = new Vector3(scale.x, scale.y, step.Magnitude);
            item.Transform.Position = dots[index] + step / 2f;
            item.Transform.LookAt(next);
        }
    }

    /// <summary>The pool's segment at the index, shown, cloning the template until the pool is long enough.</summary>
    public static GameObject? GetItem(int index, List<GameObject> items, GameObject segProto)
    {
        if (index < 0)
        {
            return null;
        }

        while (items.Count <= index)
        {
            items.Add(GameObject.Instantiate(segProto, segProto.Transform.Parent));
        }

        items[index].SetActive(true);
        return items[index];
    }

    public static void Clear(List<GameObject> items)
    {
        foreach (var item in items)
        {
            Destroy(item);
        }
    }

    public void Clear()
    {
        Clear(itemsMy);
        Clear(itemsEnemy);
    }

    protected override void Awake()
    {
        itemsMy = [];
        itemsEnemy = [];
        segMy.Live()?.SetActive(false);
        segEnemy.Live()?.SetActive(false);
    }
}
