/*
 * Checks that the ads list and the promotions' states reach the disk through the engine's
 * FileWriter and not from the frame that asks for the save. Both tests take the same path:
 * BusyWriter occupies the writer, the game does what triggers the save, and the file must still be
 * missing. Leaving the inner using block frees the writer, and only then does the test wait for
 * the path and read the file back. Waiting inside that block would mean waiting behind a job that
 * only the end of the block can finish.
 */
using Yardling.Engine.Platform;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>
/// The ads' files are saved as the account is, by the engine's file writer: with the writer busy on
/// another file, the frame that saves them goes on and the file comes once the writer gets to it.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class AdsSavesTests
{
    [Fact]
    public void The_ads_list_is_stored_by_the_file_writer()
    {
        using var game = new WorldGame();
        var path = Path.Combine(game.Harness.DataFolder, BANNER.AdsFileName);
        // The writer is occupied before the boot, because the ads list is saved somewhere between
        // the boot and the moment the providers exist.
        using (new BusyWriter(game.Harness.Runtime.Module<FileWriter>()))
        {
            game.Boot();
            game.Harness.RunUntil(() => BANNER.providers is not null, 5f, "the ad providers are made");

            Assert.False(File.Exists(path), "the frame stored the ads list itself");
        }

        // The save was only queued so far; without this wait the read below would race the writer.
        game.Harness.Runtime.Module<FileWriter>().WaitFor(path);
        Assert.NotNull(Assert.Single((XMLStoreClass.LoadFromEncrypted(typeof(RecordAds), BANNER.AdsFileName) as RecordAds)!.ads!).id_Android_app_id);
    }

    [Fact]
    public void The_promotions_states_are_saved_by_the_file_writer()
    {
        using var ads = new AdsHarness();
        var harness = ads.Harness;
        var picture = "https://apps.velmora.test/mobi.velmora.a.png";
        harness.Http.Answer(picture, 200, AdsHarness.Png(640, 400));
        var provider = new Engine.Core.GameObject("root").AddComponent<BannerMy>();
        provider.Init(new RecordAds { ads = [new RecordAdsData { ads_id = "mobi.velmora.a", pic_url = picture, goto_url_android = "https://store.velmora.test/a" }] });
        BANNER.providers = [provider];
        harness.RunUntil(BANNER.HasRewardedVideo, 2f, "the promotion is ready");
        var path = XMLStoreClass.getPath() + "ads_states";

        using (new BusyWriter(harness.Runtime.Module<FileWriter>()))
        {
            // Showing the promotion and closing it is what changes its state, and the frame run
            // after that is the one that must not write the file itself.
            BANNER.ShowRewardedVideo((_, _) => { });
            BannerMyShowController.Instance!.Close();
            harness.RunFrame();

            Assert.False(File.Exists(path), "the frame saved the promotions' states itself");
        }

        harness.Runtime.Module<FileWriter>().WaitFor(path);
        var states = XMLStoreClass.LoadFromEncrypted(typeof(List<RecordAdsState>), "ads_states") as List<RecordAdsState>;
        Assert.Equal("mobi.velmora.a", Assert.Single(states!).ads_id);
    }

    /// <summary>Keeps the file writer writing another file until disposed, as a slow disk would.</summary>
    private sealed class BusyWriter : IDisposable
    {
        private readonly ManualResetEventSlim release = new();
        /// <summary>
        /// Set from inside the blocking job, so that the constructor can tell a job that has begun
        /// from one that is merely queued.
        /// </summary>
        private readonly ManualResetEventSlim busy = new();

        public BusyWriter(FileWriter writer)
        {
            writer.Write(
                Path.Combine(Path.GetTempPath(), $"busy-writer-{Guid.NewGuid():N}"),
                _ =>
                {
                    busy.Set();
                    release.Wait();
                },
                _ => { },
                null);
            // Returns only once the writer is inside the callback, so a save made afterwards finds
            // it occupied. The callback has to run on another thread: run inline, its wait for
            // release would hold this constructor for good.
            busy.Wait();
        }

        public void Dispose()
        {
            // Lets the blocked job end but does not wait for it or for the saves behind it, hence
            // the WaitFor calls in the tests.
            release.Set();
        }
    }
}
