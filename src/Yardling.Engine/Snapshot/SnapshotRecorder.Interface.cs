using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Engine.Snapshot;

/// <summary>The snapshot's interface: its elements in draw order, with their images and texts.</summary>
public sealed partial class SnapshotRecorder
{
    private InterfaceSnapshot TakeInterface()
    {
        elements.Begin();
        fading = 0;
        if (Runtime.Tracked<Graphic>().Count > 0)
        {
            var ui = Runtime.Module<UiSystem>();
            var drawOrder = ui.DrawOrder;
            for (var i = 0; i < drawOrder.Count; i++)
            {
                var graphic = drawOrder[i];
                if (graphic.IsActiveAndEnabled)
                {
                    var record = elements.Touch(graphic.InstanceId);
                    var entry = ElementOf(graphic, record, Runtime.Clock.GameTimeExact, ui.PictureWords);
                    elements.Put(record, entry);
                    fading += entry.AlphaRate is null && entry.Image?.FillRate is null ? 0 : 1;
                }
            }
        }

        elements.DropUnseen();
        var list = elements.End();
        if (!ReferenceEquals(list, lastInterface.Elements))
        {
            lastInterface = new InterfaceSnapshot { Elements = list };
        }

        return lastInterface;
    }

    /// <summary>The graphic's entry, its picture told in the game's words: the one given before when nothing about it changed; its corners are worked out again only when its rectangle or a pose above it changed.</summary>
    private static InterfaceElementSnapshot ElementOf(Graphic graphic, ElementRecord record, double gameTime, Func<string, string?>? pictureWords)
    {
        var rectTransform = graphic.RectTransform;
        var localRect = rectTransform.Rect;
        var stamp = graphic.Transform.ChainPoseStamp;
        if (stamp != record.PoseStamp || localRect != record.LocalRect || record.Entry is null)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rectTransform.GetScreenCorners(corners);
            record.PoseStamp = stamp;
            record.LocalRect = localRect;
            record.ScreenRect = RectTransform.BoundsOf(corners);
            record.Corners = IsUpright(corners) ? null : new ScreenQuad(corners[0], corners[1], corners[2], corners[3]);
        }

        var previous = record.Entry;
        var clip = graphic.ClipRect;
        var alpha = graphic.EffectiveAlpha;
        var alphaRate = record.Alpha.Note(alpha, gameTime);
        var selectable = SelectableOf(graphic, record);
        var interactable = selectable?.IsInteractable;
        var multiLine = (selectable as InputField)?.multiLine;
        var image = graphic is Image picture ? ImageOf(picture, previous?.Image, record.Fill, gameTime) : null;
        var texture = (graphic as RawImage)?.TextureName;
        var textureContent = (graphic as RawImage)?.texture?.DataUri;
        var pictureName = image?.Sprite ?? texture;
        var description = pictureName is null ? null : pictureWords?.Invoke(pictureName);
        var text = graphic is Text label ? TextOf(label, record, previous?.Text) : null;
        if (previous is not null && previous.ObjectId == graphic.GameObject.InstanceId && previous.Order == graphic.DrawIndex &&
            previous.Name == graphic.Name && LooksTheSame(previous.Rect, record.ScreenRect) && previous.Corners == record.Corners && LooksTheSame(previous.Clip, clip) &&
            previous.Color == graphic.color && SteadyRate.Holds(previous.Alpha, previous.AlphaRate, previous.AlphaSince, alpha, gameTime) && previous.Interactable == interactable && previous.MultiLine == multiLine &&
            ReferenceEquals(previous.Image, image) && previous.Texture == texture && previous.TextureContent == textureContent && previous.Description == description &&
            ReferenceEquals(previous.Text, text))
        {
            return previous;
        }

        // A rectangle that moved by less than the page can show is sent as it was, so that the page never redraws for a rounding.
        var rect = previous is not null && LooksTheSame(previous.Rect, record.ScreenRect) ? previous.Rect : record.ScreenRect;
        var shownClip = previous is not null && LooksTheSame(previous.Clip, clip) ? previous.Clip : clip;

