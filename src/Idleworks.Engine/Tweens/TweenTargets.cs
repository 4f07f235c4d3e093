
namespace Idleworks.Engine.Tweens;

/// <summary>
/// Tweens of canvas and material properties: an image's fill, a graphic's colour and alpha, a canvas group's alpha and a
/// material's colour. Each tween is bound to its component, so it stops without error when the component goes.
/// </summary>
public static class TweenTargets
{
    public static TweenHandle Fill(UiImage image, float to, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).WithTarget(image).BindTo(image);

    public static TweenHandle Color(UiGraphic graphic, Color to, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, to, duration).WithTarget(graphic).BindTo(graphic);

    /// <summary>Fades a graphic's alpha, leaving its colour as it is.</summary>
    public static TweenHandle Fade(UiGraphic graphic, float to, float duration) =>
        Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), to, duration).WithTarget(graphic).BindTo(graphic);

    public static TweenHandle Fade(UiCanvasGroup group, float to, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, to, duration).WithTarget(group).BindTo(group);

    /// <summary>Tweens a renderer's own material colour (its instance, made on first use).</summary>
    public static TweenHandle Color(Renderer renderer, Color to, float duration) =>
        Tween.To(() => renderer.Material.Color, v => renderer.Material.Color = v, to, duration).WithTarget(renderer).BindTo(renderer);
}
