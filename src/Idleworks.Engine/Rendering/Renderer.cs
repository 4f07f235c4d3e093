namespace Idleworks.Engine;

/// <summary>
/// Base of everything the desktop view draws for an object. The model is headless: a renderer only says what to
/// draw and in which colour; the view reads it each frame. A disabled renderer, or one on an inactive object, is not drawn.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Tint of the drawn shape (the material's main colour).</summary>
    public Color Color = Color.White;
}
