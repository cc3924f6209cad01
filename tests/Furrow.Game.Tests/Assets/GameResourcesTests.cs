/*
 * Checks the sounds and pictures that GameResources registers, by measuring their samples and
 * pixels instead of comparing them with stored files. Registered fills a fresh Resources, and the
 * tests load from it by path. GameResources.AllEntries feeds the content, determinism and preview
 * tests, so a new entry is covered by them without a change here. The pixel checks share one
 * layout: rows from the top, four bytes a pixel in the order red, green, blue, alpha.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Game.Assets;
using Xunit;

namespace Furrow.Game.Tests.Assets;

public class GameResourcesTests
{
    /// <summary>
    /// With shared off, two registries hand out separate objects for the same path, which the
    /// determinism test depends on.
    /// </summary>
    private static Resources Registered(bool shared = true)
    {
        var r = new Resources(shared);
        GameResources.RegisterAll(r);
        return r;
    }

    /// <summary>
    /// Hands over the type's name and not the Type itself, so the rows hold plain strings that
    /// xUnit can list and report as one case for each path.
    /// </summary>
    public static TheoryData<string, string> AllPaths()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in GameResources.AllEntries) data.Add(e.Path, e.Type.Name);
        return data;
    }

    [Fact]
    public void Every_path_the_game_logic_loads_is_registered_with_the_type_it_is_loaded_as()
    {
        var r = Registered();
        (string Path, Type Type)[] wanted =
        [
            ("Sounds/win", typeof(AudioClip)), ("Sounds/ButtonClick", typeof(AudioClip)), ("Sounds/crash", typeof(AudioClip)),
            ("Sounds/starSound", typeof(AudioClip)), ("Sounds/hornSound", typeof(AudioClip)), ("Sounds/jointBeep", typeof(AudioClip)),
            ("Sounds/coingrab", typeof(AudioClip)), ("Dialogs/crashed", typeof(Sprite)), ("Help/Green", typeof(Sprite)),
            ("Help/Red", typeof(Sprite)), ("Help/Yellow", typeof(Sprite)), ("steering", typeof(Texture)),
        ];
        foreach (var (path, type) in wanted)
        {
            // Contains asks the registry, while Single asks the entry list and also fails if the
            // path is there twice.
            Assert.True(r.Contains(path), $"'{path}' is not registered");
            var entry = Assert.Single(GameResources.AllEntries, e => e.Path == path);
            Assert.Equal(type, entry.Type);
        }
        // The first count rules out duplicate paths in the list. The second then shows that the
        // registry holds as many paths as the list, so none was dropped or added on the side.
        Assert.Equal(GameResources.AllEntries.Count, GameResources.AllEntries.Select(e => e.Path).Distinct().Count());
        Assert.Equal(GameResources.AllEntries.Count, r.Paths.Count());
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Each_resource_loads_as_its_type_with_sane_content(string path, string typeName)
    {
        var r = Registered();
        var entry = GameResources.AllEntries.Single(e => e.Path == path);
        Assert.Equal(entry.Type.Name, typeName);
        switch (typeName)
        {
            case nameof(AudioClip):
                var clip = r.Load<AudioClip>(path);
                Assert.Equal(path, clip.Name);
                Assert.InRange(clip.Length, 0.02f, 20f);
                float peak = 0, sumSq = 0;
                foreach (var s in clip.Samples)
                {
                    Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{path} has a sample {s} outside -1..1");
                    peak = MathF.Max(peak, MathF.Abs(s));
                    sumSq += s * s;
                }
                // The loudest sample must reach at least half of full scale.
                Assert.InRange(peak, 0.5f, 1f);
                // The root mean square catches what the peak lets through: a single sample of 1
                // among 10,000 otherwise silent ones has a peak of 1 but a mean of only 0.01, and
                // fails.
                Assert.True(MathF.Sqrt(sumSq / clip.Samples.Length) > 0.02f, $"{path} is nearly silent");
                break;
            case nameof(Sprite):
                var sprite = r.Load<Sprite>(path);
                Assert.Equal(path, sprite.Name);
                // The white sprite may be as small as 4 pixels a side; the other sprites need at
                // least 64.
                AssertSanePicture(sprite.Texture, path == AssetPaths.White ? 4 : 64);
                Assert.False(sprite.Texture.Repeat, $"{path} should clamp at its edges");
                break;
            case nameof(Texture):
                var texture = r.Load<Texture>(path);
                AssertSanePicture(texture, 128);
                break;
            // A new kind of resource fails here until it gets a case with checks of its own.
            default:
                Assert.Fail($"unexpected resource type {typeName}");
                break;
        }
        // Loading a path twice must give the same object, not a second copy.
        Assert.Same(r.Load<object>(path), r.Load<object>(path));
    }

    /// <summary>
    /// Checks size, buffer length, that something is visible, and that the picture has more than 64
    /// colours.
    /// </summary>
    private static void AssertSanePicture(Texture t, int minSize)
    {
        Assert.InRange(t.Width, minSize, 512);
        Assert.InRange(t.Height, minSize, 512);
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        int opaque = 0, distinct = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i + 3] > 0) opaque++;
            // Reads the four bytes as one number, so the same colour with another alpha counts as
            // different. The loop ends at the 65th colour, which is enough to pass; when the check
            // fails, the whole picture was read and the reported count is exact.
            if (seen.Add(BitConverter.ToInt32(t.Pixels, i)) && ++distinct > 64) break;
        }
        Assert.True(opaque > 0, $"{t.Name} is fully transparent");
        // Pictures up to 4 pixels wide may be flat, which lets the plain white one through.
        if (t.Width > 4) Assert.True(distinct > 64, $"{t.Name} is nearly flat ({distinct} colours)");
    }

    /// <summary>
    /// Takes the scenery entries that are registered as a Texture and leaves out entries of other
    /// types.
    /// </summary>
    public static TheoryData<string> SurfacePaths() =>
        [.. GameResources.SceneryEntries.Where(e => e.Type == typeof(Texture)).Select(e => e.Path)];

    [Theory]
    [MemberData(nameof(SurfacePaths))]
    public void Surface_textures_are_square_opaque_repeating_and_seamless(string path)
    {
        var t = Registered().Load<Texture>(path);
        Assert.True(t.Repeat);
        Assert.Equal(t.Width, t.Height);
        Assert.True(t.Width is 128 or 256, $"{path} is {t.Width} px");
        Assert.All(Enumerable.Range(0, t.Width * t.Height), i => Assert.Equal(255, t.Pixels[i * 4 + 3]));
        // Across the wrap the picture must change no more than it does between neighbouring columns inside.
        float inside = (ColumnStep(t, t.Width / 2 - 1, t.Width / 2) + ColumnStep(t, t.Width / 4 - 1, t.Width / 4)) / 2;
        // The limit is twice the usual inner step plus 4. With inner steps of 6 and 10, inside is
        // 8 and the step across the edge must stay below 20.
        Assert.True(ColumnStep(t, t.Width - 1, 0) < inside * 2 + 4, $"{path} has a seam between its right and left edges");
        // The two inner steps are added and not averaged, which is already twice their mean, so
        // rows get the same allowance as columns.
        Assert.True(RowStep(t, t.Height - 1, 0) < (RowStep(t, t.Height / 2 - 1, t.Height / 2) + RowStep(t, t.Height / 4 - 1, t.Height / 4)) + 4, $"{path} has a seam between its bottom and top edges");
    }

    /// <summary>
    /// Mean difference per colour channel between columns a and b over the full height, on the 0 to
    /// 255 scale. Alpha is left out.
    /// </summary>
    private static float ColumnStep(Texture t, int a, int b)
    {
        float sum = 0;
        for (int y = 0; y < t.Height; y++)
            for (int k = 0; k < 3; k++)
                sum += Math.Abs(t.Pixels[(y * t.Width + a) * 4 + k] - t.Pixels[(y * t.Width + b) * 4 + k]);
        return sum / (t.Height * 3);
    }

    /// <summary>
    /// The same measure as ColumnStep, taken between two rows over the full width.
    /// </summary>
    private static float RowStep(Texture t, int a, int b)
    {
        float sum = 0;
        for (int x = 0; x < t.Width; x++)
            for (int k = 0; k < 3; k++)
                sum += Math.Abs(t.Pixels[(a * t.Width + x) * 4 + k] - t.Pixels[(b * t.Width + x) * 4 + k]);
        return sum / (t.Width * 3);
    }

    [Fact]
    public void The_steering_wheel_marker_sits_at_the_top_of_the_rim_and_nowhere_else()
    {
        var t = Registered().Load<Texture>("steering");
        Assert.Equal(256, t.Width);
        Assert.Equal(256, t.Height);
        int c = t.Width / 2;
        // Uses the drawing's own radius, so the sample points follow the rim if it is resized.
        int rim = (int)SteeringWheel.RimRadius;
        (byte R, byte G, byte B, byte A) At(int x, int y) { int i = (y * t.Width + x) * 4; return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]); }
        // The marker counts as a solid colour with strong red, fairly strong green and little
        // blue. The limits leave room for shading.
        bool IsMarker((byte R, byte G, byte B, byte A) p) => p.A == 255 && p.R > 200 && p.G > 150 && p.B < 110;

        Assert.True(IsMarker(At(c, c - rim)), $"top of rim is {At(c, c - rim)}");
        Assert.False(IsMarker(At(c, c + rim)), "the bottom of the rim looks like the marker");
        Assert.False(IsMarker(At(c - rim, c)), "the left of the rim looks like the marker");
        Assert.False(IsMarker(At(c + rim, c)), "the right of the rim looks like the marker");
        Assert.Equal(255, At(c, c - rim).A);
        Assert.Equal(0, At(0, 0).A);                       // transparent outside the rim
        Assert.Equal(0, At(c - 60, c - 50).A);             // and in the gap above the side spokes
        Assert.Equal(255, At(c, c).A);                     // the hub is solid
        Assert.False(t.Repeat);
    }

    [Theory]
    [InlineData("Help/Red", 0)]
    [InlineData("Help/Yellow", 1)]
    [InlineData("Help/Green", 2)]
    public void Each_signal_sprite_lights_its_own_lamp_only(string path, int litSlot)
    {
        var t = Registered().Load<Sprite>(path).Texture;
        float[] brightness = new float[3];
        for (int slot = 0; slot < 3; slot++)
        {
            // Lamps sit one above the other, red at the top; sample a patch at each lamp's centre.
            int cy = t.Height * (52 + slot * 76) / 256, cx = t.Width / 2;
            for (int y = cy - 6; y <= cy + 6; y++)
                for (int x = cx - 6; x <= cx + 6; x++)
                {
                    int i = (y * t.Width + x) * 4;
                    brightness[slot] += t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2];
                }
        }
        // The lit lamp must be more than twice as bright as each of the other two, so a faint glow
        // on those is allowed.
        for (int slot = 0; slot < 3; slot++)
            if (slot != litSlot) Assert.True(brightness[litSlot] > brightness[slot] * 2, $"{path}: lamp {slot} is as bright as the lit lamp");
    }

    [Theory]
    [InlineData("Sounds/engineHum")]
    [InlineData("Sounds/menuMusic")]
    public void Looping_sounds_join_without_a_click(string path)
    {
        var s = Registered().Load<AudioClip>(path).Samples;
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        // Once sorted, the entry at 99% is a step that few others exceed: with 1000 steps it is
        // number 990. Taking the largest instead would let one harsh jump inside the clip excuse a
        // bad seam.
        Array.Sort(steps);
        float usual = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(s[0] - s[^1]);
        // Played on a loop, the last sample is followed by the first: that step must look like any other.
        Assert.True(seam <= usual, $"{path}: the loop seam jumps by {seam}, more than 99% of the steps inside ({usual})");
    }

    [Fact]
    public void Generation_is_deterministic_down_to_the_byte()
    {
        var a = Registered(shared: false);
        var b = Registered(shared: false);
        foreach (var e in GameResources.AllEntries)
        {
            var x = a.Load<object>(e.Path);
            var y = b.Load<object>(e.Path);
            // Guards the comparison below: if both registries gave the same object, it would match
            // itself and prove nothing.
            Assert.NotSame(x, y);
            switch (x)
            {
                case AudioClip clip: Assert.True(clip.Samples.AsSpan().SequenceEqual(((AudioClip)y).Samples), $"{e.Path} differs between runs"); break;
                case Sprite sprite: Assert.True(sprite.Texture.Pixels.AsSpan().SequenceEqual(((Sprite)y).Texture.Pixels), $"{e.Path} differs between runs"); break;
                case Texture tex: Assert.True(tex.Pixels.AsSpan().SequenceEqual(((Texture)y).Pixels), $"{e.Path} differs between runs"); break;
            }
        }
    }

    /// <summary>
    /// Set FURROW_ASSET_PREVIEWS to a folder to get every picture as PNG and every sound as WAV there.
    /// Without it this only checks that the PNG encoder produces a well-formed file.
    /// </summary>
    [Fact]
    public void Previews_are_written_when_a_preview_folder_is_named()
    {
        var r = Registered();
        var png = PreviewFiles.EncodePng(r.Load<Texture>("steering"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        var folder = Environment.GetEnvironmentVariable("FURROW_ASSET_PREVIEWS");
        // With no folder named the test ends here and passes, so a normal run writes no files.
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var e in GameResources.AllEntries)
        {
            switch (r.Load<object>(e.Path))
            {
                case AudioClip clip: File.WriteAllBytes(PreviewFiles.FileName(folder, e.Path, ".wav"), PreviewFiles.EncodeWav(clip)); break;
                case Sprite sprite: File.WriteAllBytes(PreviewFiles.FileName(folder, e.Path, ".png"), PreviewFiles.EncodePng(sprite.Texture)); break;
                case Texture tex: File.WriteAllBytes(PreviewFiles.FileName(folder, e.Path, ".png"), PreviewFiles.EncodePng(tex)); break;
            }
        }
    }
}
