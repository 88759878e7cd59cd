using System.IO.Compression;

// Packs each folder under SOURCE into one zip archive named after the folder, in OUTPUT. Entries are the
// folder's files in ordinal order with one fixed time stamp, so the same data always gives the same bytes
// (the server versions bundles by hash). An archive whose bytes did not change is not rewritten, and an
// archive whose folder is gone is removed.
//   BundlePack SOURCE OUTPUT
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: BundlePack SOURCE_DIR OUTPUT_DIR");
    return 2;
}
var (sourceDir, outputDir) = (args[0], args[1]);
if (!Directory.Exists(sourceDir))
{
    Console.Error.WriteLine($"BundlePack: no bundle folder {sourceDir}");
    return 1;
}
Directory.CreateDirectory(outputDir);
var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
var names = new HashSet<string>(StringComparer.Ordinal);
foreach (var dir in Directory.GetDirectories(sourceDir).OrderBy(d => d, StringComparer.Ordinal))
{
    var name = Path.GetFileName(dir);
    names.Add(name);
    var bytes = Pack(dir, stamp);
    var target = Path.Combine(outputDir, name);
    if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes)) continue;
    var temp = target + ".tmp";
    File.WriteAllBytes(temp, bytes);
    File.Move(temp, target, overwrite: true);
}
foreach (var file in Directory.GetFiles(outputDir))
    if (!names.Contains(Path.GetFileName(file))) File.Delete(file);
return 0;

static byte[] Pack(string dir, DateTimeOffset stamp)
{
    using var ms = new MemoryStream();
    using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
    {
        foreach (var file in Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).OrderBy(f => f, StringComparer.Ordinal))
        {
            var entry = zip.CreateEntry(file, CompressionLevel.Optimal);
            entry.LastWriteTime = stamp;
            using var s = entry.Open();
            s.Write(File.ReadAllBytes(Path.Combine(dir, file)));
        }
    }
    return ms.ToArray();
}
