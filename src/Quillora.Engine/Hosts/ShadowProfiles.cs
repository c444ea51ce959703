using Raylib_cs;

namespace Quillora.Engine;

/// <summary>
/// Shadow falloffs as one-row textures, made once for each spread and opacity the game uses. A shape's
/// shadow drawn as rings of triangles (where the shape shader is not to be had) reads its falloff from one.
/// </summary>
internal sealed unsafe class ShadowProfiles : IDisposable
{
    /// <summary>Distance beyond the falloff on either side, in pixels, so its soft ends are inside the texture.</summary>
    public const float Margin = 1f;

    // Keyed by quarter pixels of spread and the opacity in one number, and each texture held in a class:
    // the framework's ahead-of-time code for such a dictionary serves it, where a tuple key and a struct
    // value would wait on the JIT in the first frame.
    private readonly Dictionary<int, Made> _made = new();

    private sealed class Made(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
    }

    public Texture2D Get(float spread, byte alpha, DebugLog log)
    {
        // Quarter pixels: closer than that no one tells two spreads apart.
        var quarters = (int)MathF.Round(spread * 4f);
        var key = quarters << 8 | alpha;
        if (_made.TryGetValue(key, out var made)) return made.Texture;
        var exact = quarters / 4f;
        Texture2D tex;
        var texels = DrawMath.ShadowProfileTexels(exact, Margin);
        var rgba = new byte[texels * 4];
        var profile = DrawMath.ShadowProfile(exact, alpha / 255f, Margin, texels);
        for (var i = 0; i < texels; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = (byte)Math.Clamp(MathF.Round(profile[i] * 255f), 0, 255);
        }
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = texels, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id != 0)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        else log.Log($"Could not upload a shadow of spread {exact}; shadows of that size are not drawn.");
        _made[key] = new Made(tex);
        return tex;
    }

    public void Dispose()
    {
        foreach (var made in _made.Values)
            if (made.Texture.Id != 0) Raylib.UnloadTexture(made.Texture);
        _made.Clear();
    }
}
