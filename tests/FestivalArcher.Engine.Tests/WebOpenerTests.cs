/*
 * Checks which addresses SystemWebOpener passes on, what it logs, and how the process that opens
 * them is set up. Most tests hand it a launcher of their own that records the Uri, ignores it or
 * throws, so no browser starts. An address goes through parsing and a check first, and only an
 * accepted one reaches the launcher. StartInfo is examined on its own, without starting anything.
 */
using System.ComponentModel;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

public class WebOpenerTests
{
    /// <summary>
    /// The second value is the Uri's escaped form: scheme and host become lower case, a bare host
    /// gains a slash, and spaces, double quotes and backticks are percent-encoded. Signs such as $
    /// ( ) and ; remain, so the launcher has to take the address as one piece.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/channel", "https://example.org/channel")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.ORG/a b?q=\"x\"", "https://example.org/a%20b?q=%22x%22")]
    [InlineData("https://example.org/$(rm -rf ~);`id`", "https://example.org/$(rm%20-rf%20~);%60id%60")]
    public void Web_addresses_go_to_the_launcher_as_one_address(string address, string launched)
    {
        var log = new DebugLog();
        var seen = new List<Uri>();
        var opener = new SystemWebOpener(log, seen.Add);

        Assert.True(opener.Open(address));

        Assert.Equal(launched, Assert.Single(seen).AbsoluteUri);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The refused inputs include other schemes, paths and names without a scheme, blank text, web
    /// addresses with a missing or malformed host, and text placed before the scheme.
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
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("https://")]
    [InlineData("https:/example.org")]
    [InlineData("-https://example.org")]
    [InlineData("--new-window https://example.org")]
    public void Anything_else_is_refused_and_logged(string address)
    {
        var log = new DebugLog();
        var seen = new List<Uri>();
        var opener = new SystemWebOpener(log, seen.Add);

        Assert.False(opener.Open(address));

        // A refusal must come before the launcher is called, and the log repeats the address as it
        // was given.
        Assert.Empty(seen);
        Assert.Equal("Refused to open web address: " + address, Assert.Single(log.Lines));
    }

    [Fact]
    public void A_refused_address_stays_on_one_log_line()
    {
        var log = new DebugLog();
        // The line break is logged as a question mark; written as it stands, the rest of the
        // address would look like a log entry of its own.
        Assert.False(new SystemWebOpener(log, _ => { }).Open("https://x.org\nRefused nothing"));
        Assert.Equal("Refused to open web address: https://x.org?Refused nothing", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_launcher_failure_is_logged_and_reported_as_not_opened()
    {
        var log = new DebugLog();
        // The launcher's exception must not escape from Open: it becomes a false result and a log
        // line with the exception's message in brackets.
        var opener = new SystemWebOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.org/"));

        Assert.Equal("Could not open web address: https://example.org/ (No such file or directory)", Assert.Single(log.Lines));
    }

    [Fact]
    public void The_default_launcher_never_hands_the_address_to_a_shell()
    {
        var uri = new Uri("https://example.org/a;b$(c)");

        // ArgumentList passes the address as one argument with no quoting to get right. Arguments
        // must stay empty, since a process cannot be started with both filled in.
        var linux = SystemWebOpener.StartInfo(uri, platformLaunchesUrls: false);
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        Assert.Equal([uri.AbsoluteUri], linux.ArgumentList);
        Assert.Equal("", linux.Arguments);

        // Here the address itself is the file name, and UseShellExecute leaves the choice of
        // program to the system, so there are no arguments to pass.
        var desktop = SystemWebOpener.StartInfo(uri, platformLaunchesUrls: true);
        Assert.Equal(uri.AbsoluteUri, desktop.FileName);
        Assert.True(desktop.UseShellExecute);
        Assert.Empty(desktop.ArgumentList);
    }
}
