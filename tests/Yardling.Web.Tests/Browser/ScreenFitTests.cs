using System.Text.Json;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// Every screen of the game drawn in windows of a phone held upright and sideways, a tablet and
/// a desktop: the HUD, every popup and list, a conversation, the own promotion and each
/// mini-game's interface. On
/// each, every text and every button lies inside the window, every text is large enough to read,
/// and no button a finger can reach lies partly over another.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ScreenFitTests(BrowserFixture browser)
{
    private static readonly string[] MiniGames =
        ["phone-dial", "bread-shelves", "hopscotch", "television", "jump-rope", "basketball", "knife-game"];

    // Boxes of what the page shows: the visible part of every text line and every button, in
    // window pixels, cut to the scroll view it sits in, locked buttons included, and the page's
    // own buttons. Elements faded out are not shown.
    private const string ShownBoxesScript =
        """
        () => {
          const shown = (node) => {
            for (let n = node; n && n.id !== 'interface'; n = n.parentElement) {
              if (parseFloat(n.style.opacity || '1') < 0.05) return false;
            }
            return node.getClientRects().length > 0;
          };
          const cut = (node, rect) => {
            const box = { left: rect.left, top: rect.top, right: rect.right, bottom: rect.bottom };
            const clip = node.closest('.clip');
            if (!clip) return box;
            const c = clip.getBoundingClientRect();
            const left = Math.max(box.left, c.left), top = Math.max(box.top, c.top);
            const right = Math.min(box.right, c.right), bottom = Math.min(box.bottom, c.bottom);
            return right - left > 0.5 && bottom - top > 0.5 ? { left, top, right, bottom } : null;
          };
          const boxes = [];
          for (const element of document.querySelectorAll('#interface .element')) {
            if (!shown(element)) continue;
            const id = Number(element.dataset.id), name = element.dataset.name;
            if (element.dataset.button) {
              const box = cut(element, element.getBoundingClientRect());
              if (box) boxes.push({ id, name, kind: 'button', ...box });
            }
            for (const line of element.querySelectorAll('.line')) {
              if (!line.textContent.trim()) continue;
              const box = cut(element, line.getBoundingClientRect());
              if (box) boxes.push({ id, name, kind: 'text', text: line.textContent, font: parseFloat(line.style.fontSize), ...box });
            }
          }
          // The page's own buttons, drawn over the game's, count as buttons a finger reaches.
          [...document.querySelectorAll('#page-controls button')].forEach((button, index) => {
            if (button.getClientRects().length > 0) {
              const box = cut(button, button.getBoundingClientRect());
              boxes.push({ id: -1 - index, name: button.id, kind: 'button', ...box });
            }
          });
          return JSON.stringify(boxes);
        }
        """;

    /// <summary>The smallest letters a phone's player reads without effort, in window pixels.</summary>
    private const double SmallestFontPixels = 10;

    public static TheoryData<int, int> Windows => new()
    {
        { 390, 844 },
        { 844, 390 },
        { 768, 1024 },
        { 1280, 800 },
    };

    [BrowserTheory]
    [MemberData(nameof(Windows))]
    public async Task Every_screen_fits_the_window_with_no_button_over_another(int width, int height)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, width, height, touch: width < 1024);
        await game.UntilAsync(_ => Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, "the yard has faded in");
        await game.AskAsync(_ => DayTimeManager.Instance!.Enabled = false);
        var complaints = new List<string>();
        var upright = width == 390;

        await SettleAsync(game, _ => MenuMessage.Instance);
        complaints.AddRange(await CheckAsync(game, page, "the welcome message"));
        await SavePictureWhenUprightAsync(page, upright, "phone-upright-welcome.png");
        await CloseAsync(game, _ => MenuMessage.Instance);
        complaints.AddRange(await CheckAsync(game, page, "the HUD"));

        foreach (var (what, open) in Popups)
        {
            var popup = await game.AskAsync(open);
            await SettleAsync(game, _ => popup);
            complaints.AddRange(await CheckAsync(game, page, what));
            await CloseAsync(game, _ => popup);
        }

        await game.AskAsync(_ =>
        {
            Account.developerMode = true;
            MenuPause.Instance!.UpdateButtonDeveloper();
            return true;
        });
        complaints.AddRange(await CheckAsync(game, page, "the developer console"));
        await game.AskAsync(_ => Opened(MenuPause.Instance!, menu => menu.SwitchOn()));
        await SettleAsync(game, _ => MenuPause.Instance);
        complaints.AddRange(await CheckAsync(game, page, "the developer console with the pause menu"));
        await CloseAsync(game, _ => MenuPause.Instance);
        await game.AskAsync(_ =>
        {
            Account.developerMode = false;
            MenuPause.Instance!.UpdateButtonDeveloper();
            return true;
        });

        var start = await game.AskAsync(_ => AvatarBody.Position);
        await game.AskAsync(_ =>
        {
            AvatarController.Instance!.OnActionTap(GameObject.FindObjectsOfType<Action>().Single(action => action.action_id == "action-dvornik"));
            return true;
        });
        await game.UntilAsync(_ => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, "the yard keeper's conversation is on show");
        complaints.AddRange(await CheckAsync(game, page, "a conversation"));
        await SavePictureWhenUprightAsync(page, upright, "phone-upright-conversation.png");
        await CloseAsync(game, _ => MenuDialog.Instance);

        // Mikhalych talks to the player whenever he comes within his reach again, and some games
        // hop the avatar about (the hopscotch, the jump rope): the player walks back off to where he
        // started, far from him, so no game's hop can bring on his talk and cut the game short.
        await game.AskAsync(_ =>
        {
            AvatarController.Instance!.OnTargetTapPoint(start);
            return true;
        });
        await game.UntilAsync(
            _ => AvatarController.Instance!.avatar!.State == PersonState.Idle && Vector3.Distance(AvatarBody.Position, start) < WalkedBackDistance,
            "the player has walked back off from Mikhalych");

        await game.AskAsync(_ =>
        {
            var promotion = new RecordAdsData { ads_id = "mobi.velmora.other", pic_url = "https://apps.velmora.test/promo.png" };
            BannerMyShowController.Show(promotion, new Texture("promo.png", 640, 400), _ => { });
            return true;
        });
        await game.UntilAsync(_ => BannerMyShowController.Instance?.checkPlayerStopTime < 0f, "the promotion shows its close button");
        complaints.AddRange(await CheckAsync(game, page, "the own promotion"));
        await game.AskAsync(_ =>
        {
            BannerMyShowController.Instance!.Close();
            return true;
        });
        await game.UntilAsync(_ => BannerMyShowController.Instance is null, "the promotion has gone");

        foreach (var name in MiniGames)
        {
            var miniGame = await game.AskAsync(_ =>
            {
                var made = Resources.Load<Template>("minigames/" + name)!.Instantiate(null).GetComponent<MiniGame>()!;
                made.Transform.Position = AvatarController.Instance!.Transform.Position + new Vector3(0f, 0f, 2f);
                return made;
            });
            await game.AskAsync(_ =>
            {
                miniGame.Play(null, _ => { });
                return true;
            });
            await game.UntilAsync(_ => miniGame.isPlaying && miniGame.gameInterface.Live()?.ActiveInHierarchy != false, $"the {name} game is playing");
            await page.NextDrawnFrameAsync();
            complaints.AddRange(await CheckAsync(game, page, $"the {name} game"));
            complaints.AddRange((await game.AskAsync(runtime => ShownOverHudButtons(runtime, miniGame.gameInterface!))).Select(over => $"the {name} game: {over}"));
            await game.AskAsync(_ =>
            {
                miniGame.Finish(0);
                GameObject.Destroy(miniGame.GameObject);
                return true;
            });
            await game.UntilAsync(_ => miniGame.Live() is null, $"the {name} game has gone");
        }

        Assert.True(complaints.Count == 0, $"At {width} x {height}:\n" + string.Join('\n', complaints));
        Assert.Empty(page.Errors);
    }

    /// <summary>How near the avatar stops to a point tapped on the ground: the walk area's grid is coarser than a tap.</summary>
    private const float WalkedBackDistance = 1f;

    private static Transform AvatarBody => AvatarController.Instance!.avatar!.Transform;

    /// <summary>The popups and lists of the game, each opened as the game opens it, with texts of the game.</summary>
    private static IEnumerable<(string What, Func<Runtime, Menu> Open)> Popups =>
    [
        ("the task list", _ => Opened(MenuTasks.Instance!, menu => menu.SwitchOn())),
        ("the navigation list", _ => Opened(MenuNavigation.Instance!, menu => menu.SwitchOn())),
        ("the bank", _ => Opened(MenuBank.Instance!, menu => menu.SwitchOn())),
        ("the feedback form", _ => Opened(MenuEmail.Instance!, menu => menu.SwitchOn(null, null))),
        ("the pause menu", _ => Opened(MenuPause.Instance!, menu => menu.SwitchOn())),
        ("a message", _ => Opened(MenuMessage.Instance!, menu => menu.SwitchOn(Localized("txt_welcome_message"), null, null))),
        ("a tool's page", _ => Opened(MenuToolAbout.Instance!, menu => menu.SwitchOn(ToolType.Bottle_1))),
        ("a price", _ => Opened(MenuMoney.Instance!, menu => menu.SwitchOn(Localized("txt_restart_game_warning"), new Money { ingame = 120, real = 3 }, null))),
        ("a reward", _ => Opened(MenuReward.Instance!, menu => menu.SwitchOn(Localized("txt_restart_game_warning"), new Money { ingame = 120, real = 3 }, null))),
        ("a purchase", _ => Opened(MenuIAP.Instance!, menu => menu.SwitchOn(Localized("txt_restart_game_warning"), Localized("txt_close"), null, null))),
        ("a choice", _ => Opened(MenuSelect.Instance!, menu => menu.SwitchOn(
            Localized("txt_tasks"), Localized("txt_restart_game_warning"), [.. Enumerable.Range(1, 8).Select(n => Localized("txt_navigation") + " " + n)], null, null))),
        ("a text to enter", _ => Opened(MenuEnter.Instance!, menu => menu.SwitchOn(Localized("txt_restart_game_warning"), "Михалыч", "…", null, null))),
        ("a help page", _ => Opened(MenuHelp.Instance!, menu => menu.Show(HelpMode.Walk))),
        ("a confirmation", _ => Opened(MenuSubmit.Instance!, menu => menu.SwitchOn(Localized("txt_restart_game_warning"), null, null))),
        ("an error", _ => Opened(MenuError.Instance!, menu => menu.SwitchOn(Localized("txt_ads_failed_try_again")))),
    ];

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? key;

    private static Menu Opened<T>(T menu, Action<T> open)
        where T : Menu
    {
        open(menu);
        return menu;
    }

    private static Task SettleAsync(RunningGame game, Func<Runtime, Menu?> popup) =>
        game.UntilAsync(runtime => popup(runtime) is { isOn: true, isBusy: false }, "the popup has opened");

    private static async Task CloseAsync(RunningGame game, Func<Runtime, Menu?> popup)
    {
        await game.AskAsync(runtime =>
        {
            popup(runtime)!.SwitchOff();
            return true;
        });
        await game.UntilAsync(runtime => popup(runtime) is { isOn: false, isBusy: false }, "the popup has closed");
    }

    private static async Task SavePictureWhenUprightAsync(GamePage page, bool upright, string fileName)
    {
        if (upright)
        {
            DocsPictures.SaveWhenAsked(await page.Page.ScreenshotAsync(), fileName);
        }
    }

    /// <summary>What is wrong with the screen as the page draws it now.</summary>
    private static async Task<List<string>> CheckAsync(RunningGame game, GamePage page, string what)
    {
        await page.NextDrawnFrameAsync();
        await page.NextDrawnFrameAsync();
        var shown = JsonSerializer.Deserialize<List<ShownBox>>(await page.Page.EvaluateAsync<string>(ShownBoxesScript), JsonOptions)!;
        var reachable = await game.AskAsync(ReachableButtons);
        var complaints = new List<string>();
        foreach (var box in shown.Where(box => box.Left < -1 || box.Top < -1 || box.Right > page.Width + 1 || box.Bottom > page.Height + 1))
        {
            complaints.Add($"{what}: {box} lies outside the window");
        }

        foreach (var box in shown.Where(box => box.Kind == "text" && box.Font < SmallestFontPixels))
        {
            complaints.Add($"{what}: {box} is written {box.Font:0.0} px high, too small to read");
        }

        var buttons = shown.Where(box => box.Kind == "button" && (box.Id < 0 || reachable.Contains(box.Id))).ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                if (PartlyOver(buttons[i], buttons[j]))
                {
                    complaints.Add($"{what}: {buttons[i]} and {buttons[j]} lie over each other");
                }
            }
        }

        return complaints;
    }

    /// <summary>
    /// What a mini-game's interface shows over a button of the HUD, which stays on screen with it:
    /// a bar or a counter drawn over a button hides it.
    /// </summary>
    private static List<string> ShownOverHudButtons(Runtime runtime, GameObject gameInterface)
    {
        var reachable = ReachableButtons(runtime);
        var hud = Canvas.TopmostAbove(GameObject.Find("TasksButton")!.Transform);
        var drawn = runtime.Module<UiSystem>().DrawOrder.Where(graphic => graphic.IsActiveAndEnabled && graphic.color.a > 0.05f).ToList();
        var buttons = drawn.Where(graphic => reachable.Contains(graphic.InstanceId) && Canvas.TopmostAbove(graphic.Transform) == hud);
        var shown = drawn.Where(graphic => graphic.Transform.IsChildOf(gameInterface.Transform) && graphic.GetComponent<Selectable>() is null && !graphic.raycastTarget);
        return [.. from own in shown
                   from button in buttons
                   let a = own.ScreenRect
                   let b = button.ScreenRect
                   where Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin) > 1f && Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin) > 1f
                   select $"{own.Name} lies over the button {button.Name}"];
    }

    /// <summary>Two boxes that share more than a sliver, neither inside the other (a row's own button sits inside the row).</summary>
    private static bool PartlyOver(ShownBox a, ShownBox b)
    {
        var across = Math.Min(a.Right, b.Right) - Math.Max(a.Left, b.Left);
        var down = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Top, b.Top);
        return across > 1 && down > 1 && !a.Holds(b) && !b.Holds(a);
    }

    /// <summary>
    /// The pictures of the buttons a finger can reach, or could once they are unlocked: a touch
    /// somewhere on the button (its middle, or near a corner or an edge) hits the button itself or
    /// a part of it. A button under a popup's backdrop is out of reach and may lie anywhere.
    /// </summary>
    private static HashSet<int> ReachableButtons(Runtime runtime)
    {
        var ui = runtime.Module<UiSystem>();
        var reachable = new HashSet<int>();
        foreach (var graphic in ui.DrawOrder)
        {
            if (graphic.GetComponent<Selectable>() is null || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            var rect = graphic.ScreenRect;
            float[] across = [0.1f, 0.5f, 0.9f];
            var touched = across.SelectMany(x => across.Select(y => new Vector2(rect.x + rect.width * x, rect.y + rect.height * y)))
                .Any(point => ui.HitTest(point) is { } hit && hit.Transform.IsChildOf(graphic.Transform));
            if (touched)
            {
                reachable.Add(graphic.InstanceId);
            }
        }

        return reachable;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    private sealed record ShownBox(int Id, string Name, string Kind, string? Text, double Font, double Left, double Top, double Right, double Bottom)
    {
        public bool Holds(ShownBox other) =>
            other.Left >= Left - 1 && other.Top >= Top - 1 && other.Right <= Right + 1 && other.Bottom <= Bottom + 1;

        public override string ToString() =>
            $"{Kind} \"{Text ?? Name}\" at ({Left:0}, {Top:0})-({Right:0}, {Bottom:0})";
    }
}
