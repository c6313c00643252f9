/*
 * Picks the engine language for a culture, which the session uses when the options set none.
 * Chinese is decided first from the full culture name, because the two-letter code cannot tell its
 * two scripts apart; other cultures go by that code alone.
 */
using System.Globalization;
using Engine;

namespace Player;

/// <summary>Maps the user's UI culture to the engine's language list.</summary>
internal static class SystemLanguages
{
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        // Script or region marks the traditional form: zh-Hant and zh-TW give ChineseTraditional,
        // while zh-CN and plain zh give ChineseSimplified.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                   name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        // The region is ignored, so pt-BR and pt-PT both give Portuguese. A code without an entry
        // falls back to English, so the method returns a language for every culture.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "it" => SystemLanguage.Italian,
            "ar" => SystemLanguage.Arabic,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            "tr" => SystemLanguage.Turkish,
            "pl" => SystemLanguage.Polish,
            "nl" => SystemLanguage.Dutch,
            "ms" => SystemLanguage.Malay,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.English,
        };
    }
}
