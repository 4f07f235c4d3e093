using System.Collections;

namespace Idleworks.Framework.UI;

/// <summary>
/// Swaps a material's texture and colour, at once or fading out and back in, and can pulse the material's alpha on a
/// sine wave. With <see cref="UseName"/> the texture and colour are the named shader properties, else the main ones.
/// </summary>
public class CTextureSwap : Component
{
    public Material? m_Material;
    public bool UseName;
    public string TextureName = "";
    public string ColorName = "";
    public Texture? SwapTexture;
    public Color SwapColor = Color.White;

    /// <summary>Not above 0: swap at once. Also the pulse's angular speed in radians per second.</summary>
    public float LerpSpeed = -1f;

    public float Min;
    public float Max = 1f;

    public void SetTexture()
    {
        if (LerpSpeed > 0f)
        {
            StartRoutine(CrSwap());
            return;
        }
        SetTexture2D();
        SetColor(SwapColor);
    }

    public void SetTexture2D()
    {
        if (m_Material == null) return;
        if (UseName) m_Material.SetTexture(TextureName, SwapTexture);
        else m_Material.MainTexture = SwapTexture;
    }

    public void SetColor(Color col)
    {
        if (m_Material == null) return;
        if (UseName) m_Material.SetColor(ColorName, col);
        else m_Material.Color = col;
    }

    public Color GetColor()
    {
        if (m_Material == null) return Color.White;
        return UseName ? m_Material.GetColor(ColorName) : m_Material.Color;
    }

    public void StartSinAlpha() => StartRoutine(CrSinAlpha());

    IEnumerator CrSwap()
    {
        var c = GetColor();
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + EngineTime.Delta * LerpSpeed * 2f);
            SetColor(new Color(c.R, c.G, c.B, 1f - t));
            yield return null;
        }
        SetTexture2D();
        c = SwapColor;
        t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + EngineTime.Delta * LerpSpeed * 2f);
            SetColor(new Color(c.R, c.G, c.B, t));
            yield return null;
        }
    }

    IEnumerator CrSinAlpha()
    {
        float t0 = EngineTime.Now;
        var c = GetColor();
        while (true)
        {
            c.A = Min + (Max - Min) * (MathF.Sin((EngineTime.Now - t0) * LerpSpeed) + 1f) * 0.5f;
            SetColor(c);
            yield return null;
        }
    }
}
