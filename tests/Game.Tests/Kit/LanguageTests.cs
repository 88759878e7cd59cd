/*
 * Checks how Language loads a table of words from XML text and looks words up by key. SetLanguage
 * picks one language's column and reports success, GetString reads from the table last loaded, and
 * a failed load must leave both the old table and an error message behind.
 */
using Game.Framework;

namespace Tests.Kit;

public class LanguageTests
{
    /// <summary>
    /// The closing quotes set how much indentation is stripped. The XML declaration must be the
    /// very first text of a document, so it has to line up with them.
    /// </summary>
    private const string Table = """
        <?xml version="1.0" encoding="utf-8"?>
        <rows>
          <row word_index="hello" name_en="Hello" name_ko="Annyeong" />
          <!-- a comment between entries -->
          <row word_index="bye" name_en="Bye" />
        </rows>
        """;

    /// <summary>
    /// A known key without a text in the chosen language gives an empty string, as "bye" does in
    /// "ko"; an unknown key gives the key itself.
    /// </summary>
    [Fact]
    public void Reads_the_chosen_language_and_falls_back_to_the_key()
    {
        var lang = new Language();
        Assert.True(lang.SetLanguage(Table, "ko"));
        Assert.Equal("Annyeong", lang.GetString("hello"));
        Assert.Equal("", lang.GetString("bye"));
        Assert.Equal("missing", lang.GetString("missing"));
        Assert.Null(lang.LastError);
    }

    [Fact]
    public void Key_before_any_load_is_returned_as_is()
    {
        Assert.Equal("hello", new Language().GetString("hello"));
    }

    /// <summary>
    /// Lower case "hello" is the key coming back, not the old text "Hello", so the earlier rows are
    /// gone.
    /// </summary>
    [Fact]
    public void A_new_load_replaces_the_whole_table()
    {
        var lang = new Language();
        lang.SetLanguage(Table, "en");
        Assert.True(lang.SetLanguage("<rows><row word_index='new' name_en='New'/></rows>", "en"));
        Assert.Equal("New", lang.GetString("new"));
        Assert.Equal("hello", lang.GetString("hello"));
    }

    /// <summary>
    /// Besides broken XML, this covers a document type declaration, a root other than rows, a
    /// repeated key and a row without word_index. In the last case row "b" is valid and comes
    /// before the bad one; getting "b" back instead of "B" shows that nothing of a refused document
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<rows><row word_index='a' name_en='A'></rows>")]
    [InlineData("<rows><row word_index='a' name_en='A'/>")]
    [InlineData("<rows/><rows/>")]
    [InlineData("<!DOCTYPE rows [<!ENTITY x 'boom'>]><rows><row word_index='a' name_en='&x;'/></rows>")]
    [InlineData("<root><rows><row word_index='a' name_en='A'/></rows></root>")]
    [InlineData("<rows><row word_index='a' name_en='A'/><row word_index='a' name_en='B'/></rows>")]
    [InlineData("<rows><row word_index='b' name_en='B'/><row name_en='C'/></rows>")]
    public void Unreadable_document_is_refused_and_keeps_the_previous_table(string document)
    {
        var lang = new Language();
        Assert.True(lang.SetLanguage(Table, "en"));

        Assert.False(lang.SetLanguage(document, "en"));

        Assert.NotNull(lang.LastError);
        Assert.Equal("Hello", lang.GetString("hello"));
        Assert.Equal("a", lang.GetString("a"));
        Assert.Equal("b", lang.GetString("b"));
    }
}
