/*
 * Checks that Util saves and loads whole text files in a given folder and accepts only plain file
 * names, using a separate temporary folder for each test.
 */
using Game.Framework;

namespace Game.Tests.Framework;

public sealed class FileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "utilfiles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Save_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        // The first text is the longer one, so a save that merely wrote over the start would leave
        // its tail behind.
        Util.SaveFile(_folder, "a.txt", "a long first text, longer than the second");
        Util.SaveFile(_folder, "a.txt", "short ✓");
        Assert.Equal("short ✓", Util.LoadFile(_folder, "a.txt"));
        Assert.Equal(["a.txt"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_at_the_file_place_is_moved_aside_and_the_file_written()
    {
        // The inner folder makes the one in the way non-empty, which shows that its content
        // survives the move.
        Directory.CreateDirectory(Path.Combine(_folder, "a.txt", "kept"));
        Util.SaveFile(_folder, "a.txt", "text");
        Assert.Equal("text", Util.LoadFile(_folder, "a.txt"));
        Assert.True(Directory.Exists(Path.Combine(_folder, "a.txt.folder", "kept")));
    }

    [Fact]
    public void Loading_a_missing_file_fails()
    {
        // With the folder present, only the file is missing; otherwise .NET would report a missing
        // directory instead.
        Directory.CreateDirectory(_folder);
        Assert.Throws<FileNotFoundException>(() => Util.LoadFile(_folder, "none.txt"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    public void Only_plain_file_names_are_accepted(string name)
    {
        Assert.Throws<ArgumentException>(() => Util.SaveFile(_folder, name, "x"));
        Assert.Throws<ArgumentException>(() => Util.LoadFile(_folder, name));
        // The test folder sits directly under the temporary folder, so "../escape.txt" would have
        // landed here.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.txt")));
    }
}
