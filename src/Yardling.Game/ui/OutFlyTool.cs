using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Randomness;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// A tool's picture flying into or out of the inventory. It fetches the picture first and sets
/// off a moment later, on a curve bent at random: ahead of the straight line in the direction of
/// travel and upwards, with a trailing effect and a sound. An arrival aims at the tool's cell as
/// it stands when the flight sets off.
/// </summary>
public class OutFlyTool : OutFlyObject
{
    /// <summary>Shows the tool's picture.</summary>
    public RawImage? image;

    /// <summary>The effect that follows the flight; optional.</summary>
    public Vfx? vfxTemplate;

    /// <summary>Played when the flight sets off; optional.</summary>
    public AudioClip? sound;

    /// <summary>The object that plays <see cref="sound"/>; the flight's own when unset.</summary>
    public GameObject? soundPlayer;

    public ToolType toolType;

    /// <summary>Where the flight ends, a world position.</summary>
    public Vector2 target;

    /// <summary>The flight ends at the tool's cell, looked up when it sets off.</summary>
    public bool isTargetRequired;

    private bool iconReceived;

    /// <summary>A flight out of the panel to a fixed world position.</summary>
    public void FlyTo(ToolType toolType, float flyTime, Vector2 target, System.Action? onComplete)
    {
        this.onComplete = onComplete;
        this.flyTime = flyTime;
        this.toolType = toolType;
        this.target = target;
        isTargetRequired = false;
        iconReceived = false;
        SpritesManager.RequestToolIcon((int)toolType, OnIconReady);
        if (!iconReceived)
        {
            // The picture service has logged the missing picture; the tool still arrives, only unseen.
            onComplete?.Invoke();
            Destroy(GameObject);
        }
    }

    /// <summary>A flight into the tool's cell.</summary>
    public void FlyTo(ToolType toolType, float flyTime, System.Action? onComplete)
    {
        FlyTo(toolType, flyTime, Vector2.Zero, onComplete);
        isTargetRequired = true;
    }

    /// <summary>The world position of the tool's cell; without a panel or a cell, the top left corner of the screen.</summary>
    public Vector2 GetToolPlace(ToolType toolType)
    {
        if (ToolPanel.Instance is { } panel)
        {
            if (panel.GetCell(toolType) is { } cell)
            {
                return new Vector2(cell.Transform.Position.x, cell.Transform.Position.y);
            }

            Log.Error("no cells for " + toolType.ToString());
        }
        else
        {
            Log.Info("cell=null  target=" + target.ToString());
        }

        return new Vector2(0f, App.ScreenHeight);
    }

    /// <summary>A bend of three quarters to all of the largest, in the flight's own scale; with <paramref name="signed"/>, to either side at even odds.</summary>
    public float RandomB(float bmax, bool signed)
    {
        var scale = Transform.LossyScale.x;
        var r = GameRandom.Range(0.75f * bmax / scale, bmax / scale);
        return signed && GameRandom.Range(-10f, 10f) < 0f ? -r : r;
    }

    public void OnIconReady(Texture iconTexture)
    {
        iconReceived = true;
        if (image is not null)
        {
            image.texture = iconTexture;
        }

        StartRoutine(Tools.IEAction(2f * Time.DeltaTime, Go));
    }

    /// <summary>Starts the trailing effect over the flying picture.</summary>
    public void SfxGo()
    {
        if (vfxTemplate is null)
        {
            return;
        }

        var copy = GameObject.Instantiate(vfxTemplate.GameObject, vfxTemplate.Transform.Parent);
        copy.Transform.LocalScale = Vector3.One;
        copy.Name = vfxTemplate.Name + "-" + toolType.ToString();
        copy.SetActive(true);
        copy.GetComponent<Vfx>()!.FollowTo(rectTransform ?? GetComponent<RectTransform>()!, true);
    }

    public void Go()
    {
        if (isTargetRequired)
        {
            target = GetToolPlace(toolType);
            isTargetRequired = false;
        }

        var dx = target.x - Transform.Position.x;
        var r1 = RandomB(App.ScreenWidth / 3, dx == 0f);
        var bendX = -r1 * (dx < 0f ? -1f : 1f);
        var bendY = -RandomB(App.ScreenHeight / 4, false);
        base.FlyTo(target, flyTime, onComplete, bendX, bendY);
        SfxGo();
        if (sound is not null)
        {
            Tools.PlayAudio(soundPlayer.Live() ?? GameObject, sound);
        }
    }
}
