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
        White = Upload([255, 255, 255, 255], 1, 1, repeat: true, mipmaps: false, blocky: true);
        foreach (string name in TextureNames.Textures)
        {
            textures[name] = Upload(TexturePainter.Paint(name), TexturePainter.Size, TexturePainter.Size, repeat: name != "radial", mipmaps: true, blocky: name is "checker" or "grid");
        }
        foreach (string name in TextureNames.SpriteSheets)
        {
            textures[name] = Upload(TexturePainter.Paint(name), TexturePainter.SheetSize, TexturePainter.SheetSize, repeat: false, mipmaps: true, blocky: false);
        }
        foreach (string name in TextureNames.FlipBooks.Keys)
        {
            // No mipmaps: a smaller level would blend neighbouring frames into each other.
            (byte[] rgba, int width, int height) = FlipBookPainter.Paint(name);
            textures[name] = Upload(rgba, width, height, repeat: false, mipmaps: false, blocky: false);
        }
    }

    /// <summary>A 1×1 white texture: "no texture".</summary>
    public Texture2D White { get; }

    /// <summary>The texture named (material texture or sprite sheet); white for "" and for names content checks already refused.</summary>
    public Texture2D Get(string name) => name.Length > 0 && textures.TryGetValue(name, out Texture2D t) ? t : White;

    /// <param name="blocky">Patterns of whole texel blocks (checker, grid) look the same point-sampled, which software GL does much faster.</param>
    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, bool repeat, bool mipmaps, bool blocky)
    {
        void* data = MemAlloc((uint)rgba.Length);
        rgba.AsSpan().CopyTo(new Span<byte>(data, rgba.Length));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D tex = LoadTextureFromImage(image);
        UnloadImage(image);
        if (mipmaps)
        {
            GenTextureMipmaps(ref tex);
        }
        // Within the nearest mipmap level: software GL pays dearly for trilinear on the ground.
        SetTextureFilter(tex, blocky ? TextureFilter.Point : TextureFilter.Bilinear);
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
