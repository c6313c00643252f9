namespace Engine.UI;

/// <summary>The writing systems that need fonts of their own; everything else is drawn with the Latin font.</summary>
public enum TextScript
{
    Latin,
    Han,
    Kana,
    Hangul,
    Thai,
    Arabic,
    Devanagari,
}

public static class TextScripts
{
    /// <summary>The writing system of a code point.</summary>
    public static TextScript Classify(int codepoint) => codepoint switch
    {
        < 0x0600 => TextScript.Latin,
        <= 0x06FF or (>= 0x0750 and <= 0x077F) or (>= 0x08A0 and <= 0x08FF) => TextScript.Arabic,
        >= 0x0900 and <= 0x097F => TextScript.Devanagari,
        >= 0x0E00 and <= 0x0E7F => TextScript.Thai,
        >= 0x1100 and <= 0x11FF => TextScript.Hangul,
        >= 0x2E80 and <= 0x303F => TextScript.Han,
        >= 0x3040 and <= 0x30FF => TextScript.Kana,
        >= 0x3100 and <= 0x312F => TextScript.Han,
        >= 0x3130 and <= 0x318F => TextScript.Hangul,
        >= 0x31F0 and <= 0x31FF => TextScript.Kana,
        >= 0x3200 and <= 0x4DBF => TextScript.Han,
        >= 0x4E00 and <= 0x9FFF => TextScript.Han,
        >= 0xA8E0 and <= 0xA8FF => TextScript.Devanagari,
        >= 0xAC00 and <= 0xD7AF => TextScript.Hangul,
        >= 0xF900 and <= 0xFAFF => TextScript.Han,
        >= 0xFB50 and <= 0xFDFF => TextScript.Arabic,
        >= 0xFE30 and <= 0xFE4F => TextScript.Han,
        >= 0xFE70 and <= 0xFEFF => TextScript.Arabic,
        >= 0xFF66 and <= 0xFF9F => TextScript.Kana,
        >= 0xFF00 and <= 0xFFEF => TextScript.Han,
        >= 0x20000 and <= 0x3FFFF => TextScript.Han,
        _ => TextScript.Latin,
    };

    /// <summary>True for scripts written without spaces between words, where a line may break between any two letters.</summary>
    public static bool BreaksAnywhere(int codepoint) => Classify(codepoint) is TextScript.Han or TextScript.Kana or TextScript.Hangul;
}
