using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using CsvHelper;

namespace Game.Framework;

/// <summary>
/// The localisation table: language names along the first row (from the second column), text keys down
/// the first column (from the second row), the text of a key in a language where they cross. Lookups
/// answer in the current language only; a missing key or language is the empty text, never the key.
/// </summary>
public sealed class LangTable
{
    private readonly List<string> _langCodes = [];
    private readonly Dictionary<string, Dictionary<string, string>> _texts = new(StringComparer.Ordinal);
    private readonly List<string> _tokens = [];
    private readonly List<string> _problems = [];
    private Dictionary<string, string>? _current;
    private readonly ConcurrentDictionary<string, FormatEntry> _formats = new(StringComparer.Ordinal);

    // A parsed format, or the finished text of a format without placeholders (escaped braces undone),
    // or neither when the text is not a valid format.
    private sealed record FormatEntry(CompositeFormat? Format, string? Literal);

    /// <summary>A table with no language: every lookup gives the empty text.</summary>
    public static LangTable Empty { get; } = new();

    private LangTable() { }

    /// <summary>The language names of the table, in column order.</summary>
    public IReadOnlyList<string> langCodes => _langCodes;

    /// <summary>The text keys, in row order.</summary>
    public IReadOnlyList<string> tokens => _tokens;

    /// <summary>The language used for lookups; the empty text when the table has no language.</summary>
    public string currentLangCode { get; private set; } = "";

    /// <summary>Things in the document that were skipped while reading it (repeated names, unreadable data).</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>
    /// Reads a table from CSV text and chooses the language: <paramref name="systemLanguage"/> when the
    /// table has it, else the first language (second column). Never throws: a document that cannot be read
    /// gives an empty table whose <see cref="Problems"/> say why.
    /// </summary>
    public static LangTable Parse(TextReader csv, string? systemLanguage)
    {
        var table = new LangTable();
        try
        {
            table.Read(csv);
        }
        catch (Exception e) when (e is CsvFormatException or IOException or DecoderFallbackException or FormatException)
        {
            var failed = new LangTable();
            failed._problems.Add("the document could not be read: " + e.GetType().Name);
            return failed;
        }
        table.SelectLanguage(systemLanguage);
        return table;
    }

    public static LangTable Parse(string csvText, string? systemLanguage) =>
        Parse(new StringReader(csvText), systemLanguage);

    /// <summary>Reads the table from a file; a missing or unreadable file gives an empty table.</summary>
    public static LangTable Load(string path, string? systemLanguage)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(reader, systemLanguage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failed = new LangTable();
            failed._problems.Add("the document could not be opened: " + e.GetType().Name);
            return failed;
        }
    }

    /// <summary>The text of the key in the current language; the empty text when either is missing.</summary>
    public string GetText(string key)
    {
        if (_current is null || key is null)
            return "";
        return _current.TryGetValue(key, out var text) ? text : "";
    }

    /// <summary>Whether the current language has a (possibly empty) cell for the key.</summary>
    public bool HasKey(string key) => _current is not null && key is not null && _current.ContainsKey(key);

    /// <summary>The text of the key used as a format with the values, in the invariant culture.</summary>
    public string GetText(string key, params object?[] args) => Util.SafeFormat(GetText(key), args);

    /// <summary>
    /// The text of the key formatted with one value, without boxing. A text that is not a valid format,
    /// or that asks for more values than given, is shown as it stands.
    /// </summary>
    public string Format<T0>(string key, T0 a0)
    {
        var text = GetText(key);
        var entry = CompiledFormat(key, text);
        if (entry?.Literal is not null)
            return entry.Literal;
        var format = entry?.Format;
        if (format is null || format.MinimumArgumentCount > 1)
            return text;
        try { return string.Format(CultureInfo.InvariantCulture, format, a0); }
        catch (FormatException) { return text; }
    }

    public string Format<T0, T1>(string key, T0 a0, T1 a1)
    {
        var text = GetText(key);
        var entry = CompiledFormat(key, text);
        if (entry?.Literal is not null)
            return entry.Literal;
        var format = entry?.Format;
        if (format is null || format.MinimumArgumentCount > 2)
            return text;
        try { return string.Format(CultureInfo.InvariantCulture, format, a0, a1); }
        catch (FormatException) { return text; }
    }

    public string Format<T0, T1, T2>(string key, T0 a0, T1 a1, T2 a2)
    {
        var text = GetText(key);
        var entry = CompiledFormat(key, text);
        if (entry?.Literal is not null)
            return entry.Literal;
        var format = entry?.Format;
        if (format is null || format.MinimumArgumentCount > 3)
            return text;
        try { return string.Format(CultureInfo.InvariantCulture, format, a0, a1, a2); }
        catch (FormatException) { return text; }
    }

    private FormatEntry? CompiledFormat(string key, string text)
    {
        if (text.Length == 0 || key is null)
            return null;
        return _formats.GetOrAdd(key, static (_, t) =>
        {
            try
            {
                var format = CompositeFormat.Parse(t);
                // A format without placeholders would come back with its doubled braces kept; finish it here.
                return format.MinimumArgumentCount == 0
                    ? new FormatEntry(null, string.Format(CultureInfo.InvariantCulture, t))
                    : new FormatEntry(format, null);
            }
            catch (FormatException)
            {
                return new FormatEntry(null, null);
            }
        }, text);
    }

    private void Read(TextReader csv)
    {
        var options = CsvReaderOptions.Default with
        {
            Separator = ',',
            HasHeader = false,
            SkipEmptyLines = true,
            AllowLineBreaksInQuotes = true,
            TrimWhitespace = false,
            MalformedData = CsvMalformedDataHandling.Recover,
            OnMalformedRecord = bad => _problems.Add($"record {bad.RecordNumber} is malformed ({bad.Reason})"),
        };
        using var reader = CsvReader.Create(csv, options, leaveOpen: true);

        if (!reader.Read())
            return;
        // Language names from the second cell of the first row, until the first empty cell.
        var columns = new List<(string Name, int Column)>();
        for (int c = 1; c < reader.FieldCount; c++)
        {
            var name = reader.GetString(c);
            if (name.Length == 0)
                break;
            if (_texts.ContainsKey(name))
            {
                _problems.Add($"language \"{name}\" repeated in column {c + 1}; the first column is used");
                continue;
            }
            _langCodes.Add(name);
            _texts[name] = new Dictionary<string, string>(StringComparer.Ordinal);
            columns.Add((name, c));
        }

        // Keys down the first column from the second row, until the first empty cell.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int row = 1;
        while (reader.Read())
        {
            row++;
            if (reader.FieldCount == 0 || reader.IsEmpty(0))
                break;
            var key = reader.GetString(0);
            if (!seen.Add(key))
            {
                _problems.Add($"key \"{key}\" repeated at row {row}; the first row is used");
                continue;
            }
            _tokens.Add(key);
            foreach (var (name, column) in columns)
                _texts[name][key] = column < reader.FieldCount ? reader.GetString(column) : "";
        }
    }

    private void SelectLanguage(string? systemLanguage)
    {
        if (_langCodes.Count == 0)
            return;
        currentLangCode = systemLanguage is not null && _texts.ContainsKey(systemLanguage) ? systemLanguage : _langCodes[0];
        _current = _texts[currentLangCode];
    }
}
