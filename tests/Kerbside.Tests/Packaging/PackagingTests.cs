/*
 * Runs the Linux install script for real against a made-up archive in a temporary directory, and
 * checks the software-centre metadata kept in the repository. The installer tests build the
 * archive with Unpacked, run the script through Sh, then compare the exit code, the output and the
 * FilesUnder listing of the prefix with what is expected. Each has its own TempDir, so no
 * installed state passes from one test to another. The metadata test touches no archive: it runs
 * appstreamcli on the source file, then reads the same file as XML.
 */
using System.Diagnostics;

namespace Kerbside.Tests.Packaging;

/// <summary>A test of what a Linux desktop does with the download; it needs Linux and a POSIX shell.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xunit report the test as skipped with that reason instead of running
    /// it. The program is looked for by file name in each PATH directory of the test process.
    /// </summary>
    public LinuxFactAttribute(string program = "sh")
    {
        // The system is checked first because splitting PATH on a colon only suits Unix paths.
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (!Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, program))))
            Skip = $"needs {program} (Debian: {(program == "appstreamcli" ? "appstream" : program)})";
    }
}

/// <summary>
/// The Linux download's installer, run on an unpacked archive of the test's making (a stand-in for the
/// game, the real menu entry, metadata and icons), and the metadata a software centre reads.
/// </summary>
public class PackagingTests
{
    /// <summary>
    /// Names the menu entry, the metadata file and the icons alike, and must also equal the id
    /// inside the metadata.
    /// </summary>
    private const string Id = "org.kerbside.kerbside";
    private static readonly string Linux = Path.Combine(RepoPaths.Root, "packaging", "linux");
    /// <summary>
    /// Drives both the icons laid out in the archive and the icons expected after installing, so a
    /// size missing here is neither supplied nor checked.
    /// </summary>
    private static readonly string[] Sizes = ["16x16", "22x22", "24x24", "32x32", "48x48", "64x64", "128x128", "256x256", "512x512"];

