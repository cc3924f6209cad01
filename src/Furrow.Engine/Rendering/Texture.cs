namespace Furrow.Engine.Rendering;

/// <summary>
/// A CPU-side RGBA8 image. Hosts upload it once and cache the upload by <see cref="Id"/>;
/// code that edits <see cref="Pixels"/> after creation must call <see cref="MarkDirty"/>.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes of RGBA, got {Pixels.Length}", nameof(pixels));
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per texture object, so hosts can key their GPU copies on it.</summary>
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA8, first row at the top of the image.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="MarkDirty"/>; hosts re-upload when it changes.</summary>
    public int Revision { get; private set; }
    /// <summary>Repeat (true) or clamp (false) outside 0..1, for scrolling surfaces.</summary>
    public bool Repeat { get; set; } = true;

    public void MarkDirty() => Revision++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }
}

/// <summary>A picture for images and the GUI: a texture (or a part of one).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public override string ToString() => $"Sprite({Name})";
}
