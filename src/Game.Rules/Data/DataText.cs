using System.Globalization;
using Game.Rules;

namespace Game.Data;

/// <summary>
/// Localised texts as the records use them: a key looked up in the localisation table (the game's, through
/// <see cref="RulesHost.Text"/>), and a text used
/// as a format that never throws (a text with more placeholders than values, or a broken brace, is shown
/// as it stands).
/// </summary>
public static class DataText
{
    /// <summary>The text of a key in the current language; the empty text for a missing key.</summary>
    public static string Get(string key) => LangLookup(key);

    /// <summary>The text of a key formed with a number ("ITEM_NAME_{0}" with 7 gives "ITEM_NAME_7").</summary>
    public static string Get(string keyFormat, int no) => LangLookup(string.Format(CultureInfo.InvariantCulture, keyFormat, no));

    public static string Format(string template, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            return template;
        }
    }

    private static string LangLookup(string key) => RulesHost.Text(key);
}
