using System.Globalization;

namespace Game.Framework;

/// <summary>The English name of the device's language ("English", "Korean"), as the text table's first row names it.</summary>
public static class SystemLanguage
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["ko"] = "Korean", ["ja"] = "Japanese", ["zh"] = "Chinese", ["de"] = "German",
        ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese", ["ru"] = "Russian",
        ["th"] = "Thai", ["vi"] = "Vietnamese", ["id"] = "Indonesian", ["tr"] = "Turkish", ["ar"] = "Arabic",
        ["nl"] = "Dutch", ["pl"] = "Polish", ["sv"] = "Swedish",
    };

    /// <summary>The device's language name, or "Unknown".</summary>
    public static string GetName()
    {
        var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        if (Names.TryGetValue(culture, out var name))
            return name;
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
                return FromLocaleText(value);
        }
        return "Unknown";
    }

    /// <summary>The language name of a locale text such as "ko_KR.UTF-8", "en-US" or "de:en"; "Unknown" when not known.</summary>
    public static string FromLocaleText(string locale)
    {
        var first = locale.Split(':')[0];
        int end = first.IndexOfAny(['_', '-', '.', '@']);
        var code = end >= 0 ? first[..end] : first;
        return Names.TryGetValue(code, out var name) ? name : "Unknown";
    }
}
