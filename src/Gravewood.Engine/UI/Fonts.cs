namespace Gravewood.Engine;

/// <summary>How wide a piece of text is; the host supplies one for its real font.</summary>
public interface IFontMeasurer
{
    /// <summary>Width in pixels of text[start..start+length) at <paramref name="size"/> pixels.</summary>
    float MeasureWidth(string text, int start, int length, float size);

    /// <summary>Distance between two baselines at <paramref name="size"/> pixels.</summary>
    float LineHeight(float size);
}

public static class Fonts
{
    /// <summary>The measurer layout uses; the built-in font's until the host installs its own.</summary>
    public static IFontMeasurer measurer = BuiltinFont.Measurer;
}