        // An alpha fading on as the entry before says stays as it was sent.
        var fadesOn = previous?.AlphaRate is not null && SteadyRate.Holds(previous.Alpha, previous.AlphaRate, previous.AlphaSince, alpha, gameTime);
        return new InterfaceElementSnapshot
        {
            Id = graphic.InstanceId,
            ObjectId = graphic.GameObject.InstanceId,
            Order = graphic.DrawIndex,
            Name = graphic.Name,
            Rect = rect,
            Corners = record.Corners,
            Clip = shownClip,
            Color = graphic.color,
            Alpha = fadesOn ? previous!.Alpha : alpha,
            AlphaRate = fadesOn ? previous!.AlphaRate : alphaRate,
            AlphaSince = fadesOn ? previous!.AlphaSince : alphaRate is null ? null : gameTime,
            Interactable = interactable,
            MultiLine = multiLine,
            Image = image,
            Texture = texture,
            TextureContent = textureContent,
            Description = description,
            Text = text,
        };
    }

    /// <summary>Whether two screen rectangles differ on no edge by as much as <see cref="RectTolerance"/>; the entry's is compared, so that a slow creep still shows.</summary>
    private static bool LooksTheSame(Rect shown, Rect now) =>
        MathF.Abs(shown.x - now.x) < RectTolerance && MathF.Abs(shown.y - now.y) < RectTolerance &&
        MathF.Abs(shown.XMax - now.XMax) < RectTolerance && MathF.Abs(shown.YMax - now.YMax) < RectTolerance;

    private static bool LooksTheSame(Rect? shown, Rect? now) =>
        shown is { } a && now is { } b ? LooksTheSame(a, b) : shown is null && now is null;

    private static Selectable? SelectableOf(Graphic graphic, ElementRecord record)
    {
        var gameObject = graphic.GameObject;
        if (record.ComponentsVersion != gameObject.ComponentsVersion || record.Selectable is { IsDestroyed: true })
        {
            record.Selectable = gameObject.GetComponent<Selectable>();
            record.ComponentsVersion = gameObject.ComponentsVersion;
        }

        return record.Selectable;
    }

    /// <summary>The image's part of the entry: the one given before when nothing about it changed, its fill going on at its rate counting as no change.</summary>
    private static ImageSnapshot ImageOf(Image image, ImageSnapshot? previous, SteadyRate fill, double gameTime)
    {
        var amount = image.FillAmount;
        var fillRate = fill.Note(amount, gameTime);
        var fillsOn = previous is not null && SteadyRate.Holds(previous.FillAmount, previous.FillRate, previous.FillSince, amount, gameTime);
        if (previous is not null && fillsOn && previous.Sprite == image.SpriteName && previous.Type == image.type && previous.FillMethod == image.fillMethod &&
            previous.FillOrigin == image.fillOrigin && previous.FillClockwise == image.fillClockwise)
        {
            return previous;
        }

        return new ImageSnapshot
        {
            Sprite = image.SpriteName,
            Type = image.type,
            FillMethod = image.fillMethod,
            FillOrigin = image.fillOrigin,
            FillClockwise = image.fillClockwise,
            FillAmount = fillsOn ? previous!.FillAmount : amount,
            FillRate = fillsOn ? previous!.FillRate : fillRate,
            FillSince = fillsOn ? previous!.FillSince : fillRate is null ? null : gameTime,
        };
    }

    /// <summary>The text as laid out; its lines are copied again only when the text was laid out anew.</summary>
    private static TextSnapshot TextOf(Text text, ElementRecord record, TextSnapshot? previous)
    {
        var layout = text.ShownLayout;
        var scale = TextScale(text);
        if (previous is not null && ReferenceEquals(layout, record.Layout) && previous.Content == text.text && previous.FontSize == text.fontSize &&
            previous.Scale == scale && previous.Alignment == text.alignment && previous.LineStep == layout.LineStep)
        {
            return previous;
        }

        record.Layout = layout;
        return Same(previous, new TextSnapshot
        {
            Content = text.text,
            FontSize = text.fontSize,
            LineStep = layout.LineStep,
            Scale = scale,
            Alignment = text.alignment,
            Lines = new ValueList<ValueList<TextRunSnapshot>>(
                layout.Lines.Select(line => new ValueList<TextRunSnapshot>(line.Runs.Select(run => new TextRunSnapshot(run.Text, run.Color))))),
        });
    }

    private static Vector2 TextScale(Text text)
    {
        // A canvas at the top is drawn in screen pixels, so the world scale of the element is its pixel scale.
        var scale = text.Transform.LossyScale;
        return new Vector2(MathF.Abs(scale.x), MathF.Abs(scale.y));
    }

    private static bool IsUpright(ReadOnlySpan<Vector2> corners) =>
        corners[0].x == corners[1].x && corners[2].x == corners[3].x && corners[0].y == corners[3].y && corners[1].y == corners[2].y &&
        corners[0].x <= corners[3].x && corners[0].y <= corners[1].y;
}
