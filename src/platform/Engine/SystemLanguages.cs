/*
 * Turns a culture into a fixed English language name. Of answers most languages from a table keyed
 * by ISO code, but settles Chinese first, because the single code "zh" stands for two names.
 * IsTraditionalChinese picks between them by walking from the culture up through its parents.
 */
using System.Globalization;

namespace Tovra.Platform.Engine;

/// <summary>Names a culture's language the way the scripts expect ("English", "ChineseSimplified", ...).</summary>
public static class SystemLanguages
{
    public const string Unknown = "Unknown";

    /// <summary>
    /// Ignores case in the codes. Several codes may share a name, as "nb", "nn" and "no" do; "zh"
    /// is absent because Of handles it before the lookup.
    /// </summary>
    static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
        ["ms"] = "Malay",
        ["hi"] = "Hindi",
    };

    public static string Of(CultureInfo culture)
    {
        if (culture.TwoLetterISOLanguageName.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return IsTraditionalChinese(culture) ? "ChineseTraditional" : "ChineseSimplified";
        // A code outside the table, such as the invariant culture's "iv", gives Unknown instead of
        // throwing.
        return ByIsoCode.TryGetValue(culture.TwoLetterISOLanguageName, out var name) ? name : Unknown;
    }

    static bool IsTraditionalChinese(CultureInfo culture)
    {
        // The parent chain ends at the invariant culture, whose name is empty, so the walk
        // terminates.
        for (var current = culture; !string.IsNullOrEmpty(current.Name); current = current.Parent)
        {
            var name = current.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase))
                return true;
            // Script is tested before region, so "zh-Hans-HK" is Simplified despite its ending.
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase))
                return false;
            if (name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        // Reached when no name in the chain settles it: plain "zh" counts as Simplified.
        return false;
    }
}
