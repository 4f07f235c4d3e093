namespace Idleworks.Engine.UI;

/// <summary>A texture by name (a picture rather than a sprite), or a part of it through <see cref="UvRect"/>.</summary>
public sealed class UiRawImage : UiGraphic
{
    [Serialized] string? _texture;
    [Serialized] UiRectF _uvRect = new(0f, 0f, 1f, 1f);

    public string? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>The part of the texture shown, 0..1 from the texture's bottom-left corner.</summary>
    public UiRectF UvRect
    {
        get => _uvRect;
        set => _uvRect = value;
    }

    internal override void Draw(UiDrawContext context)
    {
        var cmd = context.Begin(UiDrawKind.Quad, this, Rect.Rect, Color);
        cmd.Texture = _texture;
        cmd.Uv = _uvRect;
        cmd.FillAmount = 1f;
        context.Add(cmd);
    }
}
