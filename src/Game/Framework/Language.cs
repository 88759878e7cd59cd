using System.Xml;
using Engine;

namespace Game.Framework;

/// <summary>
/// A table of texts for one language, read from an XML document of the form
/// &lt;rows&gt;&lt;row word_index="key" name_en="text" name_ko="..."/&gt;...&lt;/rows&gt;.
/// </summary>
public class Language
{
    /// <summary>Key to text; none until the first successful load.</summary>
    public Dictionary<string, string>? strings;

    /// <summary>Why the last load failed, or null after a successful one.</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// Loads the texts of <paramref name="language"/> (the attribute "name_{language}" of each entry).
    /// Returns false and keeps the previous table when the text is not well-formed XML, has no "rows"
    /// element, or repeats or omits a key; the reason is in <see cref="LastError"/>.
    /// </summary>
    public bool SetLanguage(string textAsset, string language)
    {
        XmlDocument doc;
        try
        {
            doc = Parse(textAsset ?? "");
        }
        catch (XmlException e)
        {
            return Fail("the text table is not well-formed XML: " + e.Message);
        }

        if (doc.SelectSingleNode("rows") is not XmlElement rows)
            return Fail("the text table has no \"rows\" element");

        string attribute = "name_" + language;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlNode child in rows.ChildNodes)
        {
            if (child is not XmlElement entry)
                continue;
            if (!entry.HasAttribute("word_index"))
                return Fail("an entry of the text table has no \"word_index\"");
            string key = entry.GetAttribute("word_index");
            if (!table.TryAdd(key, entry.GetAttribute(attribute)))
                return Fail("the text table repeats the key \"" + key + "\"");
        }
        strings = table;
        LastError = null;
        return true;
    }

    /// <summary>The text of <paramref name="key"/>, or the key itself when the table lacks it.</summary>
    public string GetString(string key)
    {
        if (key != null && strings != null && strings.TryGetValue(key, out var text))
            return text;
        return key!;
    }

    private bool Fail(string reason)
    {
        LastError = reason;
        Log.Error("Language.SetLanguage: " + reason);
        return false;
    }

    // Document type declarations are refused: a text table never needs one, and they would let a
    // document pull in outside files or expand entities without bound.
    private static XmlDocument Parse(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        doc.Load(reader);
        return doc;
    }
}
