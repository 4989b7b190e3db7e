using Yardling.Game;
using Yardling.Web;

var app = GameServer.Create(args, GameEntry.Start);
await app.RunAsync().ConfigureAwait(false);
