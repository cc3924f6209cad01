/*
 * Checks that the music and sound volumes agree in three places: the settings labels, the stored
 * step from 0 to 10 and the level the audio system uses. One test works the arrows through the
 * menu, one starts a runtime on a prepared store, and one checks which volume each kind of source
 * follows.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Menus;

/// <summary>The settings' music and sound volumes: in ten steps, held at the ends, stored and heard.</summary>
public class VolumeSettingsTests
{
    [Fact]
    public void The_arrows_step_each_volume_stop_at_the_ends_store_it_and_set_what_is_heard()
    {
        var w = new MenuWorld();
        w.Open("SettingsButton");
        Assert.Equal("100%", w.On<Furrow.Engine.UI.TextLabel>("MusicVolume").Text);
        w.Tap("MusicDown").Tap("MusicDown").Tap("MusicDown");
        w.Tap("SoundUp"); // already full
        Assert.Equal("70%", w.On<Furrow.Engine.UI.TextLabel>("MusicVolume").Text);
        Assert.Equal(7, w.Store.GetInt("furrow.music-volume"));
        // The up arrow had nowhere to go, yet the key holds 10, so the full volume is stored and
        // not just implied by a missing key.
        Assert.Equal(10, w.Store.GetInt("furrow.sound-volume"));
        Assert.Equal(0.7f, w.Rt.Audio.MusicVolume, 3);
        Assert.Equal(1f, w.Rt.Audio.SoundVolume, 3);
        // Twelve taps are two more than the ten steps down from full, so the lower stop is reached
        // and pressed against.
        for (int i = 0; i < 12; i++) w.Tap("SoundDown");
        Assert.Equal("OFF", w.On<Furrow.Engine.UI.TextLabel>("SoundVolume").Text);
        Assert.Equal(0f, w.Rt.Audio.SoundVolume);
        // changing a volume is not a choice of controls: the panel stays open
        Assert.True(w.Active("SettingsPanel"));
        Assert.Equal(-1, w.Store.GetInt("Controls", -1));
        // the menu's tune is music
        Assert.True(w.On<Furrow.Engine.Audio.AudioSource>("Forever").IsMusic);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(4, 0.4f)]
    [InlineData(0, 0f)]
    [InlineData(37, 1f)]  // outside the steps: held within them
    [InlineData(-5, 0f)]
    public void A_new_run_hears_the_volumes_the_store_kept(int? stored, float heard)
    {
        var store = new MemoryStore();
        // Without a stored value neither key is written, and both volumes must come out full. A
        // stored 4 is heard as 0.4, 37 is held at 10 and -5 at 0.
        if (stored.HasValue) { store.SetInt("furrow.music-volume", stored.Value); store.SetInt("furrow.sound-volume", stored.Value); }
        var rt = new Runtime(new RuntimeOptions { Store = store });
        GameSetup.Install(rt);
        Assert.Equal(heard, rt.Audio.MusicVolume, 3);
        Assert.Equal(heard, rt.Audio.SoundVolume, 3);
    }

    [Fact]
    public void Only_music_sources_follow_the_music_volume()
    {
        var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        rt.Audio.MusicVolume = 0.25f;
        rt.Audio.SoundVolume = 0.5f;
        var o = rt.CreateObject("Speaker");
        var music = o.AddComponent<Furrow.Engine.Audio.AudioSource>();
        music.IsMusic = true;
        // This source keeps the default for IsMusic and must follow the sound volume. Both sources
        // sit on one object, so the flag on the source decides, not the object.
        var horn = o.AddComponent<Furrow.Engine.Audio.AudioSource>();
        Assert.Equal(0.25f, rt.Audio.ChannelVolume(music));
        Assert.Equal(0.5f, rt.Audio.ChannelVolume(horn));
    }
}
