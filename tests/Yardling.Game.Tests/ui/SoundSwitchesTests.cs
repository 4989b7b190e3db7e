/*
 * Checks that the account's music and sound settings mute the right sources. The object named Root
 * carries both SoundSwitches and the SoundManager, whose source is the background channel, while a
 * separate walker stands for the other sources. The four rows cover each combination, so neither
 * switch can affect the other's source unnoticed.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class SoundSwitchesTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(SoundSwitches).Assembly);
    private readonly AudioSource music;
    private readonly AudioSource step;

    public SoundSwitchesTests()
    {
        Account.Create();
        var root = new GameObject("Root");
        root.AddComponent<SoundSwitches>();
        root.AddComponent<SoundManager>().StartSound(new AudioClip("yard-day", 10f));
        var walker = new GameObject("walker");
        step = walker.AddComponent<AudioSource>();
        step.clip = new AudioClip("asphalt-1", 0.3f);
        harness.RunFrames(2);
        // Fetched last, because the source on Root comes from the manager and not from this
        // constructor.
        music = root.GetComponent<AudioSource>()!;
    }

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_music_switch_mutes_the_background_channel_and_the_sound_switch_every_other_source(bool musicOn, bool soundOn)
    {
        Account.SetMusicState(musicOn);
        Account.SetSoundState(soundOn);

        // The step starts after the switches were set while the music was playing before, so the
        // mute must reach new and running sounds alike.
        step.Play();
        harness.RunFrames(1);

        Assert.Equal((!musicOn, !soundOn), (music.mute, step.mute));
        // Muting must only silence a source; it goes on playing, so it can be heard again partway
        // through.
        Assert.True(music.IsPlaying && step.IsPlaying, "a muted sound stopped instead of playing on unheard");
    }
}
