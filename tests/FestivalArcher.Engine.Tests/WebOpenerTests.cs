/*
 * Checks that a web address reaches the desktop's opener unchanged, or is refused with one log
 * line and nothing started. SystemWebOpener takes the function that starts a process and the
 * desktop as arguments, so Make can record the start requests and try the rules of all three
 * desktops on one machine. One test goes further and runs a recorded request against a small
 * script, to see what a real program receives. The Awkward addresses are shared by that test and
 * the one that inspects the requests.
 */
using System.ComponentModel;
using System.Diagnostics;
using FestivalArcher.Engine;
using Desktop = FestivalArcher.Engine.SystemWebOpener.Desktop;

namespace FestivalArcher.Engine.Tests;

public class WebOpenerTests
{
    // addresses that parse leniently and that a rewrite (escaping, lower-casing, slashes) would change
    public static TheoryData<string> Awkward() => new()
    {
        "https://example.org/channel",
        "http://example.org",
        "HTTPS://Example.ORG/Channel",
        "https://example.org/q?x=\"y\"&z='w'",
        "https://example.org/{id}",
        "https://example.org/a|b",
        "https://example.org/a^b",
        "https://example.org/`id`",
        "https://example.org/a\\b\\c",
        "https://example.org/<p>#%zz",
        "https://example.org/$(id);&&x",
        "https://user@example.org:8443/%41%2f",
        "https://bücher.example/straße",
        "https://[::1]/",
    };

    /// <summary>
    /// The list's Add method stands in for starting a process, so Open succeeds without launching
    /// anything. Each call makes a new list and log, which lets a test expect exactly one entry per
    /// opener.
    /// </summary>
    static (SystemWebOpener opener, List<ProcessStartInfo> started, DebugLog log) Make(Desktop desktop)
    {
        var log = new DebugLog();
        var started = new List<ProcessStartInfo>();
        return (new SystemWebOpener(log, started.Add, desktop), started, log);
    }

    [Theory]
    [MemberData(nameof(Awkward))]
    public void The_browser_gets_the_address_exactly_as_given_as_one_argument_and_no_shell(string address)
    {
        // The Linux program is looked up with the same method the opener relies on, so the
        // expected path follows the machine's own PATH instead of assuming a folder.
        foreach (var (desktop, program) in new[] { (Desktop.Linux, SystemWebOpener.FindOnPath("xdg-open", Environment.GetEnvironmentVariable("PATH"))), (Desktop.MacOS, "/usr/bin/open") })
        {
            var (opener, started, log) = Make(desktop);
            Assert.True(opener.Open(address));
            var info = Assert.Single(started);
            Assert.Equal(program, info.FileName);
            Assert.False(info.UseShellExecute);
            Assert.Equal([address], info.ArgumentList);
            // Process refuses to start when both Arguments and ArgumentList are filled, so the
            // string form has to stay empty.
            Assert.Equal("", info.Arguments);
            Assert.Empty(log.Lines);
        }

        // Windows: the address is the thing ShellExecuteEx opens, with no command line of ours
        var (win, winStarted, _) = Make(Desktop.Windows);
        Assert.True(win.Open(address));
        var shell = Assert.Single(winStarted);
        Assert.Equal(address, shell.FileName);
        Assert.True(shell.UseShellExecute);
        Assert.Empty(shell.ArgumentList);
        Assert.Equal("", shell.Arguments);
    }

    [Fact]
    public void The_linux_opener_is_found_on_the_path_by_its_full_name_never_in_the_working_folder()
    {
        using var dir = new TempDir();
        string bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "");
        File.WriteAllText(dir.File("xdg-open"), ""); // a stray file where the game was started
        // Relative entries are passed over, and so is a folder without the program; the search
        // goes on to the last entry, the only one that can match.
        string path = string.Join(Path.PathSeparator, [".", "relative/bin", dir.File("empty"), bin]);

        Assert.Equal(Path.Combine(bin, "xdg-open"), SystemWebOpener.FindOnPath("xdg-open", path));
        // With no usable entry the result falls back to a fixed full path, whether or not a file
        // exists there.
        Assert.Equal("/usr/bin/xdg-open", SystemWebOpener.FindOnPath("xdg-open", "."));
        Assert.True(Path.IsPathRooted(SystemWebOpener.StartInfo("https://example.org/", Desktop.Linux).FileName));
    }

    [Fact]
    public void A_real_opener_program_receives_each_address_byte_for_byte_as_its_only_argument()
    {
        // The script needs a Unix shell and file modes, so on other systems the test ends here and
        // passes without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var dir = new TempDir();
        string program = dir.File("opener");
        string seen = dir.File("seen");
        // Writes the number of arguments, a newline and the first argument to the file named by
        // SEEN. The address is passed to printf as data, not as the format, so its percent signs
        // and backslashes come out as they went in.
        File.WriteAllText(program, "#!/bin/sh\nprintf '%s\\n%s' \"$#\" \"$1\" > \"$SEEN\"\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        foreach (string address in Awkward())
        {
            var (opener, started, _) = Make(Desktop.Linux);
            Assert.True(opener.Open(address));
            var info = Assert.Single(started);
            // Only the program is swapped; the argument list stays as the opener built it. The
            // extra environment variable is possible because the request does not use the shell.
            info.FileName = program;
            info.Environment["SEEN"] = seen;
            // The script must have ended before its output is read. Each round overwrites the same
            // file.
            using (var p = Process.Start(info)!) p.WaitForExit();
            Assert.Equal("1\n" + address, File.ReadAllText(seen));
        }
    }

    /// <summary>
    /// Covers other schemes, addresses with no scheme or host, text before the scheme, and white
    /// space or control characters anywhere, including the no-break space and the line separator.
    /// Quotes and ampersands are not the reason for a refusal, as the accepted addresses contain
    /// them too.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("relative/page.html")]
    [InlineData("www.example.org")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://x\" && rm -rf ~")]
    [InlineData("http://a b")]
    [InlineData("https://example.org/a b")]
    [InlineData(" https://example.org/")]
    [InlineData("https://example.org/\u00a0")]
    [InlineData("https://example.org/\tx")]
    [InlineData("https://example.org/\u2028x")]
    [InlineData("https://example.org/\u0085x")]
    [InlineData("https://example.org/\u0000")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("https://")]
    [InlineData("https:/example.org")]
    [InlineData("-https://example.org")]
    [InlineData("--new-window https://example.org")]
    public void Anything_else_is_refused_and_logged_on_one_line(string address)
    {
        foreach (var desktop in new[] { Desktop.Linux, Desktop.MacOS, Desktop.Windows })
        {
            var (opener, started, log) = Make(desktop);
            Assert.False(opener.Open(address));
            Assert.Empty(started);
            // Escaping turns control characters and line breaks into visible text, which keeps the
            // entry on one line whatever the address holds.
            Assert.Equal("Refused to open web address: " + Printable.Escape(address), Assert.Single(log.Lines));
        }
    }

    [Fact]
    public void A_start_failure_is_logged_and_reported_as_not_opened()
    {
        var log = new DebugLog();
        // Process.Start throws this exception type when the program cannot be run. The opener has
        // to catch it, return false and log its message after the address, whose capitals and
        // braces are kept as given.
        var opener = new SystemWebOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("HTTPS://Example.org/{x}"));

        Assert.Equal("Could not open web address: HTTPS://Example.org/{x} (No such file or directory)", Assert.Single(log.Lines));
    }
}
