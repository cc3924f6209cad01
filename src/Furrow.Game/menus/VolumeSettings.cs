using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Menus;

/// <summary>
/// The music and sound volumes of the settings panel, each in ten steps, kept in the progress store so they hold
/// across runs. The game's audio takes them when it starts and whenever the player changes them.
/// </summary>
public sealed class VolumeSettings : Component
{
    public const int Steps = 10;

    public TextLabel? musicLabel;
    public TextLabel? soundLabel;
    public Engine.Audio.AudioClip? click;

    /// <summary>Sets the world's volumes from the store (full volume when the player never set them).</summary>
    public static void Apply(Runtime rt)
    {
        rt.Audio.MusicVolume = Read(rt.Store, ProgressKeys.MusicVolume) / (float)Steps;
        rt.Audio.SoundVolume = Read(rt.Store, ProgressKeys.SoundVolume) / (float)Steps;
    }

    /// <summary>The stored step, held within 0 to <see cref="Steps"/> whatever the file holds.</summary>
    public static int Read(IKeyValueStore store, string key) => Math.Clamp(store.GetInt(key, Steps), 0, Steps);

    protected override void Start() => Show();

    public void MusicDown() => Step(ProgressKeys.MusicVolume, -1);
    public void MusicUp() => Step(ProgressKeys.MusicVolume, 1);
    public void SoundDown() => Step(ProgressKeys.SoundVolume, -1);
    public void SoundUp() => Step(ProgressKeys.SoundVolume, 1);

    private void Step(string key, int by)
    {
        int v = Math.Clamp(Read(Store, key) + by, 0, Steps);
        Store.SetInt(key, v);
        Apply(Runtime);
        Show();
        // the sound button answers at the new sound volume, so the player hears what he chose
        if (click != null && GetComponent<Engine.Audio.AudioSource>() is { } source) source.PlayOneShot(click);
    }

    private void Show()
    {
        if (musicLabel != null) musicLabel.Text = Bar(Read(Store, ProgressKeys.MusicVolume));
        if (soundLabel != null) soundLabel.Text = Bar(Read(Store, ProgressKeys.SoundVolume));
    }

    private static string Bar(int v) => v == 0 ? "OFF" : (v * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
