using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// A picture for the canvas and for icons: a rectangle of a texture (pixels from the bottom-left) with a pivot.
/// Sprites loaded by name cover their whole texture "Textures/" + name.
/// </summary>
public sealed class Sprite : IAsset
{
    public string AssetName { get; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The point the sprite turns and sits on, 0..1 across its rectangle from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    public Sprite(Texture texture, int x, int y, int width, int height, Vector2 pivot, string? name = null)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(x), "sprite rectangle (" + x + ", " + y + ", " + width + " x " + height + ") is outside texture " + texture);
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
        AssetName = name ?? texture.AssetName;
    }

    /// <summary>A sprite showing all of <paramref name="texture"/>, pivot in the centre.</summary>
    public static Sprite Whole(Texture texture, string? name = null) =>
        new(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f), name);

    /// <summary>Width over height of the rectangle.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>The rectangle in texture coordinates (0..1 from the bottom-left): min x, min y, max x, max y.</summary>
    public Vector4 UvRect => new((float)X / Texture.Width, (float)Y / Texture.Height,
        (float)(X + Width) / Texture.Width, (float)(Y + Height) / Texture.Height);

    /// <summary>The sprite over the whole of "Textures/" + name, or null (logged once) when the texture is missing.</summary>
    public static Sprite? Load(string name) =>
        AssetCache.Current.GetOrLoad(AssetCache.NameIn(Texture.Folder, name), static n =>
        {
            var t = Texture.Load(n);
            return t == null ? null : Whole(t, n);
        });

    public override string ToString() => AssetName + " (" + Width + " x " + Height + ")";
}
