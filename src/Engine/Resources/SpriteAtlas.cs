using Engine.Hosting;

namespace Engine.Resources;

/// <summary>
/// An RGBA picture in memory that a render device shows as a texture: 8 bits a channel, alpha
/// premultiplied, rows top first. Writing pixels bumps <see cref="Version"/>, so a device knows to upload
/// the page again. Main thread only.
/// </summary>
public sealed class Texture
{
    private Texture? _grey;
    private int _greyVersion;
    private (int X0, int Y0, int X1, int Y1)? _greyDirty;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Counts the writes; a device uploads again when it differs from what it last uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Copies a block of premultiplied RGBA pixels (rows top first) to (x, y).</summary>
    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {width}x{height} at {x},{y} lies outside {Name}");
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the block", nameof(rgba));
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(Pixels.AsSpan(((y + row) * Width + x) * 4));
        Version++;
        var d = _greyDirty ?? (x, y, x + width, y + height);
        _greyDirty = (Math.Min(d.X0, x), Math.Min(d.Y0, y), Math.Max(d.X1, x + width), Math.Max(d.Y1, y + height));
    }

    /// <summary>The same page in grey (for unavailable things), kept up to date with this one.</summary>
    public Texture Grey
    {
        get
        {
            _grey ??= new Texture(Name + "#grey", Width, Height);
            if (_greyVersion != Version && _greyDirty is var (x0, y0, x1, y1))
            {
                var src = Pixels;
                var dst = _grey.Pixels;
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var i = (y * Width + x) * 4;
                        var l = (byte)Math.Min(255, (src[i] * 299 + src[i + 1] * 587 + src[i + 2] * 114 + 500) / 1000);
                        dst[i] = dst[i + 1] = dst[i + 2] = l;
                        dst[i + 3] = src[i + 3];
                    }
                _grey.Version++;
                _greyVersion = Version;
                _greyDirty = null;
            }
            return _grey;
        }
    }

    /// <summary>A pixel as a colour (premultiplied, as stored).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>
/// Packs pictures into shared texture pages, row by row, with a clear gap around each so that smoothing
/// never bleeds one picture into the next. A picture larger than a page gets a page of its own.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly List<Texture> _pages = new();
    private readonly int _pageSize;
    private readonly int _gap;
    private Texture? _current;
    private int _x, _y, _rowHeight;

    public SpriteAtlas(string name, int pageSize = 1024, int gap = 3)
    {
        Name = name;
        _pageSize = pageSize;
        _gap = gap;
    }

    public string Name { get; }
    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>Places the picture in a page and returns the sprite that shows it.</summary>
    public Sprite Add(string spriteName, int width, int height, ReadOnlySpan<byte> rgba, SliceBorder border = default, float pixelsPerUnit = 1f)
    {
        var (page, x, y) = Place(width, height);
        page.Write(x, y, width, height, rgba);
        return new Sprite(spriteName, SpriteShape.Rect, Color.White)
        {
            Texture = page,
            Region = new RectF(x, y, width, height),
            Border = border,
            PixelsPerUnit = pixelsPerUnit,
        };
    }

    private (Texture Page, int X, int Y) Place(int width, int height)
    {
        var w = width + _gap;
        var h = height + _gap;
        if (w + _gap > _pageSize || h + _gap > _pageSize)
        {
            var own = new Texture($"{Name}#{_pages.Count}", width + 2 * _gap, height + 2 * _gap);
            _pages.Add(own);
            return (own, _gap, _gap);
        }
        if (_current == null) NewPage();
        if (_x + w + _gap > _pageSize)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_y + h + _gap > _pageSize) NewPage();
        var at = (_current!, _x + _gap, _y + _gap);
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    private void NewPage()
    {
        _current = new Texture($"{Name}#{_pages.Count}", _pageSize, _pageSize);
        _pages.Add(_current);
        _x = _y = _rowHeight = 0;
    }
}
