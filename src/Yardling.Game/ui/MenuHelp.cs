using Yardling.Engine.Core;
using Yardling.Engine.UI;
using Yardling.Game.Core.Localization;

namespace Yardling.Game.UI;

/// <summary>A help page: a title and a text found by the page's name, in a container sized to the text.</summary>
public class MenuHelp : Menu
{
    private const string TitlePrefix = "txt_help_title_";
    private const string TextPrefix = "txt_help_text_";
    private const string NoText = "- - -";

    private static MenuHelp? instance;

    public Text? textTitle;

    /// <summary>The rectangle sized to the page's text.</summary>
    public RectTransform? container;

    /// <summary>The newest help popup; absent once it is destroyed.</summary>
    public static MenuHelp? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Opens the page; <see cref="HelpMode.None"/> shows nothing.</summary>
    public void Show(HelpMode mode)
    {
        if (mode == HelpMode.None)
        {
            return;
        }

        var name = mode.ToString().ToLowerInvariant();
        if (textTitle is not null)
        {
            textTitle.text = Lookup(TitlePrefix + name);
        }

        SetText(Lookup(TextPrefix + name));
        SwitchOn();
    }

    protected override void Init() => Instance = this;

    private static string Lookup(string key) => RecordLocalization.GetStringLoc(key).getString() ?? NoText;

    /// <summary>Writes the text and lets the container reach one line's height per line below its top.</summary>
    private void SetText(string text)
    {
        if (textMessage is null)
        {
            return;
        }

        textMessage.text = text;
        if (container is null)
        {
            return;
        }

        var lineHeight = textMessage.lineSpacing * textMessage.FontLineHeight + textMessage.fontSize;
        container.OffsetMax = new(container.OffsetMax.x, 0f);
        container.OffsetMin = new(container.OffsetMin.x, -lineHeight * textMessage.LineCount);
    }
}
