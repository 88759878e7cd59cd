using System.Text;

namespace Game.Framework;

public static partial class Util
{
    /// <summary>
    /// Writes the whole text to the named file in the folder, replacing it. The text goes to a temporary
    /// file first, which then replaces the old one, so a crash never leaves a half-written file behind.
    /// A folder standing at the file's place is moved aside (and reported) rather than failing every write.
    /// File-system failures reach the caller. The name must be a plain file name.
    /// </summary>
    public static void SaveFile(string folder, string fileName, string text)
    {
        var path = PathInFolder(folder, fileName);
        Log("SaveFile > fileName: " + fileName);
        Directory.CreateDirectory(folder);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            Engine.Platform.AtomicFile.MoveFolderAside(path);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    /// <summary>The whole text of the named file in the folder; a missing file is a file-system failure.</summary>
    public static string LoadFile(string folder, string fileName) =>
        File.ReadAllText(PathInFolder(folder, fileName), Encoding.UTF8);

    private static string PathInFolder(string folder, string fileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || Path.GetFileName(fileName) != fileName
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains('\\'))
            throw new ArgumentException("not a plain file name", nameof(fileName));
        return Path.Combine(folder, fileName);
    }
}
