using Kestra.Rendering;
using Raylib_cs;
using OurTexture = Kestra.Imaging.Texture;

namespace Kestra.Raylib;

/// <summary>
/// Our textures on the graphics card, by texture id: uploaded on first use, refreshed in place when
/// the version moves (a playing animated image), freed when nothing drew them for a while.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    const int EvictAfterFrames = 600;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    readonly Dictionary<int, Entry> _entries = new();
    readonly List<int> _evict = new();
    long _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (id, e) in _entries) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(id);
        foreach (var id in _evict)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[id].Gpu);
            _entries.Remove(id);
        }
        _evict.Clear();
    }

    public Texture2D GetOrWhite(MeshView view, Texture2D white) => view.Texture is { } t ? Get(t) : white;

    public Texture2D Get(OurTexture texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            _entries[texture.Id] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    static Texture2D Upload(OurTexture t)
    {
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
