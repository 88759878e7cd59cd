/*
 * Scans the repository's project, props and targets files as XML and gathers what breaks two
 * rules: a package reference with a pre-release version, or a suppressed restore warning.
 * BuildFiles supplies the paths relative to the repository root, and the test joins them to that
 * root again to load each file. Faults are collected across the whole scan and asserted once, so a
 * failing run lists them together.
 */
using System.Xml.Linq;
using EndToEnd.Tests.Catalog;

namespace EndToEnd.Tests.Layers;

/// <summary>What the build files may take from the package registry.</summary>
public class PackageRulesTests
{
    private static IEnumerable<string> BuildFiles()
    {
        var root = CommandCatalogTests.RepoRoot();
        var sep = Path.DirectorySeparatorChar;
        // The suffix "proj" has no dot, so it matches .csproj and its siblings alike. Wrapping
        // obj, bin and .git in separators excludes whole folder names only: a folder called
        // "objects" is still scanned.
        return Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith("proj", StringComparison.Ordinal) || f.EndsWith(".props", StringComparison.Ordinal)
                || f.EndsWith(".targets", StringComparison.Ordinal))
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}") && !f.Contains($"{sep}.git{sep}"))
            .Select(f => Path.GetRelativePath(root, f));
    }

    [Fact]
    public void Every_package_is_a_released_version_and_no_restore_warning_is_silenced()
    {
        var root = CommandCatalogTests.RepoRoot();
        var files = BuildFiles().ToList();
        // Guards against an empty pass: a wrong root or a broken filter would yield no files,
        // hence no faults.
        Assert.Contains("Directory.Build.props", files);
        var found = new List<string>();
        foreach (var file in files)
        {
            var doc = XDocument.Load(Path.Combine(root, file));
            // Matching on the local name finds the element with or without an XML namespace. A
            // hyphen marks a pre-release, so "2.1.0-beta.1" is reported and "2.1.0" is not; a
            // reference without a Version attribute is passed over.
            foreach (var p in doc.Descendants().Where(e => e.Name.LocalName == "PackageReference"))
                if ((string?)p.Attribute("Version") is { } v && v.Contains('-'))
                    found.Add($"{file}: {(string?)p.Attribute("Include")} {v} is a pre-release");
            // a restore warning (NU...) says the registry did not serve what a project asked for
            foreach (var w in doc.Descendants().Where(e => e.Name.LocalName == "NoWarn"))
                foreach (var code in w.Value.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    if (code.StartsWith("NU", StringComparison.Ordinal)) found.Add($"{file}: {code} is silenced");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
