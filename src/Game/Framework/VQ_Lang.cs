namespace Game.Framework;

/// <summary>
/// The game's localised texts. The table is read once (Assets/Lang/Text.csv) and answers in the language
/// chosen from the device's language; a key the table lacks is the empty text.
/// The scene component that creates the table at start-up hands it over with <see cref="Init"/>; until
/// then the first lookup reads the table from the program's own assets.
/// </summary>
public class VQ_Lang
{
    public const string DOC_NAME = "Lang";
    public const string SHEET_NAME = "Text";

    private static readonly object Gate = new();
    private static LangTable? _table;

    /// <summary>The component, set when it is created.</summary>
    public static VQ_Lang? Instance { get; private set; }

    /// <summary>The table in use.</summary>
    public static LangTable Table
    {
        get
        {
            var table = Volatile.Read(ref _table);
            if (table is not null)
                return table;
            lock (Gate)
                return _table ??= LoadDefault(Engine.GameHost.CurrentOrNull?.Platform.DeviceLanguage);
        }
    }

    /// <summary>The path of the table among the program's assets.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", DOC_NAME, SHEET_NAME + ".csv");

    /// <summary>Reads the program's own table and chooses <paramref name="systemLanguage"/> or the first language.</summary>
    public static LangTable LoadDefault(string? systemLanguage)
    {
        var table = LangTable.Load(DefaultPath, systemLanguage);
        foreach (var problem in table.Problems)
            Util.LogError("texts: " + problem);
        return table;
    }

    /// <summary>Makes this object the instance and the given table the one in use.</summary>
    public static void Init(VQ_Lang? instance, LangTable table)
    {
        lock (Gate)
        {
            Instance = instance;
            _table = table;
        }
    }

    /// <summary>The text of the key in the current language; the empty text when it is missing.</summary>
    public static string GetText(string key) => Table.GetText(key);

    /// <summary>The text of the key used as a format with the values (invariant culture); a text that
    /// asks for more values than given is shown as it stands.</summary>
    public static string GetText(string key, params object?[] args) => Table.GetText(key, args);

    public static string Format<T0>(string key, T0 a0) => Table.Format(key, a0);
    public static string Format<T0, T1>(string key, T0 a0, T1 a1) => Table.Format(key, a0, a1);
    public static string Format<T0, T1, T2>(string key, T0 a0, T1 a1, T2 a2) => Table.Format(key, a0, a1, a2);
}
