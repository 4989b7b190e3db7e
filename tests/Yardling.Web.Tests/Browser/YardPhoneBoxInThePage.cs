using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The yard's phone box as the player reaches it in the page: walked up to, its door opened, the
/// telephone taken up and the dial brought out, every object pressed where the page draws it. How
/// the player presses a point of the game's screen (counted from the bottom) and swings the view
/// round is the test's: the mouse or a finger.
/// </summary>
internal sealed class YardPhoneBoxInThePage(RunningGame game, GamePage page, Func<Vector2, Task> press, Func<Task> swingTheView)
{
    /// <summary>The player clicks with the mouse and swings the view by dragging it leftwards.</summary>
    public static YardPhoneBoxInThePage WithTheMouse(RunningGame game, GamePage page) => new(
        game,
        page,
        point => page.Page.Mouse.ClickAsync(point.x, page.Height - point.y),
        async () =>
        {
            await page.Page.Mouse.MoveAsync(page.Width * 0.7f, page.Height * 0.5f);
            await page.Page.Mouse.DownAsync();
            await page.Page.Mouse.MoveAsync(page.Width * 0.45f, page.Height * 0.5f, new() { Steps = 12 });
            await page.Page.Mouse.UpAsync();
        });

    /// <summary>The phone box's telephone, once its call has brought the dial out.</summary>
    public static MiniGamePhone? Phone() => SceneAction("action-phone-call").miniGame as MiniGamePhone;

    public static Yardling.Game.Story.Action SceneAction(string id) => Yardling.Game.Story.Action.ActionsOnScene!.Single(action => action.action_id == id);

    public static Task UntilTheWorldTakesInputAsync(RunningGame game) =>
        game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false } && AvatarController.Instance is { isLocked: false }, "the world takes clicks and taps");

    /// <summary>
    /// At that hour the player has crossed the yard to a few steps from the phone box, the clock
    /// waiting meanwhile; they open its door, take up the telephone and give the first answer to its
    /// question, and the dial takes turns.
    /// </summary>
    public async Task TakeUpTheTelephoneAtAsync(float hour)
    {
        game.Loop.Post(_ =>
        {
            DayTimeManager.Instance!.Enabled = false;
            Account.SetDayHour(hour);
            var door = SceneAction("action-phone-open").TargetPoint;
            var body = AvatarController.Instance!.avatar!.Transform;
            var away = body.Position - door;
            away.y = 0f;
            AvatarController.Instance.RelocateAvatar(door + (away.Normalized * 3f), body.Rotation);
        });
        await PressObjectAsync("action-phone-open");
        await game.UntilAsync(_ => ActionsManager.Instance!.GetActionState("action-phone-open")?.state == RecordAction.State.Done, "the phone box's door is open");
        await UntilTheWorldTakesInputAsync(game);
        await PressObjectAsync("action-phone-call");
        await game.UntilAsync(_ => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, "the phone box's question is on show");
        await press(await game.AskAsync(_ => MenuDialog.Instance!.itemsAnswers[0].GetComponent<RectTransform>()!.ScreenRect.Center));
        await game.UntilAsync(_ => Phone() is { isPlaying: true, isGameStarted: true } phone && !phone.phoneDisk!.isLocked, "the dial takes turns");
    }

    /// <summary>Presses the middle of the action's collider where the page draws it; while it is out of sight the player swings the view round.</summary>
    private async Task PressObjectAsync(string actionId)
    {
        var (width, height) = (page.Width, page.Height);
        for (var swings = 0; ; swings++)
        {
            await game.UntilTheCameraRestsAsync();
            var (screen, seen) = await game.AskAsync(_ =>
            {
                var target = SceneAction(actionId).GameObject;
                var screen = Camera.Main!.WorldToScreenPoint(Middle(target));
                var inSight = screen.z > 0f && screen.x > 20f && screen.x < width - 20f && screen.y > 20f && screen.y < height - 20f
                    && TouchObjectsController.Instance!.HitObject(new Vector2(screen.x, screen.y), 0f) == target;
                return (screen, inSight);
            });
            if (seen)
            {
                await press(new Vector2(screen.x, screen.y));
                return;
            }

            Assert.True(swings < 16, actionId + " stays out of sight");
            await swingTheView();
            await page.NextDrawnFrameAsync();
        }
    }

    private static Vector3 Middle(GameObject target) =>
        target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
}
