using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>
/// A list of choices: one row per entry; OK shows once a row is chosen and, after the close,
/// passes that row's place to the caller. The list's content is sized to its rows two frames
/// after each redraw, once the rows have settled.
/// </summary>
public class MenuSelect : Menu
{
    private static MenuSelect? instance;

    public Text? textTitle;

    /// <summary>The row copied for each entry; hidden itself.</summary>
    public ButtonMy? itemTemplate;

    /// <summary>The rectangle that holds the rows.</summary>
    public RectTransform? content;

    /// <summary>The chosen row's place; -1 before a choice.</summary>
    public int current_index = -1;

    /// <summary>Told the chosen row's place once the popup has closed.</summary>
    public Action<int>? onOk;

    public List<ButtonMy> items = [];
    public List<string> list = [];

    /// <summary>The game time of the pending size check; -1 when none is pending.</summary>
    public float checkSizeTime = -1f;

    /// <summary>The newest list popup; absent once it is destroyed.</summary>
    public static MenuSelect? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    /// <summary>Shows the entries to choose from; Cancel leads to <paramref name="onCancel"/>.</summary>
    public void SwitchOn(string? title, string? message, List<string>? list, Action<int>? onOk, Action? onCancel)
    {
        if (textTitle is not null)
        {
            textTitle.text = title ?? string.Empty;
        }

        if (textMessage is not null)
        {
            textMessage.text = message ?? string.Empty;
        }

        this.list = list ?? [];
        this.onOk = onOk;
        onOkAction = null;
        onCancelAction = onCancel;
        Redraw();
        SwitchOn();
    }

    /// <summary>One row per entry, in order, copied from the template as needed; surplus rows hide.</summary>
    public void Redraw()
    {
        if (itemTemplate is null)
        {
            return;
        }

        for (var index = 0; index < list.Count; index++)
        {
            if (index == items.Count)
            {
                var copy = GameObject.Instantiate(itemTemplate.GameObject, itemTemplate.Transform.Parent);
                items.Add(copy.GetComponent<ButtonMy>()!);
            }

            var row = items[index];
            row.GameObject.SetActive(true);
            if (row.text is not null)
            {
                row.text.text = list[index];
            }

            row.Set(index, OnItemTap);
            row.SetOn(false);
        }

        for (var index = list.Count; index < items.Count; index++)
        {
            items[index].GameObject.SetActive(false);
        }

        checkSizeTime = Time.GameTime + 2f * Time.DeltaTime;
    }

    /// <summary>A row was tapped: it lights, the others grey, and OK shows.</summary>
    public void OnItemTap(int index)
    {
        current_index = index;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].SetOn(i == index);
        }

        buttonOk.Live()?.SetActive(true);
    }

    /// <summary>The OK button: closes, then passes the chosen row's place.</summary>
    public new void OnOk() => SwitchOffOnceOpen(OnOkIndex);

    public void OnBack()
    {
    }

    protected override void Init()
    {
        Instance = this;
        itemTemplate.Live()?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (checkSizeTime >= 0f && Time.GameTime >= checkSizeTime)
        {
            checkSizeTime = -1f;
            FitContent();
        }

        base.Update();
    }

    private void OnOkIndex() => onOk?.Invoke(current_index);

    /// <summary>The content reaches one row's step per entry, and one more, below its top edge.</summary>
    private void FitContent()
    {
        if (content is null || itemTemplate is null)
        {
            return;
        }

        var spacing = content.GameObject.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0f;
        var step = MathF.Abs((itemTemplate.GetComponent<RectTransform>()?.AnchoredPosition.y ?? 0f)) + spacing;
        var offsetMin = content.OffsetMin;
        content.OffsetMin = new(offsetMin.x, content.OffsetMax.y - (list.Count + 1) * step);
    }
}
