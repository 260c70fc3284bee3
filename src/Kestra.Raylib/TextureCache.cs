using Kestra.Rendering;
using Raylib_cs;
using OurTexture = Kestra.Imaging.Texture;

namespace Kestra.Raylib;

/// <summary>
/// Our textures on the graphics card, by texture id: uploaded on first use, refreshed in place when
/// the version moves (a playing animated image), freed when nothing drew them for a while.
/// </summary>
internal sealed unsafe class TextureCache : GpuCache<TextureCache.Entry>
{
    internal sealed class Entry : Slot
    {
        public Texture2D Gpu;
    }

    protected override void Release(Entry entry) => Raylib_cs.Raylib.UnloadTexture(entry.Gpu);

    public Texture2D GetOrWhite(MeshView view, Texture2D white) => view.Texture is { } t ? Get(t) : white;

    public Texture2D Get(OurTexture texture)
    {
        if (!Entries.TryGetValue(texture.Id, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            Entries[texture.Id] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
        }
        MarkUsed(e);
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
}
