namespace Furrow.Engine.Rendering;

/// <summary>
/// A CPU-side RGBA8 image. Hosts upload it once and cache the upload by <see cref="Id"/>;
/// code that edits <see cref="Pixels"/> after creation must call <see cref="MarkDirty"/>.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    // set until the pixels are first wanted; a texture made with its pixels never has one
    private Func<object>? _paint;
    private string _name;
    private int _width, _height;
    private byte[] _pixels;
    private bool _repeat = true;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _name = name;
        _width = width;
        _height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes of RGBA, got {_pixels.Length}", nameof(pixels));
        Id = Interlocked.Increment(ref s_nextId);
    }

    private Texture(Func<object> paint)
    {
        _paint = paint;
        _name = "";
        _pixels = [];
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>
    /// A texture that <paramref name="paint"/> (which returns a <see cref="Texture"/>) paints the first time
    /// anything reads it: its pixels when a host uploads it to draw, or its name, size or wrapping. A run
    /// that never draws it never paints it.
    /// </summary>
    public static Texture Deferred(Func<object> paint) => new(paint ?? throw new ArgumentNullException(nameof(paint)));

    /// <summary>Whether the pixels exist yet (always, unless made by <see cref="Deferred"/>).</summary>
    public bool IsPainted => Volatile.Read(ref _paint) == null;

    /// <summary>Unique per texture object, so hosts can key their GPU copies on it.</summary>
    public int Id { get; }
    public string Name { get { Paint(); return _name; } }
    public int Width { get { Paint(); return _width; } }
    public int Height { get { Paint(); return _height; } }
    /// <summary>Row-major RGBA8, first row at the top of the image.</summary>
    public byte[] Pixels { get { Paint(); return _pixels; } }
    /// <summary>Bumped by <see cref="MarkDirty"/>; hosts re-upload when it changes.</summary>
    public int Revision { get; private set; }
    /// <summary>Repeat (true) or clamp (false) outside 0..1, for scrolling surfaces.</summary>
    public bool Repeat
    {
        get { Paint(); return _repeat; }
        set { Paint(); _repeat = value; }
    }

    public void MarkDirty() => Revision++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = Pixels;
        int i = (y * _width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    private void Paint()
    {
        if (Volatile.Read(ref _paint) == null) return;
        // a shared texture may be first read by two runtimes at once: one paints, the other waits for it
        lock (this)
        {
            var paint = _paint;
            if (paint == null) return;
            var made = paint() as Texture
                ?? throw new InvalidOperationException("a deferred texture's painter returned something other than a texture");
            _name = made.Name;
            _width = made.Width;
            _height = made.Height;
            _pixels = made.Pixels;
            _repeat = made.Repeat;
            Volatile.Write(ref _paint, null);
        }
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
