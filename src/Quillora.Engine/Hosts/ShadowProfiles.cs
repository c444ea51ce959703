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

    private readonly Dictionary<(int Spread, byte Alpha), Texture2D> _made = new();

    public Texture2D Get(float spread, byte alpha, DebugLog log)
    {
        // Quarter pixels: closer than that no one tells two spreads apart.
        var key = ((int)MathF.Round(spread * 4f), alpha);
        if (_made.TryGetValue(key, out var tex)) return tex;
        var exact = key.Item1 / 4f;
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
        _made[key] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var tex in _made.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        _made.Clear();
    }
}
