/*
 * Checks which strings a link opener accepts, what it records, and how it would start the
 * desktop's opener program. Accepted links are opened with Launch false and the start info is only
 * inspected, so these tests need no browser. A refused link must leave Opened empty and log an
 * error.
 */
using Glowline.Engine.Hosting;
using Glowline.Engine.Platform;

namespace Glowline.Engine.Tests.Platform;

[Collection("Serial")]
public class LinkOpenerTests
{
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("-rf")]
    [InlineData("--help")]
    [InlineData("https://x y")]
    [InlineData("https://x\ny")]
    [InlineData("https://x\t")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("example.com")]
    [InlineData("data:text/html,hi")]
    [InlineData("ftp://example.com/")]
    [InlineData("smb://server/share")]
    [InlineData("https://")]
    [InlineData("http:/relative")]
    [InlineData("C:\\Windows\\system32\\calc.exe")]
    [InlineData("\\\\server\\share")]
    public void RefusesAnythingButAnAllowedAbsoluteLink(string? url)
    {
        using var log = Log.StartCapture();
        var links = new LinkOpener();
        Assert.False(links.Open(url));
        Assert.Empty(links.Opened);
        // Reads the last captured line, so the refusal must be the final thing logged by the call.
        Assert.StartsWith("ERROR Refused to open link", log.Lines[^1]);
    }

    /// <summary>
    /// MaxLength letters follow a valid scheme and host, so the string is too long by the length of
    /// that prefix, and length is the only ground for refusal.
    /// </summary>
    [Fact]
    public void RefusesOverlongLinks() =>
        Assert.False(LinkOpener.TryValidate("https://example.com/" + new string('a', LinkOpener.MaxLength), out _, out _));

    [Theory]
    [InlineData("https://example.com/page?a=1&b=2")]
    [InlineData("HTTP://Example.com")]
    [InlineData("instagram://user?username=glowline")]
    [InlineData("mailto:hello@example.com")]
    [InlineData("https://example.com/a;rm%20-rf%20~")]
    public void AcceptsAllowedLinks_AndPassesThemOnUnchanged(string url)
    {
        var links = new HeadlessHost(new SceneList()).World.Links;
        Assert.False(links.Launch); // worlds in tests never start a browser
        Assert.True(links.Open(url));
        // Compared with the raw input, so the upper-case scheme and the percent escapes must come
        // through without being normalised.
        Assert.Equal(new[] { url }, links.Opened);
    }

    [Theory]
    [InlineData(LinkOpener.DesktopOs.Linux, "xdg-open")]
    [InlineData(LinkOpener.DesktopOs.MacOs, "open")]
    [InlineData(LinkOpener.DesktopOs.Windows, "explorer.exe")]
    public void TheOpenerGetsTheLinkAsOneArgument_WithoutAShell(LinkOpener.DesktopOs os, string program)
    {
        // A shell would interpret the ampersand, the dollar expression and the quotes; as one
        // ArgumentList entry they need no quoting.
        const string link = "https://example.com/?q=a&b=$(id)'\"";
        var info = LinkOpener.StartInfoFor(link, os);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { link }, info.ArgumentList);
        // ProcessStartInfo takes either Arguments or ArgumentList but not both, so this one has to
        // stay empty.
        Assert.Equal("", info.Arguments);
    }
}
