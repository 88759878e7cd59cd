using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Framework;

/// <summary>
/// The enciphered cache of the configuration tables: one file per table in the data folder, named by the
/// enciphered table name, holding the enciphered JSON of the table's "res" reply object.
/// A file that is missing, cut short, or cannot be deciphered or parsed is a cache miss, never a failure.
/// Store a table's version only after <see cref="TrySave"/> has returned true.
/// </summary>
public sealed class ConfigCache
{
    private readonly string _folder;
    private readonly string _fileNamePass;
    private readonly string _contentPass;

    public ConfigCache(string folder, string fileNamePass, string contentPass)
    {
        _folder = folder;
        _fileNamePass = fileNamePass;
        _contentPass = contentPass;
    }

    /// <summary>A cache in the folder with the pass phrases of the deployment settings.</summary>
    public static ConfigCache InFolder(string folder) =>
        new(folder, StaticSet.FILE_NAME_PASS, StaticSet.FILE_CONTENT_PASS);

    /// <summary>The cache file name of a table: the enciphered name made usable as a file name.</summary>
    public string GetFileName(string tableName) => Util.ReplaceFileName(Util.Encrypt(tableName, _fileNamePass));

    /// <summary>Enciphers and stores the JSON text of a table's "res" object. False when it could not be written.</summary>
    public bool TrySave(string tableName, string resJson)
    {
        string fileName = GetFileName(tableName);
        try
        {
            Util.SaveFile(_folder, fileName, Util.Encrypt(resJson, _contentPass));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Util.LogError("config cache: " + fileName + " could not be written (" + e.GetType().Name + ")");
            return false;
        }
    }

    /// <summary>
    /// The cached "res" object of a table, which holds its "cfgData". False (a cache miss) when the file is
    /// missing or damaged, cannot be deciphered, is not a JSON object or has no "cfgData"; a file that is
    /// there but cannot be used is logged.
    /// </summary>
    public bool TryLoad(string tableName, out JsonObject res)
    {
        if (TryRead(tableName, out res, out var error)) return true;
        if (error.Length > 0) Util.LogError(error);
        return false;
    }

    /// <summary>
    /// <see cref="TryLoad"/> without the log: the reason a file that is there cannot be used comes back in
    /// <paramref name="error"/> ("" for a missing file). Safe on any thread.
    /// </summary>
    public bool TryRead(string tableName, out JsonObject res, out string error)
    {
        res = new JsonObject();
        error = "";
        string fileName = GetFileName(tableName);
        string path = Path.Combine(_folder, fileName);
        if (!File.Exists(path))
            return false;
        try
        {
            var json = Util.Decrypt(Util.LoadFile(_folder, fileName).Trim(), _contentPass);
            if (JsonNode.Parse(json) is JsonObject obj && obj["cfgData"] is not null)
            {
                res = obj;
                return true;
            }
            error = "config cache: " + fileName + " holds no table";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
                                      or CryptographicException or JsonException or ArgumentException)
        {
            error = "config cache: " + fileName + " could not be read (" + e.GetType().Name + ")";
        }
        return false;
    }
}
