namespace SmashHeat.Engine.UI;

/// <summary>
/// A named part of a <see cref="UiTexture"/>. <see cref="rect"/> is in texture pixels from
/// the top left; <see cref="border"/> (left, bottom, right, top, in pixels) marks the
/// edges that keep their size when a sliced image stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, UiTexture texture, Rect rect, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.border = border;
    }

    public string name { get; }

    public UiTexture texture { get; }

    public Rect rect { get; }

    /// <summary>Left, bottom, right, top edge widths in pixels for nine-slice stretching.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>The rectangle's size in pixels: the natural size of an image showing it.</summary>
    public Vector2 size => rect.size;

    /// <summary>Texture coordinates (0..1, v down) of a point given in sprite pixels from its top left.</summary>
    internal Vector2 Uv(float px, float py) =>
        new((rect.x + px) / texture.width, (rect.y + py) / texture.height);

    public override string ToString() => name;
}
