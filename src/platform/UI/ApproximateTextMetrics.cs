namespace Fusewick.Platform.UI;

/// <summary>
/// Rough widths of a bold sans serif, for layout without a window (tests, headless runs):
/// narrow letters, wide letters and the rest get three widths.
/// </summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    public float Baseline => 0.8f;

    public float Advance(int codepoint, bool bold, float pixelSize)
    {
        float em = codepoint switch
        {
            ' ' => 0.26f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
            'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.85f,
            >= 'A' and <= 'Z' => 0.66f,
            >= '0' and <= '9' => 0.58f,
            _ => 0.54f,
        };
        return em * pixelSize * (bold ? 1.04f : 1f);
    }
}
