/*
 * Turns UI textures into GPU texture ids. Id serves the stored upload while its version matches
 * the texture's and otherwise builds a mip chain, uploads it and records the new version. The
 * dictionary owns the GPU textures, which Dispose unloads.
 */
using Raylib_cs;
using SmashHeat.Engine.UI;
using RlImage = Raylib_cs.Image;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>GPU copies of the UI's code-made textures, uploaded on first use and again when they change.</summary>
internal sealed unsafe class UiTextures : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two textures with equal contents still get an upload each.
    /// </summary>
    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public uint Id(UiTexture? texture)
    {
        if (texture is null)
        {
            return Rlgl.GetTextureIdDefault();
        }

        if (_uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.version)
        {
            return entry.Texture.Id;
        }

        // After a missed lookup the entry is default with id 0, so only an outdated upload is
        // unloaded here.
        if (entry.Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }

        var chain = PreparedMips.Take(texture) ?? MipChain.Build(texture.pixels, texture.width, texture.height);
        // Must follow the chain, because MipChain.Build reads texture.pixels.
        texture.ReleasePixels();
        Texture2D uploaded;
        // The image points straight into the pinned array, so the upload has to happen inside this
        // block.
        fixed (byte* pixels = chain)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = MipChain.Levels(texture.width, texture.height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps keep small icons smooth; the atlas leaves room between sprites for them.
        Raylib_cs.Raylib.SetTextureFilter(uploaded, TextureFilter.Trilinear);
        _uploaded[texture] = (uploaded, texture.version);
        return uploaded.Id;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }

        _uploaded.Clear();
    }
}
