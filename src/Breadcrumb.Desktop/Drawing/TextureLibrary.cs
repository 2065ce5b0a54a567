using Breadcrumb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>The procedural textures and sprite sheets, made on the GPU once when the window opens.</summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public TextureLibrary()
    {
        White = Upload([255, 255, 255, 255], 1, repeat: true, mipmaps: false);
        foreach (string name in TextureNames.Textures)
        {
            textures[name] = Upload(TexturePainter.Paint(name), TexturePainter.Size, repeat: name != "radial", mipmaps: true);
        }
        foreach (string name in TextureNames.SpriteSheets)
        {
            textures[name] = Upload(TexturePainter.Paint(name), TexturePainter.SheetSize, repeat: false, mipmaps: true);
        }
    }

    /// <summary>A 1×1 white texture: "no texture".</summary>
    public Texture2D White { get; }

    /// <summary>The texture named (material texture or sprite sheet); white for "" and for names content checks already refused.</summary>
    public Texture2D Get(string name) => name.Length > 0 && textures.TryGetValue(name, out Texture2D t) ? t : White;

    private static unsafe Texture2D Upload(byte[] rgba, int size, bool repeat, bool mipmaps)
    {
        void* data = MemAlloc((uint)rgba.Length);
        rgba.AsSpan().CopyTo(new Span<byte>(data, rgba.Length));
        var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D tex = LoadTextureFromImage(image);
        UnloadImage(image);
        if (mipmaps)
        {
            GenTextureMipmaps(ref tex);
            // Bilinear within the nearest mipmap level: software GL pays dearly for trilinear on the ground.
            SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else
        {
            SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        UnloadTexture(White);
        foreach (Texture2D t in textures.Values)
        {
            UnloadTexture(t);
        }
    }
}
