namespace Shiftwood.Engine;

/// <summary>A family of characters a font has to cover (see <see cref="FontCoverage"/>).</summary>
public enum TextScript
{
    /// <summary>Basic Latin and Latin-1: English, French, Italian, Spanish, Portuguese, German, Dutch; digits and punctuation everywhere.</summary>
    Latin,
    /// <summary>Latin Extended-A: Turkish ı İ ğ ş.</summary>
    LatinExtended,
    Cyrillic,
    /// <summary>Chinese characters, kana and full-width punctuation.</summary>
    Cjk,
    /// <summary>Hangul syllables and jamo.</summary>
    Hangul,
    /// <summary>Arabic letters and the presentation forms the shaper writes.</summary>
    Arabic,
}
