using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;

namespace Yardling.Game.UI;

/// <summary>
/// Tells the engine, after every frame's updates, which language the game's texts are shown in,
/// so that what is written beside them (the captions of the sounds) speaks the same language. It
/// sits under the root object and reads the account each frame, so a language switched by hand, a
/// loaded save and a restarted game all count from the frame they happen in.
/// </summary>
public class TextLanguage : Behaviour
{
    protected override void LateUpdate() =>
        App.Services.TextLanguage = Account.record is not null && Account.language == Language.Russian ? "ru" : "en";
}