    /// <summary>An unpacked archive laid out as the packaging step lays it out; the game says "played".</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Unpacked(TempDir dir)
    {
        var top = Path.Combine(dir.Path, "kerbside-linux-x64");
        var app = Directory.CreateDirectory(Path.Combine(top, "lib", "kerbside")).FullName;
        File.WriteAllText(Path.Combine(app, "Kerbside.Desktop"), "#!/bin/sh\necho played \"$@\"\n");
        Directory.CreateDirectory(Path.Combine(app, "content"));
        File.WriteAllText(Path.Combine(app, "content", "cars.json"), "{}");
        Directory.CreateDirectory(Path.Combine(top, "bin"));
        // The link target is relative to bin, so it holds wherever the archive is unpacked.
        File.CreateSymbolicLink(Path.Combine(top, "bin", "kerbside"), "../lib/kerbside/Kerbside.Desktop");
        Copy(Path.Combine(Linux, Id + ".desktop"), Path.Combine(top, "share", "applications", Id + ".desktop"));
        Copy(Path.Combine(Linux, Id + ".metainfo.xml"), Path.Combine(top, "share", "metainfo", Id + ".metainfo.xml"));
        foreach (var s in Sizes)
            Copy(Path.Combine(RepoPaths.Root, "packaging", "icon", "hicolor", s, "apps", Id + ".png"), Path.Combine(top, "share", "icons", "hicolor", s, "apps", Id + ".png"));
        Copy(Path.Combine(Linux, "install.sh"), Path.Combine(top, "install.sh"));
        // WriteAllText gives a new file no execute permission. The bits are added with OR, so the
        // read and write permissions already there stay.
        foreach (var f in new[] { Path.Combine(top, "install.sh"), Path.Combine(app, "Kerbside.Desktop") })
            File.SetUnixFileMode(f, File.GetUnixFileMode(f) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        return top;
    }

    private static void Copy(string from, string to)
    {
        // File.Copy does not create missing directories, and it throws if the target exists, so
        // each target may be laid out once only.
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    /// <summary>
    /// Hands the script to sh as its first argument and the rest as separate arguments, so paths
    /// with spaces need no quoting. The returned text is all of standard output followed by all of
    /// standard error, not the order in which the lines were written.
    /// </summary>
    private static (int Code, string Output) Sh(string script, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No desktop caches are refreshed from a test: the installer must do without them.
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// Lists files and symbolic links, links to directories included, as sorted relative paths, so
    /// two listings can be compared directly. Plain directories are left out, so an empty one that
    /// stays behind does not show. A root that does not exist gives an empty list.
    /// </summary>
    private static List<string> FilesUnder(string root) =>
        Directory.Exists(root) ? [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Where(f => !Directory.Exists(f) || new FileInfo(f).LinkTarget is not null).Select(f => Path.GetRelativePath(root, f)).Order()] : [];

    [LinuxFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_installer_puts_the_game_where_a_desktop_looks_and_takes_all_of_it_away_again()
    {
        using var dir = new TempDir();
        var top = Unpacked(dir);
        // Neither home nor .local exists yet, so the installer has to create the prefix itself.
        var prefix = Path.Combine(dir.Path, "home", ".local");

        var (code, output) = Sh(Path.Combine(top, "install.sh"), "--prefix", prefix);
        Assert.True(code == 0, output);
        // Kept as the baseline that the second installation must reproduce exactly.
        var installed = FilesUnder(prefix);
        Assert.Contains(Path.Combine("bin", "kerbside"), installed);
        Assert.Contains(Path.Combine("lib", "kerbside", "content", "cars.json"), installed);
        // The installer must leave a copy of itself here, since the uninstall step below runs that
        // copy and not the one in the archive.
        Assert.Contains(Path.Combine("lib", "kerbside", "install.sh"), installed);
        Assert.Contains(Path.Combine("share", "metainfo", Id + ".metainfo.xml"), installed);
        Assert.All(Sizes, s => Assert.Contains(Path.Combine("share", "icons", "hicolor", s, "apps", Id + ".png"), installed));
        // The menu entry starts the installed command by its full path, whatever the desktop's PATH.
        var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", Id + ".desktop"));
        Assert.Contains($"Exec=\"{prefix}/bin/kerbside\"", entry);
        Assert.Contains($"Icon={Id}", entry);
        // Goes through the installed bin entry, so this fails if the entry does not lead to the
        // game.
        var (played, said) = Sh(Path.Combine(prefix, "bin", "kerbside"), "--help");
        Assert.Equal((0, "played --help\n"), (played, said));

        // Installing again replaces the old copy whole.
        File.WriteAllText(Path.Combine(prefix, "lib", "kerbside", "left-over"), "");
        Assert.Equal(0, Sh(Path.Combine(top, "install.sh"), "--prefix", prefix).Code);
        Assert.Equal(installed, FilesUnder(prefix));

        // The installed copy of the installer removes every file it put there, and nothing else.
        File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "");
        (code, output) = Sh(Path.Combine(prefix, "lib", "kerbside", "install.sh"), "--uninstall", "--prefix", prefix);
        Assert.True(code == 0, output);
        // Exact equality checks both sides: a file left by the installer or a missing
        // other.desktop would each fail here.
        Assert.Equal([Path.Combine("share", "applications", "other.desktop")], FilesUnder(prefix));
    }

    [LinuxFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_installer_leaves_another_programs_files_alone()
    {
        using var dir = new TempDir();
        var top = Unpacked(dir);
        var prefix = Path.Combine(dir.Path, "usr");
        Directory.CreateDirectory(Path.Combine(prefix, "bin"));
        // An ordinary file already holds the name the installer wants for its command.
        File.WriteAllText(Path.Combine(prefix, "bin", "kerbside"), "another program");

        var (code, output) = Sh(Path.Combine(top, "install.sh"), "--prefix", prefix);
        Assert.Equal(1, code);
        Assert.Contains("is another program's; nothing was installed", output);
        // The refusal has to come before anything is written, as even one copied file would
        // lengthen this list.
        Assert.Equal([Path.Combine("bin", "kerbside")], FilesUnder(prefix));

        // An empty directory where the game would be is not enough to pass as an installation, so
        // the uninstall must refuse and leave the other program's file with its content.
        Directory.CreateDirectory(Path.Combine(prefix, "lib", "kerbside"));
        (code, output) = Sh(Path.Combine(top, "install.sh"), "--uninstall", "--prefix", prefix);
        Assert.Equal(1, code);
        Assert.Contains("is not a Kerbside installation", output);
        Assert.Equal("another program", File.ReadAllText(Path.Combine(prefix, "bin", "kerbside")));
    }

    [LinuxFact("appstreamcli")]
    public void The_metadata_validates_and_names_the_menu_entry_and_no_data_collection()
    {
        var meta = Path.Combine(Linux, Id + ".metainfo.xml");
        var psi = new ProcessStartInfo("appstreamcli") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With --no-net the check does not depend on the web addresses in the metadata being
        // reachable; --pedantic adds the least serious remarks to the output.
        foreach (var a in new[] { "validate", "--no-net", "--pedantic", meta }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output);
        // Pedantic remarks alone do not make the exit code non-zero, so they have to be looked for
        // in the text.
        Assert.DoesNotContain("pedantic", output);

        var xml = System.Xml.Linq.XDocument.Load(meta).Root!;
        Assert.Equal(Id, xml.Element("id")!.Value);
        // A software centre starts the program through this name, so it must match a menu entry
        // that exists beside the metadata.
        Assert.Equal(Id + ".desktop", xml.Element("launchable")!.Value);
        Assert.True(File.Exists(Path.Combine(Linux, Id + ".desktop")));
        // Nothing is shared or collected: none of the social attributes is rated above none.
        var rated = xml.Element("content_rating")!.Elements("content_attribute").ToDictionary(a => a.Attribute("id")!.Value, a => a.Value);
        // Looks only at ids that begin with "social-"; other attributes may have any rating. A
        // repeated id would already have thrown in ToDictionary.
        Assert.DoesNotContain(rated, r => r.Key.StartsWith("social-", StringComparison.Ordinal) && r.Value != "none");
        Assert.NotEmpty(xml.Element("screenshots")!.Elements("screenshot"));
    }
}
